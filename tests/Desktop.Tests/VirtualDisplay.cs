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

    /// <summary>
    /// Whether display <paramref name="n"/> belongs to a running server: its lock file names a live process.
    /// A socket left behind by a server that was killed does not count (Xvfb replaces it).
    /// </summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid)) return true;
            return Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>
    /// A display of its own with one screen of the given size, for tests of how the window meets its monitor;
    /// null without Xvfb. Disposing it stops the server.
    /// </summary>
    public static Screen? StartScreen(int width, int height)
    {
        string? xvfb = FindXvfb();
        if (xvfb is null) return null;
        // Numbers apart from the shared display's, so the two never race for one.
        for (int n = 140; n < 180; n++)
        {
            if (Taken(n) || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p = Process.Start(psi)!;
            for (int i = 0; i < 50 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (p.HasExited) continue;
            return new Screen(p, $":{n}");
        }
        return null;
    }

    /// <summary>An Xvfb started for one test.</summary>
    public sealed class Screen(Process server, string display) : IDisposable
    {
        public string Display => display;

        public void Dispose()
        {
            try
            {
                using (Process.Start("kill", ["-TERM", server.Id.ToString()])) { }
                if (!server.WaitForExit(2000)) server.Kill();
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            server.Dispose();
        }
    }

    private static string? Open()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return existing;
        string? xvfb = FindXvfb();
        if (xvfb is null) return null;
        for (int n = 91; n < 120; n++)
        {
            if (Taken(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p = Process.Start(psi)!;
            for (int i = 0; i < 50 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (p.HasExited) continue;
            s_xvfb = p;
            // SIGTERM, not a kill: the server removes its socket and lock, so later runs find the number free.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return $":{n}";
        }
        return null;
    }

    /// <summary>A display number is taken while a live server holds its lock; a lock left by a dead one is not.</summary>
    private static bool Taken(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid))
            {
                try { return !Process.GetProcessById(pid).HasExited; }
                catch (ArgumentException) { return false; }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return true;
    }

    private static void Stop()
    {
        if (s_xvfb is not { HasExited: false } p) return;
        try
        {
            using (Process.Start("kill", ["-TERM", p.Id.ToString()])) { }
            if (!p.WaitForExit(2000)) p.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }
}
