using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using KTGF.Desktop;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// The real game played by the autoplay bot as a process, ended in every way a player's machine
/// ends it: killed, signalled, or started twice on one data folder. The game logs every profile it
/// holds (its stored JSON text at debug level, flushed line by line), which is what the saved file
/// is judged against.
/// </summary>
public partial class SavingTests
{
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;
    // A profile the game held longer ago than this before the kill must be on disk (a few frames and one write).
    private static readonly TimeSpan s_recentEnough = TimeSpan.FromMilliseconds(400);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    private sealed record Held(DateTime Time, string Profile);

    private static string[] GameArgs(string dir, params string[] more) =>
        new[] { "--headless", "--autoplay", "--data-dir", dir, "--language", "English", "--seed", "5" }.Concat(more).ToArray();

    /// <summary>The profiles the run logged, in order, with the time of each.</summary>
    private static List<Held> ReadHeld(string dir)
    {
        var held = new List<Held>();
        string log = Path.Combine(dir, "game.log");
        if (!File.Exists(log)) return held;
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        const string Mark = " [DEBUG] ";
        const string Profile = "{\"Gold\":";
        while (reader.ReadLine() is { } line)
        {
            // A line cut short by the kill has no closing brace: the game never finished holding it.
            if (line.Length < 23 + Mark.Length || string.CompareOrdinal(line, 23, Mark, 0, Mark.Length) != 0 || !line.EndsWith('}')) continue;
            string text = line[(23 + Mark.Length)..];
            if (!text.StartsWith(Profile, StringComparison.Ordinal)) continue;
            DateTime time = DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            held.Add(new Held(time, text));
        }
        return held;
    }

    /// <summary>The profile text the next start would load (the main file, or the backup when a kill fell between the renames); null when none.</summary>
    private static string? ReadSaved(string dir, out string which)
    {
        string main = Path.Combine(dir, "settings.json");
        which = File.Exists(main) ? main : main + ".bak";
        if (!File.Exists(which)) return null;
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(which)); // throws when the file is not valid JSON
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        return doc.RootElement.TryGetProperty("Setting.UserData", out JsonElement p) ? p.GetString() : null;
    }

    private static int Gold(string profile)
    {
        using JsonDocument doc = JsonDocument.Parse(profile);
        return doc.RootElement.GetProperty("Gold").GetInt32();
    }

    [Fact]
    public void KilledAtRandomMomentsTheSavedProfileIsOneTheGameHeldAndNeverOlderThanItsLastFrames()
    {
        string dir = DesktopProcess.TempDir("kill");
        var random = new Random(8);
        string? saved = null;
        int kills = 0, recentChecks = 0, goldAtEnd = 0;
        var total = Stopwatch.StartNew();
        for (int round = 0; round < 24 && total.Elapsed < TimeSpan.FromSeconds(80); round++)
        {
            using Process game = DesktopProcess.Start(GameArgs(dir), DesktopProcess.RepoAssets);
            Thread.Sleep(random.Next(400, 2600));
            DateTime killedAt = DateTime.Now;
            game.Kill(); // SIGKILL: nothing of the program runs after this
            Assert.True(game.WaitForExit(10_000), "the killed game did not end");
            kills++;

            List<Held> held = ReadHeld(dir);
            string? now = ReadSaved(dir, out string which);
            string context = $"kill {round} at {killedAt:HH:mm:ss.fff} ({which}): saved {now ?? "nothing"}; the game held {held.Count} profiles, " +
                $"the last {(held.Count > 0 ? held[^1].Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + held[^1].Profile : "none")}";

            // Either the profile from before this run, or one this run held.
            int newest = now is null ? -1 : held.FindLastIndex(h => h.Profile == now);
            Assert.True(newest >= 0 || now == saved, "a profile the game never held: " + context);
            // Nothing the game held before its last few frames is lost.
            int due = held.FindLastIndex(h => h.Time <= killedAt - s_recentEnough);
            if (due >= 0)
            {
                recentChecks++;
                Assert.True(newest >= due, $"lost the profile held at {held[due].Time:HH:mm:ss.fff} ({held[due].Profile}): " + context);
            }
            saved = now;
            if (now is not null) goldAtEnd = Gold(now);
        }
        Assert.True(kills >= 15, $"only {kills} kills in the time allowed");
        Assert.True(recentChecks >= kills / 2, $"only {recentChecks} of {kills} kills came after the game had earned anything");
        Assert.True(goldAtEnd > 0, "the bot earned nothing across the kills");
    }

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGHUP, "SIGHUP")]
    public void ASignalEndsTheGameWithTheLastProfileSaved(int signal, string name)
    {
        string dir = DesktopProcess.TempDir("signal-" + name);
        using Process game = DesktopProcess.Start(GameArgs(dir), DesktopProcess.RepoAssets);
        var clock = Stopwatch.StartNew();
        while (ReadHeld(dir).Count < 3 && clock.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited) Thread.Sleep(50);
        Assert.True(ReadHeld(dir).Count >= 3, "the bot earned nothing in 30 s");

        Assert.Equal(0, SendSignal(game.Id, signal));
        Assert.True(game.WaitForExit(20_000), $"{name} did not end the game");
        Assert.Equal(0, game.ExitCode);

        List<Held> held = ReadHeld(dir);
        Assert.Equal(held[^1].Profile, ReadSaved(dir, out _));
        Assert.Contains($"Ended by {name}", File.ReadAllText(Path.Combine(dir, "game.log")));
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderSaysSoAndLeavesTheFirstAlone()
    {
        string dir = DesktopProcess.TempDir("twice");
        using Process first = DesktopProcess.Start(GameArgs(dir), DesktopProcess.RepoAssets);
        try
        {
            var clock = Stopwatch.StartNew();
            while (ReadHeld(dir).Count < 1 && clock.Elapsed < TimeSpan.FromSeconds(30) && !first.HasExited) Thread.Sleep(50);
            Assert.NotEmpty(ReadHeld(dir));

            DesktopProcess.Result second = DesktopProcess.Run(GameArgs(dir, "--frames", "30"), display: null, DesktopProcess.RepoAssets, timeoutSeconds: 60);
            Assert.Equal(DesktopApp.ExitInstanceRunning, second.ExitCode);
            Assert.Contains("already running", second.Error);
            Assert.Contains(dir, second.Error);
            Assert.False(first.HasExited);
            Assert.NotEmpty(ReadHeld(dir)); // the first game's log was not truncated by the second

            // Another folder is another game.
            string other = DesktopProcess.TempDir("twice-other");
            Assert.Equal(0, DesktopProcess.Run(GameArgs(other, "--frames", "30"), display: null, DesktopProcess.RepoAssets, timeoutSeconds: 60).ExitCode);
        }
        finally
        {
            SendSignal(first.Id, SIGTERM);
            if (!first.WaitForExit(20_000)) first.Kill();
        }
        Assert.Equal(0, first.ExitCode);
    }
}

