using System.Text.Json;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// The graphics settings in the real game's window under Xvfb, judged by the report's mean frame rate after
/// the warm-up: a cap of 30 holds the loop there; no cap with vsync off runs well past 60. The window is
/// small so a loaded machine still has the headroom.
/// </summary>
public class FrameRateWindowTests
{
    private static JsonElement RunWith(string settings, int frames, string label)
    {
        string dir = DesktopProcess.TempDir(label);
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            "{\"Desktop.Window.Width\": \"360\", \"Desktop.Window.Height\": \"640\", " + settings + "}");
        string report = Path.Combine(dir, "r.json");
        var run = DesktopProcess.Run(new[] { "--frames", frames.ToString(), "--data-dir", dir, "--language", "English", "--autoplay", "--report", report },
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
}
