/*
 * Checks that a recording alone is enough to repeat a run. The bot plays and records 2400 frames,
 * then a second run gets the recording, and the two reports must agree. RunAndReport gives each
 * run its own data folder, so the replay cannot pick up the profile the first one saved.
 */
using System.Text.Json;
using Xunit;

namespace KTGF.Tests;

/// <summary>The real game recorded under the bot and played back from the file alone.</summary>
public class ReplayTests
{
    [Fact]
    public void AReplayedRunOfTheShippedGameEarnsCatchesAndBuysTheSame()
    {
        string dir = DesktopProcess.TempDir("replay");
        string recording = Path.Combine(dir, "run.rec");
        JsonElement first = RunAndReport(dir, "first", "--autoplay", "--frames", "2400", "--record", recording);
        // Played without the bot and without a seed on the command line: both come from the file.
        JsonElement second = RunAndReport(dir, "second", "--replay", recording);

        // The second run was given no --frames, so this count has to come from the recording.
        Assert.Equal(2400, second.GetProperty("frames").GetInt32());
        // Two runs that did nothing would also match, so the first must have caught and bought
        // something.
        Assert.True(first.GetProperty("fishCaught").GetInt32() > 0 && first.GetProperty("purchases").GetInt32() > 0,
            "the recorded run should catch and buy something");
        foreach (string key in new[] { "goldEarned", "fishCaught", "fishSold", "purchases", "coinsFlown" })
            Assert.True(first.GetProperty(key).GetInt32() == second.GetProperty(key).GetInt32(), $"{key} differs");
        Assert.Equal(first.GetProperty("profile").GetRawText(), second.GetProperty("profile").GetRawText());
    }

    private static JsonElement RunAndReport(string dir, string name, params string[] flags)
    {
        string data = Path.Combine(dir, name);
        string report = Path.Combine(dir, name + ".json");
        string[] args = new[] { "--headless", "--data-dir", data, "--report", report, "--language", "English" }.Concat(flags).ToArray();
        DesktopProcess.Result r = DesktopProcess.Run(args, display: null, assetsRoot: GameWindowTests.RepoAssets);
        Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}: {r.Error}");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives doc, which is disposed on return.
        return doc.RootElement.Clone();
    }
}
