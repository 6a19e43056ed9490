/*
 * Turns a recorded text file back into live input, so a run can be played again frame by frame.
 * Load parses the lines into lists, and the private constructor freezes them into parallel arrays
 * indexed by frame, with one flat event array shared by the frames. BeginFrame then walks those
 * arrays through a single cursor, pushing screen size and events into the world it is given. The
 * replay only moves forward, so playing a recording again takes a fresh Load.
 */
using System.Globalization;
using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// A recording made by <see cref="InputRecorder"/>, read whole at load; <see cref="BeginFrame"/> feeds each
/// frame's input to the input state and gives the frame's recorded time step and screen size.
/// </summary>
public sealed class InputReplay
{
    private readonly float[] _dt;
    /// <summary>
    /// _firstEvent holds one entry more than the other frame arrays, so frame i owns events
    /// _firstEvent[i] up to, but not including, _firstEvent[i + 1].
    /// </summary>
    private readonly int[] _width, _height, _firstEvent;
    private readonly Event[] _events;
    private int _next;

    /// <summary>
    /// One shape for three kinds of report: Index is a key number or a pointer index, and Position
    /// is a screen point or, for the gamepad, a stick direction. Fields a kind does not use stay at
    /// zero or false.
    /// </summary>
    private readonly struct Event(int index, bool isKey, bool down, Vector2 position, bool isGamepad = false)
    {
        public readonly int Index = index;
        public readonly bool IsKey = isKey, Down = down, IsGamepad = isGamepad;
        public readonly Vector2 Position = position;
    }

    private InputReplay(int seed, List<float> dt, List<int> width, List<int> height, List<int> first, List<Event> events)
    {
        Seed = seed;
        _dt = dt.ToArray();
        _width = width.ToArray();
        _height = height.ToArray();
        // The closing entry gives the last frame an end. Three frames with 2, 0 and 1 events
        // arrive as 0, 2, 2 and become 0, 2, 2, 3. This must come before the list is copied.
        first.Add(events.Count);
        _firstEvent = first.ToArray();
        _events = events.ToArray();
    }

    public int Seed { get; }

    /// <summary>Whether the run was recorded in developer mode.</summary>
    public bool DevMode { get; private init; }

    /// <summary>Frames recorded.</summary>
    public int FrameCount => _dt.Length;

    /// <summary>Frames played so far.</summary>
    public int Played => _next;

    public bool Finished => _next >= _dt.Length;

    /// <summary>Reads a recording; throws <see cref="FormatException"/> naming the line of a malformed one.</summary>
    public static InputReplay Load(string path)
    {
        using var reader = new StreamReader(path);
        if (reader.ReadLine() != InputRecorder.Header) throw new FormatException($"{path}: not an input recording (no \"{InputRecorder.Header}\" line)");
        int seed = 0;
        bool seeded = false, dev = false;
        var dt = new List<float>();
        var width = new List<int>();
        var height = new List<int>();
        var first = new List<int>();
        var events = new List<Event>();
        int lineNumber = 1;
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNumber++;
            // Blank lines are skipped after being counted, so line numbers in errors match the
            // file.
            if (line.Length == 0) continue;
            string[] parts = line.Split(' ');
            try
            {
                switch (parts[0])
                {
                    // A known tag with the wrong number of fields fails its guard and falls to the
                    // default case, which rejects the line.
                    case "dev" when parts.Length == 2:
                        dev = Bit(parts[1]);
                        break;
                    case "seed" when parts.Length == 2:
                        seed = Int(parts[1]);
                        seeded = true;
                        break;
                    case "f" when parts.Length == 4:
                        float step = Float(parts[1]);
                        // Written as a negated comparison so that NaN, which compares false with
                        // everything, is refused as well.
                        if (!(step > 0f) || float.IsInfinity(step)) throw new FormatException("the time step must be positive");
                        dt.Add(step);
                        width.Add(Int(parts[2]));
                        height.Add(Int(parts[3]));
                        // Events belong to the latest frame line above them, so the frame's start
                        // is the event count at this moment. The dt.Count guards below refuse
                        // events that come before any frame.
                        first.Add(events.Count);
                        break;
                    case "k" when parts.Length == 3 && dt.Count > 0:
                        int key = Int(parts[1]);
                        // InputState.SetKey uses the number as an array index, so an undeclared
                        // key is refused at load rather than met during play.
                        if (!Enum.IsDefined((Key)key)) throw new FormatException($"unknown key {key}");
                        events.Add(new Event(key, isKey: true, Bit(parts[2]), default));
                        break;
                    case "g" when parts.Length == 3 && dt.Count > 0:
                        events.Add(new Event(0, isKey: false, down: false, new Vector2(Float(parts[1]), Float(parts[2])), isGamepad: true));
                        break;
                    case "p" when parts.Length == 5 && dt.Count > 0:
                        events.Add(new Event(Int(parts[1]), isKey: false, Bit(parts[4]), new Vector2(Float(parts[2]), Float(parts[3]))));
                        break;
                    default:
                        throw new FormatException("unexpected line");
                }
            }
            catch (FormatException e)
            {
                throw new FormatException($"{path}, line {lineNumber}: {e.Message}: \"{line}\"", e);
            }
        }
        // The seed is required, while a missing dev line just leaves developer mode off.
        if (!seeded) throw new FormatException($"{path}: no seed line");
        return new InputReplay(seed, dt, width, height, first, events) { DevMode = dev };
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Invariant culture keeps "0.5" readable on machines whose locale writes a decimal comma.
    /// </summary>
    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool Bit(string s) => s switch { "1" => true, "0" => false, _ => throw new FormatException($"'{s}' is not 0 or 1") };

    /// <summary>
    /// Feeds the next frame's recorded input and sets the screen to its recorded size; returns the frame's
    /// time step, or false when the recording is over.
    /// </summary>
    public bool BeginFrame(World world, out float deltaSeconds)
    {
        deltaSeconds = 0f;
        if (Finished) return false;
        int frame = _next++;
        deltaSeconds = _dt[frame];
        world.Screen.Width = _width[frame];
        world.Screen.Height = _height[frame];
        InputState input = world.Input;
        for (int i = _firstEvent[frame]; i < _firstEvent[frame + 1]; i++)
        {
            Event e = _events[i];
            // The gamepad test comes first because such events also have IsKey false and would
            // otherwise be taken for pointer reports.
            if (e.IsGamepad) input.SetGamepadDirection(e.Position);
            else if (e.IsKey) input.SetKey((Key)e.Index, e.Down);
            else input.SetPointer(e.Index, e.Position, e.Down);
        }
        return true;
    }
}
