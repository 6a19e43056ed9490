using System.Globalization;
using KTGF.Desktop;
using KTGF.Engine;
using static KTGF.Bench.BenchOutput;

namespace KTGF.Bench;

/// <summary>
/// <c>heap</c>: the real program headless under the bot for a long run (KTGF_HEAP_FRAMES, default 1,000,000
/// frames), printing the managed heap after a full collection at the first minute of game time, at every
/// million frames and at the end: a long run must end where its first minute left the heap.
/// </summary>
public static class HeapBench
{
    private const int FirstMinute = 3600;
    private const int Step = 1_000_000;

    public static void Run()
    {
        int frames = int.Parse(Environment.GetEnvironmentVariable("KTGF_HEAP_FRAMES") ?? "1000000", CultureInfo.InvariantCulture);
        string dataDir = Path.Combine(Path.GetTempPath(), "ktgf-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            DesktopOptions options = DesktopOptions.Parse(new[]
            {
                "--headless", "--autoplay", "--seed", "11", "--language", "English",
                "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir,
            });
            var app = new DesktopApp(options);
            TextWriter stdout = Console.Out;
            app.FrameEnded = _ =>
            {
                int n = app.Report.Frames + 1;
                if (n == FirstMinute || n % Step == 0 || n == frames)
                {
                    double mb = HeapBytes() / (1024.0 * 1024.0);
                    stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap.frame{n}: {mb:0.###} MB"));
                }
            };
            Console.SetOut(TextWriter.Null);
            int code;
            try { code = app.Run(); }
            finally { Console.SetOut(stdout); }
            if (code != 0) throw new InvalidOperationException($"heap: the program exited with {code}");
            Print("heap.frames", app.Report.Frames, "frames");
        }
        finally
        {
            World.Current = null;
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static long HeapBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
