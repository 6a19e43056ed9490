using System.Collections.Concurrent;
using System.Diagnostics;

namespace KTGF.Tests;

/// <summary>
/// The X displays window tests draw on: each test (its async flow) gets an Xvfb of its own, started on
/// first use and stopped with the test run, so window tests run side by side without taking each other's
/// focus or pixels. Without Xvfb they share $DISPLAY; unavailable when there is neither.
/// </summary>
public static class VirtualDisplay
{
    private static readonly AsyncLocal<Screen?> s_own = new();
    private static readonly ConcurrentBag<Screen> s_started = new();
    private static int s_exitHooked;

    /// <summary>This test's display (1280 × 1024), or $DISPLAY without Xvfb.</summary>
    public static string? Display
    {
        get
        {
            if (s_own.Value is { } own) return own.Display;
            Screen? screen = StartScreen(1280, 1024);
            if (screen is null) return Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } shared ? shared : null;
            s_own.Value = screen;
            s_started.Add(screen);
            // SIGTERM, not a kill: the servers remove their sockets and locks, so later runs find the numbers free.
            if (Interlocked.Exchange(ref s_exitHooked, 1) == 0)
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { foreach (Screen s in s_started) s.Dispose(); };
            return screen.Display;
        }
    }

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
        // One start at a time: two tests picking the same free number would both see its socket appear.
        lock (s_startGate) return Start(xvfb, width, height);
    }

    private static readonly object s_startGate = new();

    private static Screen? Start(string xvfb, int width, int height)
    {
        for (int n = 140; n < 240; n++)
        {
            if (Taken(n) || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p = Process.Start(psi)!;
            SpinWait.SpinUntil(() => p.HasExited || File.Exists($"/tmp/.X11-unix/X{n}"), TimeSpan.FromSeconds(5));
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
}
