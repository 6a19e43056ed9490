using System.Diagnostics;
using System.Text.Json;
using KTGF.Desktop;
using static KTGF.Bench.BenchOutput;

namespace KTGF.Bench;

/// <summary>
/// Real time from the process start to the splash gone (the moment touches reach the joystick), as the
/// program's run report measures it: the program is started as a process of its own, several times, in
/// the window (capped at 60 fps as it plays) and headless. Each round starts with no data folder (a first
/// launch, with no compiled-code profile yet) and launches once more on the folder it left (an installed
/// game's later launches); the medians of both and the best later launch are printed. The release folder
/// (tools/publish.sh) is measured the same way when it has been built. In the window each round also opens
/// a bare drawing-library window (<see cref="BareWindow"/>); its first frame plus the splash's fixed 1.7 s
/// is the floor, and each mode's first launch is given over that floor as well.
/// </summary>
public static class StartupBench
{
    private const int Runs = 5;

    /// <summary>The splash's fixed time: its 1 s wait, the full bar's 0.6 s and the 0.1 s fade.</summary>
    private const double SplashSeconds = 1.7;

    public static void Run()
    {
        string? program = FindProgram();
        if (program is null) { Console.WriteLine("startup: skipped (the program's build was not found)"); return; }
        Measure("startup.headless", program, headless: true, bare: null);
        using BenchDisplay? display = BenchDisplay.Open();
        if (display is null) { Console.WriteLine("startup.window: skipped (no display and no Xvfb)"); return; }
        var bare = new List<double>();
        double? window = Measure("startup.window", program, headless: false, bare);
        // The players' release folder (tools/publish.sh), with its own start-up preparation, when it is built.
        double? release = null;
        if (FindRelease() is { } folder) release = Measure("startup.release", folder, headless: false, bare);
        else Console.WriteLine("startup.release: skipped (no dist/linux-x64; run tools/publish.sh linux-x64)");
        if (bare.Count == 0) { Console.WriteLine("startup.bare-window: failed (no frame)"); return; }
        double floor = Median(bare) / 1000.0 + SplashSeconds;
        Print("startup.bare-window.median", Median(bare) / 1000.0, "s");
        Print("startup.floor", floor, "s");
        if (window is { } w) Print("startup.window.first-over-floor", w / floor, "x");
        if (release is { } r) Print("startup.release.first-over-floor", r / floor, "x");
    }

    /// <summary>Prints a mode's figures; returns the median first launch in seconds, null when a run failed.</summary>
    private static double? Measure(string name, string program, bool headless, List<double>? bare)
    {
        var firsts = new List<double>();
        var later = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            if (bare is not null && BareFrame() is { } b) bare.Add(b);
            string dir = Path.Combine(Path.GetTempPath(), "ktgf-startup-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                double? first = RunOnce(program, headless, dir);
                double? again = first is null ? null : RunOnce(program, headless, dir);
                if (again is null) { Console.WriteLine($"{name}: failed (no startup time in the report)"); return null; }
                firsts.Add(first!.Value);
                later.Add(again.Value);
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
                File.Delete(dir + ".report.json");
            }
        }
        Print(name + ".first", Median(firsts) / 1000.0, "s");
        Print(name + ".median", Median(later) / 1000.0, "s");
        Print(name + ".best", later.Min() / 1000.0, "s");
        return Median(firsts) / 1000.0;
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>A bare window's first frame, in ms from its process start; null when it did not open.</summary>
    private static double? BareFrame()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KTGF.Bench.dll"));
        psi.ArgumentList.Add(BareWindow.Command);
        using Process p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(entireProcessTree: true); return null; }
        return p.ExitCode == 0 && double.TryParse(output.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms) ? ms : null;
    }

    private static double? RunOnce(string program, bool headless, string dir)
    {
        // Beside the data folder, which the first launch of a round finds missing.
        string report = dir + ".report.json";
        File.Delete(report);
        {
            bool assembly = program.EndsWith(".dll", StringComparison.Ordinal);
            var psi = new ProcessStartInfo(assembly ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (assembly) psi.ArgumentList.Add(program);
            foreach (string a in new[] { "--frames", "100000", "--verbose", "--seed", "11", "--language", "English", "--data-dir", dir, "--report", report })
                psi.ArgumentList.Add(a);
            if (headless) psi.ArgumentList.Add("--headless");
            using Process p = Process.Start(psi)!;
            // Once the player can steer, the run is asked to end the way a user's quit does (it saves and writes the report).
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.Contains(DesktopApp.LevelReadyMessage, StringComparison.Ordinal)) kill(p.Id, SigTerm);
            };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(60_000)) { p.Kill(entireProcessTree: true); return null; }
            p.WaitForExit();
            if (!File.Exists(report)) return null;
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.TryGetProperty("startupMs", out JsonElement v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;
        }
    }

    /// <summary>The program's own build beside this one (src/Desktop/bin/CONFIG/...), found upward from the bench, or $BENCH_PROGRAM.</summary>
    private static string? FindProgram()
    {
        if (Environment.GetEnvironmentVariable("BENCH_PROGRAM") is { Length: > 0 } given) return File.Exists(given) ? given : null;
        string config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string bin = Path.Combine(dir.FullName, "src", "Desktop", "bin");
            if (!Directory.Exists(bin)) continue;
            foreach (string c in new[] { config, "Release", "Debug" })
            {
                string path = Path.Combine(bin, c, "net10.0", "KTGF.Desktop.dll");
                if (File.Exists(path)) return path;
            }
        }
        return null;
    }

    /// <summary>dist/linux-x64/KTGF.Desktop (or $BENCH_RELEASE), found upward from the bench.</summary>
    private static string? FindRelease()
    {
        if (Environment.GetEnvironmentVariable("BENCH_RELEASE") is { Length: > 0 } given) return File.Exists(given) ? given : null;
        if (!OperatingSystem.IsLinux()) return null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "dist", "linux-x64", "KTGF.Desktop");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
