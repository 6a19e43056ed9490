using System.Diagnostics;

namespace KTGF.Tests;

/// <summary>Runs the built program as a child process against the test fixtures' content folder.</summary>
public static class DesktopProcess
{
    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures");
    public const string FixtureScene = "Assets/GameMain/Scenes/Window.scene";

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs KTGF.Desktop with <paramref name="args"/>; <paramref name="display"/> null removes DISPLAY.</summary>
    public static Result Run(IEnumerable<string> args, string? display, string? assetsRoot = null, int timeoutSeconds = 180,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        ProcessStartInfo psi = StartInfo(args, display, assetsRoot);
        if (environment is not null) foreach (KeyValuePair<string, string> e in environment) psi.Environment[e.Key] = e.Value;
        using var p = new Running(Process.Start(psi)!, string.Join(' ', args));
        return p.Wait(timeoutSeconds);
    }

    /// <summary>A program started by <see cref="Start"/>, with its output read as it comes.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Task<string> _stdout;
        private readonly Task<string> _stderr;
        private readonly string _args;

        internal Running(Process process, string args)
        {
            Process = process;
            _args = args;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>Waits for the exit (killing the program after <paramref name="timeoutSeconds"/>).</summary>
        public Result Wait(int timeoutSeconds = 180)
        {
            if (!Process.WaitForExit(timeoutSeconds * 1000))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException($"KTGF.Desktop {_args} did not finish in {timeoutSeconds} s.");
            }
            Process.WaitForExit();
            return new Result(Process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    /// <summary>Starts KTGF.Desktop without waiting for it.</summary>
    public static Running Start(IEnumerable<string> args, string? display, string? assetsRoot = null) =>
        new(Process.Start(StartInfo(args, display, assetsRoot))!, string.Join(' ', args));

    /// <summary>How a test starts the program: its output redirected, its content and display chosen by the test.</summary>
    private static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display, string? assetsRoot)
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
        // Developer mode only when a test asks for it with --dev.
        psi.Environment.Remove(KTGF.DevMode.EnvironmentVariable);
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        return psi;
    }

    /// <summary>
    /// Starts KTGF.Desktop headless and returns at once; its output is read and dropped (the log
    /// file in the data folder is what the tests read), so the pipes never fill.
    /// </summary>
    public static Process Start(IEnumerable<string> args, string? assetsRoot = null)
    {
        Process p = Process.Start(StartInfo(args, display: null, assetsRoot))!;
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
