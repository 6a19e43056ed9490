using System.Diagnostics;

namespace KTGF.Bench;

/// <summary>An X display for the window benchmarks: the one in DISPLAY, else an Xvfb started on a free number.</summary>
public sealed class BenchDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private BenchDisplay(Process? xvfb) => _xvfb = xvfb;

    /// <summary>Null when there is no display and Xvfb cannot be started.</summary>
    public static BenchDisplay? Open()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new BenchDisplay(null);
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
            return new BenchDisplay(p);
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        unsetenv("DISPLAY");
        try { _xvfb.Kill(); _xvfb.WaitForExit(); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
