using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Sdk;

namespace KTGF.Tests;

/// <summary>
/// The report a running game rewrites every few frames (<c>--report-every</c>): tests wait on its figures
/// instead of on the clock, and click a button where the game says it is, so a moved button moves the click.
/// </summary>
internal sealed class LiveReport(string path, DesktopProcess.Running run)
{
    /// <summary>Frames between two writes of the report.</summary>
    public const int Every = 3;

    /// <summary>The flags that make the game write <paramref name="path"/> during the run (and at exit).</summary>
    public static string[] Args(string path) => new[] { "--report", path, "--report-every", Every.ToString(CultureInfo.InvariantCulture) };

    /// <summary>Waits, for up to <paramref name="seconds"/>, until the file <paramref name="file"/> shows what <paramref name="condition"/> asks; fails with <paramref name="message"/>.</summary>
    public static void Until(string file, Func<bool> condition, string message, DesktopProcess.Running run, int seconds = 60)
    {
        using var changed = new AutoResetEvent(false);
        string dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        Directory.CreateDirectory(dir);
        using var watcher = new FileSystemWatcher(dir) { EnableRaisingEvents = true };
        watcher.Changed += (_, _) => changed.Set();
        watcher.Created += (_, _) => changed.Set();
        watcher.Renamed += (_, _) => changed.Set();
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (run.Process.HasExited) throw new XunitException($"the program ended first: {message}");
            if (clock.Elapsed.TotalSeconds > seconds) throw new XunitException($"{message} (waited {seconds} s)");
            // A change of the folder wakes the wait; the timeout only guards against a missed event.
            changed.WaitOne(250);
        }
    }

    /// <summary>The report once <paramref name="condition"/> holds for it.</summary>
    public JsonElement WaitFor(Func<JsonElement, bool> condition, string message, int seconds = 60)
    {
        JsonElement found = default;
        Until(path, () =>
        {
            if (Read() is not { } r || !condition(r)) return false;
            found = r;
            return true;
        }, message, run, seconds);
        return found;
    }

    /// <summary>Waits until the game has run <paramref name="frames"/> more frames: inputs that must land in frames of their own.</summary>
    public void WaitFrames(int frames)
    {
        int target = WaitFor(_ => true, "the game writes no report").GetProperty("frames").GetInt32() + frames;
        WaitFor(r => r.GetProperty("frames").GetInt32() >= target, $"the game did not run {frames} more frames");
    }

    /// <summary>
    /// The centre, in window pixels, of the button <paramref name="name"/> of the open form <paramref name="form"/>
    /// once it has stood still over two reports (a panel may still be sliding in).
    /// </summary>
    public (int X, int Y) Button(string form, string name, string message)
    {
        (int, int, int, int)? last = null;
        JsonElement r = WaitFor(report =>
        {
            (int, int, int, int)? now = Find(report, form, name);
            bool still = now is not null && now == last;
            last = now;
            return still;
        }, message);
        (int x, int y, int w, int h) = Find(r, form, name)!.Value;
        return (x + w / 2, y + h / 2);
    }

    private static (int, int, int, int)? Find(JsonElement report, string form, string name)
    {
        if (!report.TryGetProperty("buttons", out JsonElement buttons)) return null;
        foreach (JsonElement b in buttons.EnumerateArray())
            if (b.GetProperty("form").GetString() == form && b.GetProperty("name").GetString() == name)
                return (b.GetProperty("x").GetInt32(), b.GetProperty("y").GetInt32(), b.GetProperty("width").GetInt32(), b.GetProperty("height").GetInt32());
        return null;
    }

    private JsonElement? Read()
    {
        try
        {
            if (!File.Exists(path)) return null;
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }
}
