using System.Diagnostics;
using System.Text.Json;
using KTGF.Desktop;
using static KTGF.Bench.BenchOutput;

namespace KTGF.Bench;

/// <summary>
/// Real time from the process start to the splash gone (the moment touches reach the joystick), as the
/// program's run report measures it: the program is started as a process of its own, several times, in
/// the window (capped at 60 fps as it plays) and headless. The runs of a mode share one data folder, as
/// launches of an installed game do: the first launch (no data folder yet) is printed on its own, then the
/// median and the best of the launches after it (those find the start-up's compiled-code profile the first
/// one left). The release folder (tools/publish.sh) is measured the same way when it has been built.
/// </summary>
public static class StartupBench
{
    private const int Runs = 5;

    public static void Run()
    {
        string? program = FindProgram();
        if (program is null) { Console.WriteLine("startup: skipped (the program's build was not found)"); return; }
        Measure("startup.headless", program, headless: true);
        using BenchDisplay? display = BenchDisplay.Open();
        if (display is null) { Console.WriteLine("startup.window: skipped (no display and no Xvfb)"); return; }
        Measure("startup.window", program, headless: false);
        // The players' release folder (tools/publish.sh), with its own start-up preparation, when it is built.
        if (FindRelease() is { } release) Measure("startup.release", release, headless: false);
        else Console.WriteLine("startup.release: skipped (no dist/linux-x64; run tools/publish.sh linux-x64)");
    }

    private static void Measure(string name, string program, bool headless)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ktgf-startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            double? first = RunOnce(program, headless, dir);
            if (first is null) { Console.WriteLine($"{name}: failed (no startup time in the report)"); return; }
            var times = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                double? ms = RunOnce(program, headless, dir);
                if (ms is null) { Console.WriteLine($"{name}: failed (no startup time in the report)"); return; }
                times.Add(ms.Value);
            }
            times.Sort();
            Print(name + ".first", first.Value / 1000.0, "s");
            Print(name + ".median", times[times.Count / 2] / 1000.0, "s");
            Print(name + ".best", times[0] / 1000.0, "s");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static double? RunOnce(string program, bool headless, string dir)
    {
        string report = Path.Combine(dir, "report.json");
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

    /// <summary>The program's own build beside this one (src/Desktop/bin/CONFIG/...), found upward from the bench.</summary>
    private static string? FindProgram()
    {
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
