using System.Diagnostics;
using System.Globalization;
using KTGF.Desktop;

namespace KTGF.Bench;

/// <summary>
/// Frames per second of the window at 540 × 960 drawing the window-test scene (the sea grid, a lit
/// box, a filled image and two texts): once capped at 60 as the game runs, once uncapped to show
/// the headroom. Needs an X display; starts Xvfb when there is none.
/// </summary>
public static class RenderBench
{
    private const int Frames = 300;

    public static void Run()
    {
        string? repo = FindRepo();
        if (repo is null) { Console.WriteLine("render: skipped (repository not found)"); return; }
        Process? xvfb = null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            xvfb = StartXvfb();
            if (xvfb is null) { Console.WriteLine("render: skipped (no display and no Xvfb)"); return; }
        }
        try
        {
            Environment.SetEnvironmentVariable("KTGF_ASSETS", Path.Combine(repo, "tests", "Desktop.Tests", "Fixtures"));
            double capped = Measure(60);
            double uncapped = Measure(0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render.fps: {capped:0.0} fps"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render.fps.uncapped: {uncapped:0.0} fps"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("KTGF_ASSETS", null);
            if (xvfb is not null)
            {
                Environment.SetEnvironmentVariable("DISPLAY", null);
                xvfb.Kill();
                xvfb.WaitForExit();
            }
        }
    }

    private static double Measure(int targetFps)
    {
        var options = new DesktopOptions { Scene = "Assets/GameMain/Scenes/Window.scene", Frames = Frames, DataDirectory = Path.Combine(Path.GetTempPath(), "ktgf-render-bench") };
        var app = new DesktopApp(options) { TargetFps = targetFps };
        if (app.Run() != 0) throw new InvalidOperationException("the window run failed");
        // The median leaves out loading and shader compilation in the first frames.
        return 1000.0 / Math.Max(0.001, app.Report.FrameMedianMs);
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    private static string? FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tests", "Desktop.Tests", "Fixtures", "Assets", "GameMain", "Scenes", "Window.scene"))) return dir.FullName;
        return null;
    }

    private static Process? StartXvfb()
    {
        if (!File.Exists("/usr/bin/Xvfb")) return null;
        for (int n = 121; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p = Process.Start(psi)!;
            for (int i = 0; i < 50 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (p.HasExited) continue;
            // The native window code reads the C environment, which Environment.SetEnvironmentVariable leaves alone.
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            setenv("DISPLAY", $":{n}", 1);
            return p;
        }
        return null;
    }
}
