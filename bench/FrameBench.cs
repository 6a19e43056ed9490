using System.Globalization;
using KTGF.Desktop;
using KTGF.Engine;
using KTGF.Framework;
using static KTGF.Bench.BenchOutput;

namespace KTGF.Bench;

/// <summary>
/// The real program headless (<see cref="DesktopApp"/> with its services, the autoplay bot at the joystick),
/// timed from its run report. <c>frame</c>: the default level and a 2,000-fish stress level made from the
/// shipped one; mean, p99 and mean bytes per frame. <c>scale</c>: mean frame cost at 100 to 8,000 fish.
/// For profiling, KTGF_SCALE_ONLY=N runs one size of <c>scale</c> and KTGF_MEASURED=N sets the frames measured.
/// </summary>
public static class FrameBench
{
    private const int Warmup = 600;     // boot, splash, fish shown, first catches, code jitted
    private static readonly int Measured = int.Parse(Environment.GetEnvironmentVariable("KTGF_MEASURED") ?? "1800");  // 30 s of game time

    public static void Frame()
    {
        Measure("frame.default", fish: null);
        Measure("frame.fish2000", fish: 2000);
    }

    public static void Scale()
    {
        var means = new Dictionary<int, double>();
        foreach (int fish in Environment.GetEnvironmentVariable("KTGF_SCALE_ONLY") is { } only ? new[] { int.Parse(only) } : new[] { 100, 500, 2000, 8000 })
            means[fish] = Measure("scale.fish" + fish, fish, allFigures: false);
        if (means.Count == 4) Print("scale.ratio8000to2000", means[8000] / means[2000], "x");
    }

    private static double Measure(string name, int? fish, bool allFigures = true)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "ktgf-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            DesktopOptions options = DesktopOptions.Parse(new[]
            {
                "--headless", "--autoplay", "--seed", "11", "--language", "English",
                "--frames", (Warmup + Measured).ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir,
            });
            var app = new DesktopApp(options);
            app.Report.MeasureFrom = Warmup;
            if (fish is int total) app.Booting = world => FishStress.Install(world, total);
            // The game's console log would bury the figures; warnings and errors still reach stderr.
            TextWriter stdout = Console.Out;
            Console.SetOut(TextWriter.Null);
            int code;
            int fishShown = 0;
            app.Booting += world => world.AddSystem(new FishCounter(n => fishShown = n));
            // Headless game time runs far ahead of the clock: the start-up prefetch worker, done within the
            // splash in the window, may still be reading when the measured frames begin, and a load that finds
            // its asset not yet read reads it on the frame. Let it finish in the warm-up's last frame.
            app.FrameEnded = world =>
            {
                if (app.Report.Frames == Warmup - 1) world.Assets?.WaitForPrefetch(TimeSpan.FromSeconds(30));
            };
            try { code = app.Run(); }
            finally { Console.SetOut(stdout); }
            if (code != 0) throw new InvalidOperationException($"{name}: the program exited with {code}");

            RunningFigures ms = app.Report.MeasuredMilliseconds;
            double mean = ms.Mean;
            Print(name + ".mean", mean, "ms");
            if (allFigures)
            {
                Print(name + ".p99", ms.Percentile(0.99), "ms");
                Print(name + ".bytes", app.Report.MeasuredBytes.Mean, "bytes/frame");
                Print(name + ".fish_shown", fishShown, "fish");
                Print(name + ".fish_caught", GameStats.FishCaught, "fish");
            }
            return mean;
        }
        finally
        {
            World.Current = null;
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Reports the fish group's size each frame (read at the end: fish on the water and on deck).</summary>
    private sealed class FishCounter(Action<int> report) : IFrameSystem
    {
        public void OnFrame(World world)
        {
            if (GameEntry.Entity?.GetEntityGroup("Fish") is { } group) report(group.EntityCount);
        }
    }
}
