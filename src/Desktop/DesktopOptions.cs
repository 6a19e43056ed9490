/*
 * Turns the command line into one DesktopOptions object and holds the help text. Parse walks the
 * arguments once from left to right, and flags that take a value fetch it through Value, which
 * moves the shared index past it. Folder, Size and Int then check or convert that text, and a bad
 * command line leaves by FormatException with a message naming the flag. When a flag is repeated,
 * the last one wins. HelpWithPaths extends the constant text with what is only known at run time,
 * the data folder and the stored key bindings.
 */
using System.Globalization;

namespace KTGF.Desktop;

/// <summary>The program's command-line flags.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Initial value of Scene, so a run without --scene boots this one.
    /// </summary>
    public const string DefaultScene = "Assets/GameMain/Scenes/Launcher.scene";

    public bool Headless { get; set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>
    /// Null when no seed was given, which keeps 0 and negative numbers usable as real seeds.
    /// </summary>
    public int? Seed { get; set; }
    /// <summary>
    /// Null leaves the framework's own folder in force; otherwise DesktopServices.ConfigureSwitches
    /// makes it a full path, so a relative one counts from the current directory.
    /// </summary>
    public string? DataDirectory { get; set; }
    /// <summary>
    /// Kept as typed: the name is matched later in DesktopServices.ConfigureSwitches, ignoring
    /// case, and an unknown one there logs a warning instead of ending the run as a bad command
    /// line.
    /// </summary>
    public string? Language { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? ReportPath { get; set; }

    /// <summary>Also writes the report every this many frames while the run goes on (0: only at exit).</summary>
    public int ReportEvery { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>
    /// Only true has an effect: DesktopServices.ConfigureSwitches sets the override when this is on
    /// and otherwise leaves it untouched.
    /// </summary>
    public bool EditorResources { get; set; }
    public string? RecordPath { get; set; }
    public string? ReplayPath { get; set; }

    /// <summary>An asset name ("Assets/GameMain/...scene") or a path to a scene file.</summary>
    public string Scene { get; set; } = DefaultScene;

    /// <summary>
    /// Setting this does not stop Parse, so an unknown flag after --help still throws.
    /// </summary>
    public bool Help { get; set; }

    /// <summary>Developer mode: the developer keys and the debug overlay act.</summary>
    public bool Dev { get; set; }

    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; set; }

    /// <summary>Testing the sound's feed: the main thread stalls this long every two seconds in play (0: never).</summary>
    public int StallMs { get; set; }

    /// <summary>Testing the mix's headroom: this many coin sounds start at once, at full volume, every five seconds in play.</summary>
    public int CoinBurst { get; set; }
    /// <summary>The window's client size for this run, in place of the stored or first placement (<c>--window WxH</c>).</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>
    /// Written by hand, so a flag added to or changed in Parse needs its line here too, and the 360
    /// must match the limit in Size. The indent of the closing quotes is cut from each line, so no
    /// text line may start further left than they do.
    /// </summary>
    public const string HelpText = """
        Blade Boat: steer a boat ringed by spinning blades, catch fish, sell them, buy upgrades.

        usage: KTGF.Desktop [flags]

        flags:
          --headless           no window and no GPU; the same frame loop at a fixed 1/60 s
          --frames N           quit after N frames
          --seed N             seed of the shared random generator
          --data-dir DIR       where settings, profile, logs and analytics go
          --language NAME      device language for this run (English, ChineseSimplified); a language
                               chosen in the pause panel is stored and wins
          --screenshot FILE    PNG of the last frame (window only)
          --report FILE        JSON report at exit
          --report-every N     also rewrite the report every N frames while running (with --report)
          --autoplay           a bot plays through the joystick
          --dev                developer mode (also: environment variable BLADEBOAT_DEV=1)
          --verbose            every log line on the console (default: warnings and errors only)
          --record FILE        write the run's seed and input per frame to FILE
          --replay FILE        play a recorded run back (its seed, input and time steps)
          --editor-resources   editor resource mode (no asset manifest check)
          --scene ASSET        the scene to boot (asset name or file path)
          --window WxH         open the window at this size, centred (e.g. 1920x1080; at least 360 a side)
          --help               this text

        testing switches:
          --stall MS           the main thread stalls MS milliseconds every 2 s in play
          --coin-burst N       N coin sounds start at once at full volume every 5 s in play

        controls:
          mouse / touch        press anywhere on the sea and drag to steer; click buttons
          W A S D / arrows     steer (the letters can be rebound: pause panel, Controls)
          gamepad              left stick or d-pad steers, Start acts as Escape
          Escape               closes the open form; else the pause panel: sound, graphics, controls and
                               accessibility options, resume, quit
          F11 / Alt+Enter      borderless fullscreen on and off (either Alt, either Enter)

        developer keys (only in developer mode: --dev or BLADEBOAT_DEV=1):
          ` or F1              debug overlay (frame rate, last log lines)
          U                    open the upgrade form
          M                    add 900,000 gold
          E                    raise every upgrade track by a section and evolve
          H                    show the blades' full-boat look
          F                    fish areas follow the boat (in levels that allow it)

        exit codes:
          0                    the run ended and its progress is saved
          1                    could not start: no content, a refused replay file or recording path,
                               no window, a refused boot scene; or the report could not be written
          2                    a bad command line
          3                    stopped on an unhandled exception (the progress was saved if it could be)
          4                    another copy of the game runs on the same data folder
          5                    quit while progress could not be saved (a full disk, a read-only folder)

        where things go (the data folder: --data-dir DIR, else ~/.local/share/BladeBoat on Linux,
        %LOCALAPPDATA%\BladeBoat on Windows):
          settings.json        settings, window placement and the saved profile
          game.log             every log line of the last run
        """;

    /// <summary>The help text with this machine's data folder and the key bindings stored there added.</summary>
    public static string HelpWithPaths() =>
        HelpText + Environment.NewLine + "  data folder here:    " + KTGF.Framework.FrameworkPaths.DataDirectory
        + Environment.NewLine + Environment.NewLine + "keys in force (from the settings in the data folder):" + Environment.NewLine
        + KeyBindings.Describe(StoredSettings.Peek(GameSettings.KeyBindings.Key) ?? "");

    /// <summary>Reads the flags; throws <see cref="FormatException"/> with a message for the user on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Copied before Value moves the index, so the converters' messages name the flag and
            // not its value.
            string a = args[i];
            // Matches whole arguments with their exact case, so --Dev or --frames=5 ends in the
            // default branch as unknown.
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--editor-resources": o.EditorResources = true; break;
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--dev": o.Dev = true; break;
                case "--verbose": o.Verbose = true; break;
                // A typed 0 is refused; running without a limit is had by leaving the flag out,
                // which keeps the property's 0.
                case "--frames": o.Frames = Int(a, Value(args, ref i), min: 1); break;
                // The lowest int as minimum switches the range check off, so negative seeds pass.
                case "--seed": o.Seed = Int(a, Value(args, ref i), min: int.MinValue); break;
                case "--data-dir": o.DataDirectory = Folder(a, Value(args, ref i)); break;
                case "--language": o.Language = Value(args, ref i); break;
                case "--screenshot": o.ScreenshotPath = Value(args, ref i); break;
                case "--report": o.ReportPath = Value(args, ref i); break;
                case "--report-every": o.ReportEvery = Int(a, Value(args, ref i), min: 1); break;
                case "--scene": o.Scene = Value(args, ref i); break;
                case "--record": o.RecordPath = Value(args, ref i); break;
                case "--replay": o.ReplayPath = Value(args, ref i); break;
                case "--stall": o.StallMs = Int(a, Value(args, ref i), min: 1); break;
                case "--coin-burst": o.CoinBurst = Int(a, Value(args, ref i), min: 1); break;
                case "--window": o.WindowSize = Size(a, Value(args, ref i)); break;
                default: throw new FormatException($"unknown flag '{a}' (see --help)");
            }
        }
        return o;
    }

    /// <summary>
    /// Returns the argument after the flag and leaves the index on it, so the loop's own step goes
    /// on to the next flag. With "--frames 60 --dev", the index goes from 0 to 1 here and the loop
    /// continues at 2.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // A following flag counts as a missing value, so "--report --dev" fails instead of writing
        // to a file called --dev. Only the double dash is refused, which lets "--seed -5" through.
        // The index has not moved yet, so the message names the flag.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{args[i]} needs a value (see --help)");
        return args[++i];
    }

    private static string Folder(string flag, string text)
    {
        // Value lets an empty argument through, as a quoted but unset shell variable gives, and
        // Path.GetFullPath would later throw on it.
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException($"{flag} needs a folder, got an empty value");
        return text;
    }

    private static (int, int) Size(string flag, string text)
    {
        // "1280x720" gives two parts; "1280" gives one and "1x2x3" three, and both are refused by
        // the length test.
        string[] parts = text.Split('x', 'X');
        // NumberStyles.None takes digits only, so signs and inner spaces such as "1280 x 720"
        // fail, as does a number too large for an int. The 360 equals DesktopWindow.MinWidth and
        // MinHeight and has to change along with them.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 360 && h >= 360)
            return (w, h);
        throw new FormatException($"{flag} needs a size such as 1280x720, at least 360 a side, got '{text}'");
    }

    private static int Int(string flag, string text, int min)
    {
        // Allows a leading sign and surrounding spaces, but "1.5", "1,000" and numbers beyond the
        // int range fail. The message states the bound only for a minimum of 1, so a flag with
        // another minimum needs its own wording.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new FormatException($"{flag} needs a whole number{(min == 1 ? " of at least 1" : "")}, got '{text}'");
        return v;
    }
}
