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

    public static string TempDir(string label)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ktgf-desktop-tests", label + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
