using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using KTGF.Desktop;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// The real game in a window under Xvfb, played through the X server with xdotool as a player would:
/// keys steer, Escape pauses and resumes, the developer keys do nothing outside developer mode, and
/// the pause panel's Quit ends the run with a saved profile and a report, and a newcomer finds the
/// market by the guide arrow.
/// </summary>
public class PlayerInputWindowTests
{
    /// <summary>Frames between taps a player would make one after another.</summary>
    private const int Apart = 20;

    private static string RepoAssets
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

    [XdotoolWindowFact]
    public void KeysSteerEscapePausesAndResumesDeveloperKeysSleepAndQuitSaves()
    {
        string display = VirtualDisplay.Display!;
        string dir = DesktopProcess.TempDir("keys");
        string report = Path.Combine(dir, "r.json");
        string log = Path.Combine(dir, "game.log");
        using DesktopProcess.Running run = DesktopProcess.Start(
            new[] { "--window", "540x960", "--frames", "20000", "--data-dir", dir, "--language", "English" }.Concat(LiveReport.Args(report)).ToArray(), display, RepoAssets);
        var live = new LiveReport(report, run);

        WaitForLog(log, DesktopApp.LevelReadyMessage, run);
        string window = Xdotool(display, $"search --sync --pid {run.Process.Id}").Split('\n')[0].Trim();
        Assert.NotEmpty(window);

        // A quick tap of M (down and up inside one frame) reaches the game, but M is a developer key.
        Xdotool(display, $"key --window {window} m");
        Xdotool(display, $"keydown --window {window} w");
        live.WaitFrames(90);
        Xdotool(display, $"keyup --window {window} w");

        // Taps a player's distance apart, in frames (a loaded machine may read taps that come together in one frame).
        live.WaitFrames(Apart);
        Xdotool(display, $"key --window {window} Escape");
        WaitForLog(log, "Game paused.", run);
        live.WaitFrames(Apart);
        Xdotool(display, $"key --window {window} Escape");
        WaitForLog(log, "Game resumed.", run);
        live.WaitFrames(Apart);
        Xdotool(display, $"key --window {window} Escape");
        WaitForLog(log, "Game paused.", run, occurrence: 2);

        // Save & Quit where the game says it is; the pointer rests there a few frames before the press and the release.
        (int qx, int qy) = live.Button("PauseForm", "quit", "Quit moved: the pause panel shows no Quit button");
        Xdotool(display, $"mousemove --window {window} {qx} {qy}");
        live.WaitFrames(3);
        Xdotool(display, $"mousedown --window {window} 1");
        live.WaitFrames(3);
        Xdotool(display, $"mouseup --window {window} 1");
        DesktopProcess.Result result = run.Wait(60);
        Assert.True(result.ExitCode == 0, result.Error);

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement r = doc.RootElement;
        Assert.True(r.GetProperty("frames").GetInt32() < 20000, "the run did not end by Quit");
        Assert.True(r.GetProperty("paused").GetBoolean());
        Assert.False(r.GetProperty("devMode").GetBoolean());
        Assert.False(r.GetProperty("fullscreen").GetBoolean());
        Assert.Equal("keyboard", r.GetProperty("lastInputDevice").GetString());
        double z = r.GetProperty("playerPosition").GetProperty("z").GetDouble();
        Assert.True(z > 2.0, $"holding W moved the boat only to z = {z}");
        Assert.Equal(0, r.GetProperty("profile").GetProperty("Gold").GetInt32());
        Assert.Contains("\"Setting.MusicVolume\"", File.ReadAllText(Path.Combine(dir, "settings.json")));
    }

