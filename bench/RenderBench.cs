using System.Diagnostics;
using KTGF.Desktop;
using KTGF.Engine;
using KTGF.Framework;
using static KTGF.Bench.BenchOutput;

namespace KTGF.Bench;

/// <summary>
/// The real game in the window at 540 × 960, uncapped, played by the autoplay bot from the launcher
/// scene: frame times once the player is shown and a warm-up has passed, at the default level and at a
/// stress copy of the content with 2,000 fish, then at the default level with 4× multisampling, with half
/// the render scale, and in a 1600 × 1000 window at full and half render scale. Needs an X display;
/// starts Xvfb when there is none.
/// </summary>
public static class RenderBench
{
    private const int WarmupFrames = 120;
    private const int MaxFrames = 1200;
    private const double MaxSeconds = 12;

    public static void Run()
    {
        using BenchDisplay? display = BenchDisplay.Open();
        if (display is null) { Console.WriteLine("render: skipped (no display and no Xvfb)"); return; }
        Measure("render.default", fish: null);
        Measure("render.fish2000", fish: 2000);
        // The graphics options' cost at the default level: 4× multisampling, and half the render scale.
        Measure("render.msaa4", fish: null, settings: "\"Setting.AntiAliasing\": \"msaa4\"");
        Measure("render.scale50", fish: null, settings: "\"Setting.RenderScale\": \"0.5\"");
        // A large window, where the picture's size weighs more than the extra pass of the render scale.
        Measure("render.large", fish: null, size: (1600, 1000));
        Measure("render.large.scale50", fish: null, settings: "\"Setting.RenderScale\": \"0.5\"", size: (1600, 1000));
    }

    private static void Measure(string name, int? fish, string? settings = null, (int, int)? size = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "ktgf-render-bench-" + Guid.NewGuid().ToString("N"));
        var options = new DesktopOptions { Autoplay = true, Seed = 11, Language = "English", DataDirectory = data, WindowSize = size ?? (540, 960) };
        if (settings is not null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), "{" + settings + "}");
        }
        var app = new DesktopApp(options) { TargetFps = 0 };
        if (fish is int total) app.Booting = world => FishStress.Install(world, total);
        var times = new List<double>(MaxFrames);
        var clock = new Stopwatch();
        int live = -1, shown = 0;
        app.ContinueRun = world =>
        {
            if (live < 0)
            {
                if (!Game.HasInstance || Game.Instance.PlayerEntity is null) return app.Report.Frames < 5000;
                live = app.Report.Frames;
            }
            int since = app.Report.Frames - live;
            if (since == WarmupFrames) clock.Start();
            if (since > WarmupFrames) times.Add(app.Report.LastFrameMs);
            if (since == WarmupFrames + 1) shown = CountFish();
            return times.Count < MaxFrames && clock.Elapsed.TotalSeconds < MaxSeconds;
        };
        try
        {
            if (app.Run() != 0) { Console.WriteLine($"{name}: failed (the window run ended with an error)"); return; }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        if (times.Count == 0) { Console.WriteLine($"{name}: failed (the level never came up)"); return; }
        times.Sort();
        double median = times[times.Count / 2];
        double p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        Print(name + ".median", median, "ms");
        Print(name + ".p99", p99, "ms");
        Print(name + ".fps", 1000.0 / Math.Max(0.001, median), "fps");
        Print(name + ".fps_p99", 1000.0 / Math.Max(0.001, p99), "fps");
        Print(name + ".frames", times.Count, "frames");
        Print(name + ".fish", shown, "fish");
    }

    /// <summary>
    /// Picks out fish by their material's shader name and counts enabled renderers, whether or not
    /// the camera sees them.
    /// </summary>
    private static int CountFish()
    {
        int n = 0;
        IReadOnlyList<MeshRenderer> all = MeshRenderer.AllRenderers;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled && all[i].SharedMaterial?.Shader == "Fish") n++;
        return n;
    }
}
