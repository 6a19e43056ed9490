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

    /// <summary>Longest line a recording may hold; a recorder's longest is about 60 characters.</summary>
    public const int MaxLineLength = 256;

    /// <summary>Most frames a recording may hold: a day of play at 60 frames a second.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    /// <summary>Most input events a recording may hold.</summary>
    public const int MaxEvents = 2 * MaxFrames;

    /// <summary>Longest time step a frame may have recorded (the window caps its own at 0.1 s).</summary>
    public const float MaxStep = 1f;

    /// <summary>Widest and tallest screen a frame may have recorded.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>Largest stick axis a recording may hold.</summary>
    public const float MaxStickAxis = 2f;

    /// <summary>Highest finger index a pointer report may name.</summary>
    public const int MaxPointerIndex = 31;

    private const int MaxLines = MaxFrames + MaxEvents + 16;

    // A quote of a bad line in a message is cut here: the message stays one short line.
    private const int QuoteLength = 100;

    /// <summary>
    /// Reads a recording; throws <see cref="FormatException"/> with one short line naming the file, the line
    /// and the fault. The file is outside input: every number is range-checked, a line or a file too long
    /// for a recording is refused as soon as it is seen, so a hostile file costs bounded time and memory.
    /// </summary>
    public static InputReplay Load(string path)
    {
        using var reader = new StreamReader(path);
        var line = new char[MaxLineLength];
        int lineNumber = 0;
        int length = ReadLine(reader, line, path, ++lineNumber);
        if (length < 0 || !line.AsSpan(0, length).SequenceEqual(InputRecorder.Header))
            throw new FormatException($"{path}: not an input recording (no \"{InputRecorder.Header}\" line)");
        int seed = 0;
        bool seeded = false, dev = false;
        var dt = new List<float>();
        var width = new List<int>();
        var height = new List<int>();
        var first = new List<int>();
        var events = new List<Event>();
        Span<Range> parts = stackalloc Range[6];
        while ((length = ReadLine(reader, line, path, ++lineNumber)) >= 0)
        {
            // Blank lines are allowed, but not without end.
            if (lineNumber > MaxLines) throw new FormatException($"{path}, line {lineNumber}: more than {MaxLines} lines");
            if (length == 0) continue;
            ReadOnlySpan<char> text = line.AsSpan(0, length);
            int count = text.Split(parts, ' ');
            ReadOnlySpan<char> kind = text[parts[0]];
            try
            {
                if (kind is "dev" && count == 2) dev = Bit(text[parts[1]]);
                else if (kind is "seed" && count == 2)
                {
                    seed = Int(text[parts[1]], "the seed", int.MinValue, int.MaxValue);
                    seeded = true;
                }
                else if (kind is "f" && count == 4)
                {
                    if (dt.Count == MaxFrames) throw new FormatException($"more than {MaxFrames} frames (a day of play)");
                    float step = Float(text[parts[1]], "the time step");
                    if (!(step > 0f && step <= MaxStep)) throw new FormatException($"the time step must be positive and at most {MaxStep} s");
                    dt.Add(step);
                    width.Add(Int(text[parts[2]], "the screen width", 1, MaxScreenSide));
                    height.Add(Int(text[parts[3]], "the screen height", 1, MaxScreenSide));
                    first.Add(events.Count);
                }
                else if (kind is "k" or "g" or "p" && dt.Count > 0)
                {
                    if (events.Count == MaxEvents) throw new FormatException($"more than {MaxEvents} input events");
                    events.Add(ReadEvent(kind, text, parts, count));
                }
                else throw new FormatException(dt.Count == 0 && kind is "k" or "g" or "p" ? "an input event before the first frame" : "unexpected line");
            }
            catch (FormatException e)
            {
                throw new FormatException($"{path}, line {lineNumber}: {e.Message}: \"{Quote(text)}\"", e);
            }
        }
        if (!seeded) throw new FormatException($"{path}: no seed line");
        if (dt.Count == 0) throw new FormatException($"{path}: no frames (no \"f\" line)");
        return new InputReplay(seed, dt, width, height, first, events) { DevMode = dev };
    }

    private static Event ReadEvent(ReadOnlySpan<char> kind, ReadOnlySpan<char> text, ReadOnlySpan<Range> parts, int count)
    {
        if (kind is "k" && count == 3)
        {
            int key = Int(text[parts[1]], "the key", 0, int.MaxValue);
            if (!Enum.IsDefined((Key)key)) throw new FormatException($"unknown key {key}");
            return new Event(key, isKey: true, Bit(text[parts[2]]), default);
        }
        if (kind is "g" && count == 3)
        {
            // A stick reports about unit length at most; far beyond it is no device's report.
            var direction = new Vector2(Float(text[parts[1]], "the stick x"), Float(text[parts[2]], "the stick y"));
            if (MathF.Abs(direction.X) > MaxStickAxis || MathF.Abs(direction.Y) > MaxStickAxis)
                throw new FormatException($"the stick direction ({direction.X}, {direction.Y}) is out of range (−{MaxStickAxis} … {MaxStickAxis})");
            return new Event(0, isKey: false, down: false, direction, isGamepad: true);
        }
        if (kind is "p" && count == 5)
        {
            int index = Int(text[parts[1]], "the pointer index", 0, MaxPointerIndex);
            var position = new Vector2(Float(text[parts[2]], "the pointer x"), Float(text[parts[3]], "the pointer y"));
            return new Event(index, isKey: false, Bit(text[parts[4]]), position);
        }
        throw new FormatException("unexpected line");
    }

    /// <summary>The next line into <paramref name="line"/>, its length, or −1 at the end; a line too long is refused.</summary>
    private static int ReadLine(StreamReader reader, char[] line, string path, int lineNumber)
    {
        int length = 0;
        while (true)
        {
            int c = reader.Read();
            if (c < 0) return length > 0 ? length : -1;
            if (c == '\n') break;
            if (length == line.Length)
                throw new FormatException($"{path}, line {lineNumber}: longer than {MaxLineLength} characters: \"{Quote(line)}\"");
            line[length++] = (char)c;
        }
        if (length > 0 && line[length - 1] == '\r') length--;
        return length;
    }

    /// <summary>The start of a bad line for a message: at most 100 characters, control characters shown as '?'.</summary>
    private static string Quote(ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, QuoteLength);
        var quote = new char[n];
        for (int i = 0; i < n; i++) quote[i] = char.IsControl(text[i]) ? '?' : text[i];
        return n < text.Length ? new string(quote) + "…" : new string(quote);
    }

    private static int Int(ReadOnlySpan<char> s, string what, int min, int max)
    {
        if (!long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
            throw new FormatException($"{what} is not a whole number");
        if (v < min || v > max) throw new FormatException($"{what} {v} is out of range ({min} … {max})");
        return (int)v;
    }

    private static float Float(ReadOnlySpan<char> s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"{what} is not a finite number");
        return v;
    }

    private static bool Bit(ReadOnlySpan<char> s) => s switch { "1" => true, "0" => false, _ => throw new FormatException($"'{Quote(s)}' is not 0 or 1") };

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