    [XdotoolWindowFact]
    public void InDeveloperModeAQuickTapOfMAddsGoldAndAQuickClickOnQuitEndsTheRun()
    {
        string display = VirtualDisplay.Display!;
        string dir = DesktopProcess.TempDir("devkeys");
        string report = Path.Combine(dir, "r.json");
        string log = Path.Combine(dir, "game.log");
        using DesktopProcess.Running run = DesktopProcess.Start(
            new[] { "--dev", "--window", "540x960", "--frames", "20000", "--data-dir", dir }.Concat(LiveReport.Args(report)).ToArray(), display, RepoAssets);
        var live = new LiveReport(report, run);
        WaitForLog(log, DesktopApp.LevelReadyMessage, run);
        string window = Xdotool(display, $"search --sync --pid {run.Process.Id}").Split('\n')[0].Trim();
        // xdotool's key is a press and a release back to back: both land inside one frame.
        Xdotool(display, $"key --window {window} m");
        // The pause turns the developer keys off, so it must not come in M's frame.
        live.WaitFrames(Apart);
        Xdotool(display, $"key --window {window} Escape");
        WaitForLog(log, "Game paused.", run);
        // A quick click through the server (press and release back to back, inside one frame) on Quit.
        (int qx, int qy) = live.Button("PauseForm", "quit", "Quit moved: the pause panel shows no Quit button");
        Xdotool(display, $"mousemove --window {window} {qx} {qy}");
        live.WaitFrames(3);
        Xdotool(display, "click 1");
        DesktopProcess.Result result = run.Wait(30);
        Assert.True(result.ExitCode == 0, result.Error);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("devMode").GetBoolean());
        Assert.Equal(900000, doc.RootElement.GetProperty("profile").GetProperty("Gold").GetInt32());
    }

    [XdotoolWindowFact]
    public void F11AndAltEnterToggleFullscreenLosingTheFocusPausesAndTheNextStartComesBackFullscreen()
    {
        string display = VirtualDisplay.Display!;
        string dir = DesktopProcess.TempDir("fullscreen");
        string report = Path.Combine(dir, "r.json");
        using (DesktopProcess.Running run = DesktopProcess.Start(new[] { "--frames", "900", "--data-dir", dir }.Concat(LiveReport.Args(report)).ToArray(), display, RepoAssets))
        {
            var live = new LiveReport(report, run);
            WaitForLog(Path.Combine(dir, "game.log"), DesktopApp.LevelReadyMessage, run);
            string window = Xdotool(display, $"search --sync --pid {run.Process.Id}").Split('\n')[0].Trim();
            Xdotool(display, $"key --window {window} F11");
            WaitForLog(Path.Combine(dir, "game.log"), "Fullscreen on.", run);
            // Quick presses of Alt+Enter, each inside a frame or split over two: off with the left Alt and the
            // main Enter, on again with the right Alt and the number pad's.
            live.WaitFrames(Apart);
            Xdotool(display, $"key --window {window} alt+Return");
            WaitForLog(Path.Combine(dir, "game.log"), "Fullscreen off.", run);
            live.WaitFrames(Apart);
            Xdotool(display, $"key --window {window} Alt_R+KP_Enter");
            WaitForLog(Path.Combine(dir, "game.log"), "Fullscreen on.", run, occurrence: 2);
            // Focus to the game's window, then away to the root window: the level pauses.
            Xdotool(display, $"windowfocus --sync {window}");
            live.WaitFrames(Apart);
            Xdotool(display, $"windowfocus {RootWindow(display)}");
            WaitForLog(Path.Combine(dir, "game.log"), "Game paused.", run);
            DesktopProcess.Result result = run.Wait(60);
            Assert.True(result.ExitCode == 0, result.Error);
        }
        using (JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report)))
        {
            Assert.True(doc.RootElement.GetProperty("fullscreen").GetBoolean());
            Assert.True(doc.RootElement.GetProperty("paused").GetBoolean());
        }

        // The screen of the test display is 1280 × 1024: a fullscreen picture has its size.
        string shot = Path.Combine(dir, "again.png");
        DesktopProcess.Result again = DesktopProcess.Run(new[] { "--frames", "30", "--data-dir", dir, "--screenshot", shot }, display, RepoAssets);
        Assert.True(again.ExitCode == 0, again.Error);
        PngImage pic = PngImage.Load(shot);
        Assert.Equal((1280, 1024), (pic.Width, pic.Height));
    }

    /// <summary>
    /// A newcomer on a fresh profile, by keys alone: sails up into the fish ahead and about until the deck is
    /// full, then holds the keys of the way the guide arrow points (as the log tells it, the way a player
    /// reads it on screen) until the sale. The run is recorded, and its replay sells too.
    /// </summary>
    [XdotoolWindowFact]
    public void ANewcomerWhoFollowsTheArrowByKeysSellsWithinTwentySecondsOfAFullDeck()
    {
        string display = VirtualDisplay.Display!;
        string dir = DesktopProcess.TempDir("newcomer");
        string data = Path.Combine(dir, "d");
        string recording = Path.Combine(dir, "run.rec");
        string log = Path.Combine(data, "game.log");
        string liveReport = Path.Combine(dir, "live.json");
        using DesktopProcess.Running run = DesktopProcess.Start(
            new[] { "--frames", "100000", "--data-dir", data, "--record", recording, "--language", "English" }.Concat(LiveReport.Args(liveReport)).ToArray(), display, RepoAssets);
        var live = new LiveReport(liveReport, run);
        WaitForLog(log, DesktopApp.LevelReadyMessage, run);
        string window = Xdotool(display, $"search --sync --pid {run.Process.Id}").Split('\n')[0].Trim();
        var held = new HashSet<string>();
        void Hold(params string[] keys)
        {
            foreach (string k in held.Where(k => !keys.Contains(k)).ToArray()) { Xdotool(display, $"keyup --window {window} {k}"); held.Remove(k); }
            foreach (string k in keys.Where(k => !held.Contains(k))) { Xdotool(display, $"keydown --window {window} {k}"); held.Add(k); }
        }
        Assert.Contains("Guide step shown: steer", ReadLog(log));

        var clock = Stopwatch.StartNew();
        Hold("w");
        live.WaitFrames(96);
        string[][] sweep = { new[] { "a" }, new[] { "w", "d" }, new[] { "d" }, new[] { "s", "a" }, new[] { "a" }, new[] { "w" }, new[] { "d" }, new[] { "s" } };
        for (int i = 0; !ReadLog(log).Contains("Guide step shown: deckFull") && !ReadLog(log).Contains("Guide step shown: sell"); i++)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 120, "the deck never filled");
            Hold(sweep[i % sweep.Length]);
            live.WaitFrames(54);
        }
        var ways = new Dictionary<string, string[]>
        {
            ["right"] = new[] { "d" }, ["up-right"] = new[] { "w", "d" }, ["up"] = new[] { "w" }, ["up-left"] = new[] { "w", "a" },
            ["left"] = new[] { "a" }, ["down-left"] = new[] { "s", "a" }, ["down"] = new[] { "s" }, ["down-right"] = new[] { "s", "d" },
        };
        clock.Restart();
        while (!ReadLog(log).Contains("Guide step done: sell") && clock.Elapsed.TotalSeconds < 40)
        {
            MatchCollection arrow = Regex.Matches(ReadLog(log), @"Guide arrow points ([a-z-]+)\.");
            if (arrow.Count > 0) Hold(ways[arrow[^1].Groups[1].Value]);
            live.WaitFrames(LiveReport.Every);
        }
        Hold();
        // A quit that saves and closes the recording.
        using (Process.Start("kill", $"-TERM {run.Process.Id}")) { }
        Assert.True(run.Wait(60).ExitCode == 0);

        string text = ReadLog(log);
        Match full = Regex.Match(text, @"Guide step shown: (?:deckFull|sell) at ([0-9.]+) s\.");
        Match sold = Regex.Match(text, @"Guide step done: sell at ([0-9.]+) s\.");
        Assert.True(sold.Success, "no sale: " + string.Join(" | ", text.Split('\n').Where(l => l.Contains("Guide")).TakeLast(8)));
        double seconds = double.Parse(sold.Groups[1].Value, CultureInfo.InvariantCulture) - double.Parse(full.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(seconds <= 20.0, $"the sale came {seconds:0.0} s after the deck was full");

        string report = Path.Combine(dir, "replay.json");
        DesktopProcess.Result replay = DesktopProcess.Run(new[] { "--headless", "--replay", recording, "--data-dir", Path.Combine(dir, "replay"), "--report", report }, null, RepoAssets);
        Assert.True(replay.ExitCode == 0, replay.Error);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("fishSold").GetInt32() > 0, "the replay sold nothing");
        Assert.Contains("sell", doc.RootElement.GetProperty("guideDone").EnumerateArray().Select(e => e.GetString()));
    }

    private static string ReadLog(string log)
    {
        if (!File.Exists(log)) return "";
        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd();
    }

    internal static void WaitForLog(string log, string line, DesktopProcess.Running run, int occurrence = 1, int seconds = 30)
    {
        LiveReport.Until(log, () =>
        {
            string text = ReadLog(log);
            int count = 0;
            for (int at = text.IndexOf(line, StringComparison.Ordinal); at >= 0; at = text.IndexOf(line, at + 1, StringComparison.Ordinal)) count++;
            return count >= occurrence;
        }, $"\"{line}\" (x{occurrence}) never appeared in {log}", run, seconds);
    }

    private static string RootWindow(string display)
    {
        var psi = new ProcessStartInfo("xwininfo", "-root") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        // "xwininfo: Window id: 0x50d (the root window) ..."
        int at = output.IndexOf("Window id: ", StringComparison.Ordinal);
        Assert.True(at >= 0, "xwininfo gave no root window id");
        return output[(at + 11)..].Split(' ', 2)[0];
    }

    internal static string Xdotool(string display, string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException($"xdotool {arguments}"); }
        Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
