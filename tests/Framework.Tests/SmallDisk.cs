using System.Diagnostics;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// A small file system of its own (a tmpfs mounted on a folder) that a test can fill up or make read-only, as
/// a full disk or a read-only folder would be for the player. Needs the right to mount (root with the mount
/// capability); <see cref="WhyUnavailable"/> says why not where it is missing, and the tests skip.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> s_whyNot = new(Probe);
    private readonly string _filler;

    /// <summary>Null when mounting works here; else the reason, for the skip message.</summary>
    public static string? WhyUnavailable => s_whyNot.Value;

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> on <paramref name="folder"/> (which must exist).</summary>
    public SmallDisk(string folder, int kilobytes = 512)
    {
        Folder = folder;
        _filler = Path.Combine(folder, "filler");
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
    }

    public string Folder { get; }

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        using var stream = new FileStream(_filler, FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException) { }
        try { stream.Flush(); } catch (IOException) { }
    }

    /// <summary>Gives back what <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(_filler);

    public void ReadOnly(bool on) => Run("mount", "-o", on ? "remount,ro" : "remount,rw", Folder);

    public void Dispose()
    {
        try { Run("umount", "-l", Folder); }
        catch (IOException) { /* already gone */ }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small disk is made with a Linux tmpfs mount";
        string folder = Path.Combine(Path.GetTempPath(), "ktgf-disk-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            using var disk = new SmallDisk(folder, 64);
            return null;
        }
        catch (Exception e) { return "this test needs to mount a small tmpfs, which is not allowed here: " + e.Message.Trim(); }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new IOException($"{tool} did not start");
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"{tool} {string.Join(' ', args)} failed: {error}");
    }
}

/// <summary>A theory that needs a <see cref="SmallDisk"/>; skipped with the reason where it can not mount one.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } why) Skip = why;
    }
}
