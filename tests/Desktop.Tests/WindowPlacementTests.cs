using System.Text.Json;
using KTGF.Desktop;
using Xunit;
using Rect = KTGF.Desktop.WindowPlacement.Rect;

namespace KTGF.Tests;

public class WindowPlacementTests
{
    private static void AssertOnMonitorWithItsFrame(Rect window, Rect monitor)
    {
        Assert.True(WindowPlacement.Usable(monitor).Contains(window), $"{window} leaves {monitor} (title bar and edges kept)");
    }

    [Theory]
    [InlineData(1366, 768, 1024, 576)]
    [InlineData(1920, 1080, 1440, 810)]
    [InlineData(2560, 1440, 1920, 1080)]
    // Too narrow for three quarters of the height: the widest 16:9 that fits with the edges.
    [InlineData(1080, 1920, 1064, 598)]
    [InlineData(800, 480, 640, 360)]
    public void TheFirstWindowIsLandscapeSixteenByNineCentredAndOnTheMonitor(int mw, int mh, int w, int h)
    {
        var monitor = new Rect(0, 0, mw, mh);
        Rect first = WindowPlacement.First(monitor, 360, 360);
        Assert.Equal((w, h), (first.Width, first.Height));
        AssertOnMonitorWithItsFrame(first, monitor);
        Assert.True(Math.Abs(first.X + first.Width / 2 - mw / 2) <= 1, $"{first} is not centred across");
    }

    [Theory]
    // Held whole by a monitor: kept as it is, also on the second monitor.
    [InlineData(40, 30, 600, 800, 40, 30, 600, 800)]
    [InlineData(2000, 50, 540, 960, 2000, 50, 540, 960)]
    // Past the right edge of the only monitor (the second was unplugged): moved back, size kept.
    [InlineData(1700, 200, 540, 960, -1, -1, 540, 960)]
    // Nowhere near a monitor: centred on the first, its portrait shape kept.
    [InlineData(9000, 9000, 540, 960, -1, -1, 540, 960)]
    // Larger than the monitor it was on (a smaller resolution now): shrunk keeping its shape.
    [InlineData(0, 0, 2400, 1350, -1, -1, 1834, 1032)]
    public void AStoredPlacementComesBackWholeOnAMonitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Rect[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        ReadOnlySpan<Rect> now = x == 2000 ? monitors : monitors.AsSpan(0, 1);
        Rect back = WindowPlacement.BringBack(new Rect(x, y, w, h), now, 360, 360);
        Assert.Equal((ew, eh), (back.Width, back.Height));
        if (ex >= 0) Assert.Equal((ex, ey), (back.X, back.Y));
        else AssertOnMonitorWithItsFrame(back, monitors[0]);
    }

    /// <summary>The real window on a laptop's and a desktop's screen.</summary>
    [WindowTheory]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    public void OnARealScreenTheFirstWindowLiesInsideItAndAStoredPlacementOutsideIsBroughtBack(int sw, int sh)
    {
        using VirtualDisplay.Screen? screen = VirtualDisplay.StartScreen(sw, sh);
        Assert.NotNull(screen);
        string dir = DesktopProcess.TempDir("first-window");
        (Rect window, Rect monitor) = Run(dir, screen.Display);
        Assert.Equal(new Rect(0, 0, sw, sh), monitor);
        Assert.True(window.Width > window.Height, $"the first window {window} is not landscape");
        Assert.True(monitor.Contains(window), $"the first window {window} leaves the screen");
        Assert.True(window.Height >= sh * 0.7, $"the first window {window} is small for the screen");

        // A placement stored on a monitor that is gone (far right and below).
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            "{ \"Desktop.Window.Width\": \"540\", \"Desktop.Window.Height\": \"960\", \"Desktop.Window.X\": \"4000\", \"Desktop.Window.Y\": \"2500\" }");
        (Rect again, _) = Run(dir, screen.Display);
        Assert.True(monitor.Contains(again), $"the stored window came back at {again}, off the screen");
        Assert.True(again.Height > again.Width, $"the stored portrait window came back as {again}");
        string settings = File.ReadAllText(Path.Combine(dir, "settings.json"));
        Assert.Contains($"\"Desktop.Window.X\": \"{again.X}\"", settings);
    }

    private static (Rect Window, Rect Monitor) Run(string dir, string display)
    {
        string report = Path.Combine(dir, "r.json");
        var run = DesktopProcess.Run(new[] { "--frames", "20", "--data-dir", dir, "--report", report }, display, GameWindowTests.RepoAssets);
        Assert.True(run.ExitCode == 0, run.Error);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement w = doc.RootElement.GetProperty("window"), m = doc.RootElement.GetProperty("monitor");
        return (new Rect(w.GetProperty("x").GetInt32(), w.GetProperty("y").GetInt32(), w.GetProperty("width").GetInt32(), w.GetProperty("height").GetInt32()),
            new Rect(0, 0, m.GetProperty("width").GetInt32(), m.GetProperty("height").GetInt32()));
    }
}
