using System.Diagnostics;
using System.Text.Json;
using KTGF.Desktop;
using Xunit;

namespace KTGF.Tests;

/// <summary>The upgrade form in a real 1920 × 1080 window: a centred panel of its designed shape, its rows inside it.</summary>
public class FormPanelWindowTests
{
    // The panel's design: 1056 × 700 canvas units, stretched across a 1080-unit wide portrait design.
    private const float DesignWidth = 1056f, DesignAspect = 1056f / 700f;

    private static bool IsPriceGreen((byte R, byte G, byte B, byte A) p) => p.G > 170 && p.R < 130 && p.B < 110 && p.G > p.R + 60;

    [XdotoolWindowFact]
    public void AtFullHdTheUpgradePanelKeepsItsDesignedShapeAndItsPricesSitInsideIt()
    {
        using VirtualDisplay.Screen? screen = VirtualDisplay.StartScreen(1920, 1080);
        Assert.NotNull(screen);
        string dir = DesktopProcess.TempDir("upgrade-panel");
        string report = Path.Combine(dir, "r.json"), shot = Path.Combine(dir, "shot.png");
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Setting.UserData\": \"{\\\"Gold\\\":1000,\\\"UiLevelId\\\":1}\" }");
        using (DesktopProcess.Running run = DesktopProcess.Start(new[] { "--dev", "--window", "1920x1080", "--frames", "100000",
                   "--data-dir", dir, "--screenshot", shot, "--language", "English" }.Concat(LiveReport.Args(report)).ToArray(), screen.Display, GameWindowTests.RepoAssets))
        {
            var live = new LiveReport(report, run);
            PlayerInputWindowTests.WaitForLog(Path.Combine(dir, "game.log"), DesktopApp.LevelReadyMessage, run);
            string window = PlayerInputWindowTests.Xdotool(screen.Display, $"search --sync --pid {run.Process.Id}").Split('\n')[0].Trim();
            live.WaitFrames(10);
            PlayerInputWindowTests.Xdotool(screen.Display, $"key --window {window} u");
            // Its price buttons standing still: the panel is open and settled.
            live.Button("UpgradeForm", "cost", "the upgrade form shows no price button");
            // A second for its fade-in, counted in frames.
            live.WaitFrames(60);
            using (Process.Start("kill", ["-TERM", run.Process.Id.ToString()])) { }
            DesktopProcess.Result result = run.Wait(60);
            Assert.True(result.ExitCode == 0, result.Error);
        }

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement win = doc.RootElement.GetProperty("window");
        Assert.Equal((1920, 1080), (win.GetProperty("width").GetInt32(), win.GetProperty("height").GetInt32()));
        JsonElement? found = null;
        foreach (JsonElement f in doc.RootElement.GetProperty("forms").EnumerateArray())
            if (f.GetProperty("name").GetString() == "UpgradeForm") found = f;
        Assert.True(found.HasValue, "the upgrade form is not among the open forms");
        JsonElement form = found.Value;
        int x = form.GetProperty("x").GetInt32(), y = form.GetProperty("y").GetInt32();
        int w = form.GetProperty("width").GetInt32(), h = form.GetProperty("height").GetInt32();

        // Three quarters of a pixel per unit at 1080 px high: no wider than the design, and of its shape.
        Assert.True(w <= DesignWidth * 0.75f + 1f, $"the panel is {w} px wide");
        Assert.True(MathF.Abs((float)w / h - DesignAspect) < 0.02f * DesignAspect, $"the panel is {w} x {h}");
        Assert.True(Math.Abs(x + w / 2 - 960) <= 1, $"the panel at x {x} is not centred");
        Assert.True(x >= 0 && y >= 0 && x + w <= 1920 && y + h <= 1080, "the panel leaves the window");

        // The price buttons are the green on the panel's band: all of it lies inside the panel, in its right half.
        PngImage pic = PngImage.Load(shot);
        int green = 0, outside = 0;
        for (int py = y; py < y + h; py += 2)
            for (int px = 0; px < pic.Width; px += 2)
            {
                if (!IsPriceGreen(pic[px, py])) continue;
                if (px >= x + w / 2 && px < x + w) green++;
                else outside++;
            }
        Assert.True(green > 2000, $"only {green} price-green pixels in the panel");
        Assert.True(outside < green / 20, $"{outside} price-green pixels outside the panel's right half, {green} inside");
    }
}
