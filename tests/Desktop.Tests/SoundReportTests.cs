using System.Text.Json;
using Xunit;

namespace KTGF.Tests;

/// <summary>The real program's run report on what it played, without an audio device.</summary>
public class SoundReportTests
{
    [Fact]
    public void AnAutoplayRunOfTheShippedGameReportsEveryKindOfSoundItWouldPlayAndNoDevice()
    {
        string dir = DesktopProcess.TempDir("sound");
        string report = Path.Combine(dir, "r.json");
        // Half a minute of play: the bot fills the boat, sells and buys whatever its seed (in 20 s some seeds
        // had not bought yet, and a one-frame shift of the start-up decided it).
        var run = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--frames", "1800", "--seed", "7", "--data-dir", dir, "--report", report },
            display: null, assetsRoot: RepoAssets);
        Assert.True(run.ExitCode == 0, run.Error);

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement r = doc.RootElement;
        JsonElement plays = r.GetProperty("soundPlays");
        int Plays(string name) => plays.TryGetProperty(name, out JsonElement n) ? n.GetInt32() : 0;
        foreach (string name in new[] { "Hit", "Catch", "Land", "Sale", "Coins", "Buy", "Sea" })
            Assert.True(Plays(name) > 0, $"no {name} in {plays}");
        // Headless opens no audio device: the plays are counted, but no music is heard.
        Assert.False(r.GetProperty("audioDevice").GetBoolean());
        Assert.False(r.GetProperty("musicPlaying").GetBoolean());

        // One catch sound per fish caught; sales and coins come in bursts and are spaced out.
        Assert.Equal(r.GetProperty("fishCaught").GetInt32(), Plays("Catch"));
        Assert.Equal(r.GetProperty("purchases").GetInt32(), Plays("Buy"));
        Assert.InRange(Plays("Sale"), 1, r.GetProperty("fishSold").GetInt32() - 1);
        Assert.InRange(Plays("Coins"), 1, r.GetProperty("coinsFlown").GetInt32() / 2);
    }

    private static string RepoAssets
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Assets", "GameMain"))) return candidate;
            }
            throw new DirectoryNotFoundException("No assets folder above the test binaries.");
        }
    }
}
