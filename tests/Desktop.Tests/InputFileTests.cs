/*
 * Feeds the game bad replay files and unusable recording paths and checks how it refuses them.
 * MakeReplay turns the name of a case into a file or path, and the theory runs the game headless
 * on it, then inspects the exit code, the error text and the data folder. Recording paths that
 * cannot be opened must be refused in the same way before play. A recording that opens but fails
 * while being written must instead leave the game running to its normal end.
 */
using System.Text;
using KTGF.Desktop;
using Xunit;

namespace KTGF.Tests;

/// <summary>
/// Replay files and recording paths are outside input: each bad one is refused before play with one short line
/// naming the file, the line and the fault, and exit code 1, within a time limit and a managed heap of 64 MB.
/// </summary>
public class InputFileTests
{
    private const string Header = "KTGF input 1\n";
    /// <summary>
    /// A valid frame line: a time step of about 1/60 s, then the screen's width and height. Cases
    /// that test a later line put it first, so that the later line is the only fault.
    /// </summary>
    private const string Frame = "f 0.016666668 540 960\n";

    // The child's managed heap may not grow past this: a file that made it read without end fails the test.
    private static readonly Dictionary<string, string> s_smallHeap = new() { ["DOTNET_GCHeapHardLimit"] = "0x4000000" };

    /// <summary>Writes the named bad replay into <paramref name="dir"/>; returns the path given to --replay.</summary>
    private static string MakeReplay(string kind, string dir)
    {
        string path = Path.Combine(dir, "bad.rec");
        // Kinds that are a short text are built here. Null means the kind needs something else and
        // is left to the second switch.
        string? text = kind switch
        {
            "header and seed, no frames" => Header + "seed 5\n",
            "a time step of 1e30" => Header + "seed 5\nf 1e30 540 960\n",
            "a time step that is NaN" => Header + "seed 5\nf NaN 540 960\n",
            "a seed past 32 bits" => Header + "seed 99999999999\n" + Frame,
            "a width past 32 bits" => Header + "seed 5\nf 0.016 99999999999 960\n",
            "a huge screen" => Header + "seed 5\nf 0.016 1000000 960\n",
            "a pointer index past 32 bits" => Header + "seed 5\n" + Frame + "p 99999999999 1 2 1\n",
            "a negative pointer index" => Header + "seed 5\n" + Frame + "p -1 1 2 1\n",
            "an infinite pointer position" => Header + "seed 5\n" + Frame + "p 0 Infinity 2 1\n",
            "a stick far past its range" => Header + "seed 5\n" + Frame + "g 3e38 0\n",
            "an event before any frame" => Header + "seed 5\nk 3 1\n" + Frame,
            "a truncated frame line" => Header + "seed 5\n" + Frame + "f 0.016 54",
            "no header" => "seed 5\n" + Frame,
            "binary garbage" => "\u0001\u0002\u00ff\u0000garbage",
            _ => null,
        };
        if (text is not null)
        {
            // No byte order mark is written, so the file begins with exactly the bytes of the text
            // and a case cannot be refused for its first line by accident.
            File.WriteAllText(path, text, new UTF8Encoding(false));
            return path;
        }
        switch (kind)
        {
            case "a 20 MB line":
                File.WriteAllText(path, Header + "seed 5\n" + Frame + new string('9', 20 << 20) + "\n");
                return path;
            case "/dev/zero": return "/dev/zero";
            case "an empty path": return "";
            case "a folder": return dir;
            case "a missing file": return Path.Combine(dir, "none.rec");
            // A kind that neither switch knows fails the test, so a misspelt case name cannot pass
            // as a refused file.
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("header and seed, no frames", "no frames", null)]
    [InlineData("a time step of 1e30", "time step", 3)]
    [InlineData("a time step that is NaN", "time step", 3)]
    [InlineData("a seed past 32 bits", "seed 99999999999 is out of range", 2)]
    [InlineData("a width past 32 bits", "screen width", 3)]
    [InlineData("a huge screen", "screen width 1000000 is out of range", 3)]
    [InlineData("a pointer index past 32 bits", "pointer index", 4)]
    [InlineData("a negative pointer index", "pointer index -1 is out of range", 4)]
    [InlineData("an infinite pointer position", "pointer x", 4)]
    [InlineData("a stick far past its range", "stick direction", 4)]
    [InlineData("an event before any frame", "before the first frame", 3)]
    [InlineData("a truncated frame line", "unexpected line", 4)]
    [InlineData("no header", "not an input recording", null)]
    [InlineData("binary garbage", "not an input recording", null)]
    [InlineData("a 20 MB line", "longer than 256 characters", 4)]
    [InlineData("/dev/zero", "longer than 256 characters", 1)]
    [InlineData("an empty path", "Could not read the replay", null)]
    [InlineData("a folder", "Could not read the replay", null)]
    [InlineData("a missing file", "Could not read the replay", null)]
    public void ABadReplayIsRefusedBeforePlayWithOneShortLine(string kind, string expected, int? line)
    {
        string dir = DesktopProcess.TempDir("replay-bad");
        string path = MakeReplay(kind, dir);
        // The data folder is a subfolder of its own, apart from the bad replay, so the last check
        // sees only what the game wrote.
        DesktopProcess.Result r = DesktopProcess.Run(new[] { "--headless", "--data-dir", Path.Combine(dir, "data"), "--replay", path },
            display: null, assetsRoot: GameWindowTests.RepoAssets, timeoutSeconds: 30, environment: s_smallHeap);

        Assert.True(r.ExitCode == DesktopApp.ExitNoStart, $"exit {r.ExitCode}: {r.Error}");
        // Exactly one non-empty line is allowed, so a stack trace or a second message fails the
        // test.
        string message = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, message, StringComparison.Ordinal);
        // Every string contains the empty string, so for an empty path the check looks for the two
        // quotes around it instead.
        Assert.Contains(path.Length > 0 ? path : "''", message, StringComparison.Ordinal);
        if (line is int n) Assert.Contains($"line {n}:", message, StringComparison.Ordinal);
        // The path is allowed for, since the message quotes it. The limit also shows that an
        // overlong line is not echoed back.
        Assert.InRange(message.Length, 1, 300 + path.Length);
        // A normal run leaves settings.json behind, so its absence shows that the refusal came
        // before play.
        Assert.False(File.Exists(Path.Combine(dir, "data", "settings.json")), "the game must not have started");
    }

