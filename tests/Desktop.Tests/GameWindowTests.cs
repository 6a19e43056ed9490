/*
 * Starts the game as a separate process through DesktopProcess and judges it by what the run
 * leaves behind: the exit code, the JSON report, the saved settings, the console text and the
 * pixels of a screenshot. Each run gets a temporary folder that serves as its data folder and
 * receives its output, so stored settings can be planted there before the start. The headless test
 * passes no display, while the window tests draw on VirtualDisplay.Display. Both language tests go
 * through SplashThenSea, which runs the game twice on one folder, briefly for the splash and
 * longer for the level.
 */
using System.Text.Json;
using Xunit;

namespace KTGF.Tests;

/// <summary>The real game from the real content: the headless report, and the splash then the sea on screen, in both languages.</summary>
public class GameWindowTests
{
    /// <summary>
    /// Found by climbing from the folder of the test binaries towards the root, so the tests do not
    /// depend on the working directory. InputFileTests uses it too.
    /// </summary>
    internal static string RepoAssets
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets");
                // The inner Assets/GameMain must exist as well, so another folder that happens to
                // be called assets is passed over and the climb goes on.
                if (Directory.Exists(Path.Combine(candidate, "Assets", "GameMain"))) return candidate;
            }
            throw new DirectoryNotFoundException("No assets folder above the test binaries.");
        }
    }

    [Fact]
    public void HeadlessRunReportsTheProcedureStateLevelAndProfile()
    {
        string dir = DesktopProcess.TempDir("report");
        string report = Path.Combine(dir, "r.json");
        var run = DesktopProcess.Run(new[] { "--headless", "--frames", "300", "--data-dir", dir, "--report", report, "--language", "English" },
            display: null, assetsRoot: RepoAssets);
        // The exit code comes first, with the error output as the message: a failed start then
        // shows its cause instead of a missing report file.
        Assert.True(run.ExitCode == 0, run.Error);

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement r = doc.RootElement;
        Assert.Equal(300, r.GetProperty("frames").GetInt32());
        Assert.Equal("ProcedureMain", r.GetProperty("procedure").GetString());
        Assert.Equal("Loaded", r.GetProperty("gameState").GetString());
        // The two level numbers differ by one on purpose: levelId counts from 0, while the
        // profile's UiLevelId counts from 1, so a new profile gives 0 and 1.
        Assert.Equal(0, r.GetProperty("levelId").GetInt32());
        Assert.Equal("English", r.GetProperty("language").GetString());
        Assert.Equal(1, r.GetProperty("profile").GetProperty("UiLevelId").GetInt32());
        Assert.True(r.GetProperty("entities").GetProperty("Player").GetInt32() >= 1);
        Assert.True(r.GetProperty("playerShown").GetBoolean());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        Assert.Equal(0, r.GetProperty("warnings").GetInt32());
        Assert.True(File.Exists(Path.Combine(dir, "game.log")));
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")));
    }

    /// <summary>
    /// The first case, 600 by 800, must come back unchanged. In the second, 200 by 300, both sides
    /// are too small and each is raised to 360 by itself, without keeping the proportions. The size
    /// is read from the screenshot, which shows what was drawn and not just what was stored.
    /// </summary>
    [WindowTheory]
    [InlineData(600, 800, 600, 800)]
    [InlineData(200, 300, 360, 360)]
    public void TheStoredWindowSizeComesBackNeverBelowTheMinimum(int storedWidth, int storedHeight, int width, int height)
    {
        string dir = DesktopProcess.TempDir("placement");
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            $"{{ \"Desktop.Window.Width\": \"{storedWidth}\", \"Desktop.Window.Height\": \"{storedHeight}\", \"Desktop.Window.X\": \"40\", \"Desktop.Window.Y\": \"30\" }}");
        string shot = Path.Combine(dir, "shot.png");
        var run = DesktopProcess.Run(new[] { "--frames", "30", "--data-dir", dir, "--screenshot", shot }, VirtualDisplay.Display, RepoAssets);
        Assert.True(run.ExitCode == 0, run.Error);
        PngImage pic = PngImage.Load(shot);
        Assert.Equal((width, height), (pic.Width, pic.Height));
        string settings = File.ReadAllText(Path.Combine(dir, "settings.json"));
        // The run must also write the corrected size back. In the second case the file held 200
        // before the start, so finding 360 proves it was saved again.
        Assert.Contains($"\"Desktop.Window.Width\": \"{width}\"", settings);
    }

    /// <summary>
    /// With a single frame the screenshot can only show what that frame drew, so a blank frame
    /// before the splash fails here. Two points far apart are checked, because one corner alone
    /// could match by chance.
    /// </summary>
    [WindowFact]
    public void TheFirstFrameAlreadyShowsTheSplash()
    {
        string dir = DesktopProcess.TempDir("first-frame");
        string shot = Path.Combine(dir, "first.png");
        var run = DesktopProcess.Run(new[] { "--frames", "1", "--data-dir", dir, "--language", "English", "--screenshot", shot },
            VirtualDisplay.Display, RepoAssets);
        Assert.True(run.ExitCode == 0, run.Error);
        PngImage pic = PngImage.Load(shot);
        Assert.True(Near(pic[20, 20], 13, 69, 120), $"top-left is {pic[20, 20]}");
        Assert.True(Near(pic[pic.Width - 20, pic.Height / 3], 13, 69, 120), $"the upper third is {pic[pic.Width - 20, pic.Height / 3]}");
    }

    [WindowFact]
    public void EnglishSplashThenTheSea() => SplashThenSea("English", healthShown: false);

    [WindowFact]
    public void ChineseSplashWithTheHealthNoticeThenTheSea() => SplashThenSea("ChineseSimplified", healthShown: true);

    /// <summary>
    /// Both runs use the same data folder, so the second starts with whatever the first saved
    /// there. The language is passed each time and does not rely on that.
    /// </summary>
    private static void SplashThenSea(string language, bool healthShown)
    {
        string dir = DesktopProcess.TempDir("splash-" + language);
        string splashShot = Path.Combine(dir, "splash.png");
        // A few frames in: the splash times itself by the clock, so on a loaded machine 40 frames may already reach its fade.
        var splash = DesktopProcess.Run(new[] { "--frames", "12", "--data-dir", dir, "--language", language, "--screenshot", splashShot },
            VirtualDisplay.Display, RepoAssets);
        Assert.True(splash.ExitCode == 0, splash.Error);
        PngImage pic = PngImage.Load(splashShot);

        // The splash's blue covers the top of the screen.
        Assert.True(Near(pic[20, 20], 13, 69, 120), $"top-left is {pic[20, 20]}");
        Assert.True(Near(pic[pic.Width - 20, 100], 13, 69, 120));
        // The health notice band (a fifth to a third of the way up) holds light text pixels only when shown.
        int lit = 0;
        // Rows count from the top, so the band lies between 68% and 80% of the way down: in a
        // picture 960 high, rows 652 to 767.
        for (int y = (int)(pic.Height * 0.68); y < (int)(pic.Height * 0.8); y++)
            for (int x = 0; x < pic.Width; x++)
            {
                var p = pic[x, y];
                // All three channels must pass 150, which the splash's blue (13, 69, 120) does in
                // none, so the background is never counted as text.
                if (p.R > 150 && p.G > 150 && p.B > 150) lit++;
            }
        // The limits lie far apart: a count from 20 to 200 fails in either language, while a few
        // stray light pixels are tolerated when no notice is due.
        if (healthShown) Assert.True(lit > 200, $"only {lit} text pixels in the health notice");
        else Assert.True(lit < 20, $"{lit} text pixels where no notice should be");

        string seaShot = Path.Combine(dir, "sea.png");
        var sea = DesktopProcess.Run(new[] { "--frames", "400", "--data-dir", dir, "--language", language, "--screenshot", seaShot },
            VirtualDisplay.Display, RepoAssets);
        Assert.True(sea.ExitCode == 0, sea.Error);
        AssertQuietConsole(sea);
        PngImage level = PngImage.Load(seaShot);
        int water = 0, total = 0;
        var shades = new HashSet<int>();
        // Every fourth pixel both ways gives one sample in sixteen of the lower half.
        for (int y = level.Height / 2; y < level.Height; y += 4)
            for (int x = 0; x < level.Width; x += 4)
            {
                var p = level[x, y];
                total++;
                // Sea means blue more than 40 above red and not below green. Dividing by 8 puts
                // close blues in one band, 120 to 127 for example, so slight noise in a flat
                // colour does not pass for many shades.
                if (p.B > p.R + 40 && p.B >= p.G) { water++; shades.Add(p.B / 8); }
            }
        Assert.True(water > total * 0.6, $"only {water} of {total} sampled pixels are sea");
        Assert.True(shades.Count > 2, "the sea is one flat shade");
        // The splash's blue would itself count as sea above (120 against 13 and 69), so a game
        // stuck on the splash has to be ruled out separately, over the whole picture.
        int splashBlue = 0, all = 0;
        for (int y = 0; y < level.Height; y += 4)
            for (int x = 0; x < level.Width; x += 4)
            {
                all++;
                if (Near(level[x, y], 13, 69, 120)) splashBlue++;
            }
        Assert.True(splashBlue < all / 5, $"{splashBlue} of {all} pixels still show the splash's blue");
    }

    /// <summary>A normal run shows only warnings and errors on the console (ours and the native libraries'); the rest goes to game.log.</summary>
    private static void AssertQuietConsole(DesktopProcess.Result run)
    {
        // The line break between the two streams keeps the last output line from merging with the
        // first error line. Only the start of a trimmed line is compared, so a warning that
        // mentions INFO: further on is allowed.
        foreach (string line in (run.Output + "\n" + run.Error).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            foreach (string quiet in new[] { "[INFO]", "[DEBUG]", "INFO:", "DEBUG:" })
                Assert.False(line.StartsWith(quiet, StringComparison.Ordinal), $"on the console: {line}");
    }

    /// <summary>
    /// Each channel may be off by at most 11, so a red of 13 accepts 2 to 24. Alpha is ignored.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, int r, int g, int b) =>
        Math.Abs(p.R - r) < 12 && Math.Abs(p.G - g) < 12 && Math.Abs(p.B - b) < 12;
}
