using System.Diagnostics;
using System.Text.Json;
using KTGF.Desktop;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// The options in the real game's window under Xvfb, judged by its report: the mean frame rate after the
/// warm-up (a cap of 30 holds the loop there; no cap with vsync off runs well past 60; the window is small
/// so a loaded machine still has the headroom), and the upgrade panel's rect at two UI scales.
/// </summary>
public class OptionsWindowTests
{
    private static JsonElement RunWith(string settings, int frames, string label)
    {
        string dir = DesktopProcess.TempDir(label);
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{" + settings + "}");
        string report = Path.Combine(dir, "r.json");
        var run = DesktopProcess.Run(new[] { "--window", "360x640", "--frames", frames.ToString(), "--data-dir", dir, "--language", "English", "--autoplay", "--report", report },
            VirtualDisplay.Display, DesktopProcess.RepoAssets, timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, run.Error);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    [WindowFact]
    public void ACapOf30HoldsTheWindowAt30FramesASecond()
    {
        JsonElement r = RunWith("\"Setting.FrameCap\": \"30\"", 900, "cap30");
        Assert.Equal(30, r.GetProperty("settings").GetProperty("Setting.FrameCap").GetInt32());
        double fps = r.GetProperty("fpsMean").GetDouble();
        Assert.InRange(fps, 28.0, 31.0);
    }

    [WindowFact]
    public void NoCapWithVsyncOffRunsPast60()
    {
        JsonElement r = RunWith("\"Setting.FrameCap\": \"0\", \"Setting.VSync\": \"false\"", 1500, "uncapped");
        Assert.False(r.GetProperty("settings").GetProperty("Setting.VSync").GetBoolean());
        double fps = r.GetProperty("fpsMean").GetDouble();
        Assert.True(fps > 60.0, $"the uncapped window ran at {fps:F1} fps");
    }

    /// <summary>The upgrade form's panel rect in the report of a 1920 × 1080 run at <paramref name="uiScale"/>.</summary>
    private static (int X, int Y, int W, int H) UpgradePanelAt(string display, string uiScale)
    {
        string dir = DesktopProcess.TempDir("uiscale-" + uiScale);
        string report = Path.Combine(dir, "r.json");
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"Setting.UiScale\": \"" + uiScale + "\"}");
        using (DesktopProcess.Running run = DesktopProcess.Start(new[] { "--dev", "--window", "1920x1080", "--frames", "100000",
                   "--data-dir", dir, "--language", "English" }.Concat(LiveReport.Args(report)).ToArray(), display, DesktopProcess.RepoAssets))
        {
            var live = new LiveReport(report, run);
            PlayerInputWindowTests.WaitForLog(Path.Combine(dir, "game.log"), DesktopApp.LevelReadyMessage, run);
            string window = PlayerInputWindowTests.Xdotool(display, $"search --sync --pid {run.Process.Id}").Split('\n')[0].Trim();
            live.WaitFrames(10);
            PlayerInputWindowTests.Xdotool(display, $"key --window {window} u");
            // Its price buttons standing still: the panel is open and settled; then its fade-in, in frames.
            live.Button("UpgradeForm", "cost", $"the upgrade form shows no price button at UI scale {uiScale}");
            live.WaitFrames(60);
            using (Process.Start("kill", ["-TERM", run.Process.Id.ToString()])) { }
            DesktopProcess.Result result = run.Wait(60);
            Assert.True(result.ExitCode == 0, result.Error);
        }
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        foreach (JsonElement f in doc.RootElement.GetProperty("forms").EnumerateArray())
            if (f.GetProperty("name").GetString() == "UpgradeForm")
                return (f.GetProperty("x").GetInt32(), f.GetProperty("y").GetInt32(), f.GetProperty("width").GetInt32(), f.GetProperty("height").GetInt32());
        throw new Xunit.Sdk.XunitException($"the upgrade form is not among the open forms at UI scale {uiScale}");
    }

    [XdotoolWindowFact]
    public void AUiScaleOfOneAndAHalfMakesTheUpgradePanelThatMuchLargerInsideTheWindow()
    {
        using VirtualDisplay.Screen? screen = VirtualDisplay.StartScreen(1920, 1080);
        Assert.NotNull(screen);
        var one = UpgradePanelAt(screen.Display, "1");
        var large = UpgradePanelAt(screen.Display, "1.5");
        Assert.InRange(large.W / (double)one.W, 1.5 * 0.95, 1.5 * 1.05);
        Assert.InRange(large.H / (double)one.H, 1.5 * 0.95, 1.5 * 1.05);
        Assert.True(large.X >= 0 && large.Y >= 0 && large.X + large.W <= 1920 && large.Y + large.H <= 1080, $"the panel {large} leaves the window");
    }
}