/// <summary>The last safety net, run in this process: a fault no frame guard caught still ends with the settings written.</summary>
public class CrashSavingTests
{
    /// <summary>Host code after a frame: changes a setting, then fails where no frame guard catches it.</summary>
    private static void FailAfterFortyFrames(World world)
    {
        if (world.Time.FrameCount < 40) return;
        Framework.FrameworkComponents.Get<Framework.SettingComponent>()!.SetString("Test.LastWords", "written at the crash");
        throw new InvalidOperationException("a fault nobody caught");
    }

    [Fact]
    public void AnUnhandledExceptionIsLoggedTheSettingsSavedAndTheExitCodeIsNotZero()
    {
        string dir = DesktopProcess.TempDir("crash");
        string? previousAssets = Environment.GetEnvironmentVariable(AssetRoot.EnvironmentVariable);
        Environment.SetEnvironmentVariable(AssetRoot.EnvironmentVariable, DesktopProcess.RepoAssets);
        int code;
        try
        {
            DesktopOptions options = DesktopOptions.Parse(new[] { "--headless", "--frames", "600", "--data-dir", dir, "--language", "English" });
            var app = new DesktopApp(options) { FrameEnded = FailAfterFortyFrames };
            code = app.Run();
        }
        finally
        {
            Environment.SetEnvironmentVariable(AssetRoot.EnvironmentVariable, previousAssets);
            World.Current = null;
        }

        Assert.Equal(DesktopApp.ExitCrash, code);
        // The frame never reached its end, so only the exit's save can have written this.
        Assert.Contains("written at the crash", File.ReadAllText(Path.Combine(dir, "settings.json")));
        string log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Contains("a fault nobody caught", log);
        Assert.Contains(nameof(FailAfterFortyFrames), log); // the stack, not only the message
    }
}
