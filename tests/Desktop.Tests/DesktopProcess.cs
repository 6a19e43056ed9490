using System.Diagnostics;

namespace KTGF.Tests;

/// <summary>Runs the built program as a child process against the test fixtures' content folder.</summary>
public static class DesktopProcess
{
    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures");
    public const string FixtureScene = "Assets/GameMain/Scenes/Window.scene";

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs KTGF.Desktop with <paramref name="args"/>; <paramref name="display"/> null removes DISPLAY.</summary>
    public static Result Run(IEnumerable<string> args, string? display, string? assetsRoot = null, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KTGF.Desktop.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["KTGF_ASSETS"] = assetsRoot ?? FixtureRoot;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"KTGF.Desktop {string.Join(' ', args)} did not finish in {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts KTGF.Desktop headless and returns at once; its output is read and dropped (the log
    /// file in the data folder is what the tests read), so the pipes never fill.
    /// </summary>
    public static Process Start(IEnumerable<string> args, string? assetsRoot = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KTGF.Desktop.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["KTGF_ASSETS"] = assetsRoot ?? FixtureRoot;
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        Process p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The repository's real content folder, found above the test binaries.</summary>
    public static string RepoAssets
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Assets", "GameMain"))) return candidate;
            }
            throw new DirectoryNotFoundException("No assets folder above the test binaries.");
        }
    }

    public static string TempDir(string label)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ktgf-desktop-tests", label + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
