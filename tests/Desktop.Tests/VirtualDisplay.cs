using System.Diagnostics;

namespace KTGF.Tests;

/// <summary>
/// The X display window tests draw on: $DISPLAY when set, else an Xvfb started for the test run
/// (and stopped with it). Unavailable when there is neither.
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<string?> s_display = new(Open);
    private static Process? s_xvfb;

    public static string? Display => s_display.Value;

    /// <summary>Why window tests cannot run here, or null; cheap (starts nothing).</summary>
    public static string? WhyUnavailable =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindXvfb() is null
            ? "no X display: DISPLAY is unset and no Xvfb binary was found"
            : null;

    public static string? FindXvfb()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string? Open()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return existing;
        string? xvfb = FindXvfb();
        if (xvfb is null) return null;
        for (int n = 91; n < 120; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p = Process.Start(psi)!;
            for (int i = 0; i < 50 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (p.HasExited) continue;
            s_xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { s_xvfb?.Kill(); } catch (InvalidOperationException) { } };
            return $":{n}";
        }
        return null;
    }
}