    [Theory]
    [InlineData("an empty path")]
    [InlineData("a file under /proc")]
    [InlineData("a path under a regular file")]
    [InlineData("a folder")]
    public void ARecordingPathThatCanNotBeOpenedIsRefusedBeforePlay(string kind)
    {
        string dir = DesktopProcess.TempDir("record-bad");
        string file = Path.Combine(dir, "plain");
        File.WriteAllText(file, "x");
        // Each path fails for a different reason: it is empty, /proc takes no new files, a regular
        // file stands where a folder is needed, or the path is itself a folder.
        string path = kind switch
        {
            "an empty path" => "",
            "a file under /proc" => "/proc/ktgf-run.rec",
            "a path under a regular file" => Path.Combine(file, "run.rec"),
            _ => dir,
        };
        // The frame limit ends the run by itself if the path were accepted, so that mistake shows
        // as a wrong exit code and not as a timeout.
        DesktopProcess.Result r = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--frames", "60", "--data-dir", Path.Combine(dir, "data"), "--record", path },
            display: null, assetsRoot: GameWindowTests.RepoAssets, timeoutSeconds: 30, environment: s_smallHeap);

        Assert.True(r.ExitCode == DesktopApp.ExitNoStart, $"exit {r.ExitCode}: {r.Error}");
        string message = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The path is quoted even when empty, so that case expects two quotes with nothing between
        // them.
        Assert.StartsWith($"Could not open the recording '{path}'", message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, "data", "settings.json")), "the game must not have started");
    }

    /// <summary>
    /// Unlike the paths above, this one opens without trouble and fails only when data is written,
    /// so the failure arrives during play.
    /// </summary>
    [Fact]
    public void ARecordingThatFailsMidRunStopsWithOneErrorAndTheGamePlaysOnAndSaves()
    {
        // Where the device does not exist, the test returns at once and counts as passed without
        // checking anything.
        if (!File.Exists("/dev/full")) return; // a device whose every write fails as a full disk's would
        string dir = DesktopProcess.TempDir("record-full");
        string data = Path.Combine(dir, "data");
        DesktopProcess.Result r = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--frames", "600", "--data-dir", data, "--record", "/dev/full" },
            display: null, assetsRoot: GameWindowTests.RepoAssets, timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        // Only lines marked [ERROR] are counted, so warnings may appear beside it. One such line
        // over 600 frames shows that the failure is not reported again for each frame.
        string error = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("[ERROR]", StringComparison.Ordinal));
        Assert.Contains("The recording '/dev/full' stopped", error, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the settings were not saved");
        // The log proves that a level was reached, which a clean exit and saved settings alone
        // would not show.
        Assert.Contains(DesktopApp.LevelReadyMessage, File.ReadAllText(Path.Combine(data, "game.log")));
    }
}
