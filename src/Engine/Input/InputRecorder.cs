using System.Globalization;
using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// Writes a run's input as a text file that <see cref="InputReplay"/> plays back: a header with the seed
/// (and <c>dev 1</c> for a run in developer mode, whose keys act differently),
/// then for every frame its line <c>f dt width height</c> followed by the key changes (<c>k key down</c>)
/// pointer reports (<c>p index x y down</c>) and gamepad directions (<c>g x y</c>) the host fed since the previous frame, which that frame
/// reads. Device independent: it records what reaches <see cref="InputState"/>, from a window, a bot or
/// a test alike. Writes without allocating once warm.
/// </summary>
public sealed class InputRecorder : IInputObserver, IDisposable
{
    public const string Header = "KTGF input 1";

    private readonly TextWriter _writer;
    private readonly InputState _input;
    private readonly char[] _buffer = new char[32];
    private readonly List<Event> _pending = new();

    private struct Event
    {
        public int Index; // key, or pointer index
        public bool IsKey, IsGamepad, Down;
        public Vector2 Position;
    }

    public InputRecorder(string path, int seed, InputState input, bool devMode = false)
        : this(Open(path), seed, input, devMode) { }

    /// <summary>Records into a stream opened by the caller (who can then refuse a bad path before anything runs).</summary>
    public InputRecorder(Stream stream, int seed, InputState input, bool devMode = false)
    {
        _writer = new StreamWriter(stream) { AutoFlush = false };
        _writer.WriteLine(Header);
        _writer.Write("seed ");
        WriteNumber(seed);
        _writer.WriteLine();
        if (devMode) _writer.WriteLine("dev 1");
        _input = input;
        input.Observer = this;
    }

    /// <summary>Creates (or empties) the recording file, with its folder.</summary>
    public static Stream Open(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    public int Frames { get; private set; }

    void IInputObserver.OnGamepad(Vector2 direction) => _pending.Add(new Event { IsGamepad = true, Position = direction });

    void IInputObserver.OnKey(Key key, bool down) => _pending.Add(new Event { Index = (int)key, IsKey = true, Down = down });

    void IInputObserver.OnPointer(int index, Vector2 screenPosition, bool down) =>
        _pending.Add(new Event { Index = index, Down = down, Position = screenPosition });

    /// <summary>Call just before each frame steps: writes the frame and the input it is about to read.</summary>
    public void BeginFrame(float deltaSeconds, int screenWidth, int screenHeight)
    {
        _writer.Write("f ");
        WriteNumber(deltaSeconds);
        _writer.Write(' ');
        WriteNumber(screenWidth);
        _writer.Write(' ');
        WriteNumber(screenHeight);
        _writer.WriteLine();
        for (int i = 0; i < _pending.Count; i++)
        {
            Event e = _pending[i];
            if (e.IsGamepad)
            {
                _writer.Write("g ");
                WriteNumber(e.Position.X);
                _writer.Write(' ');
                WriteNumber(e.Position.Y);
                _writer.WriteLine();
                continue;
            }
            if (e.IsKey)
            {
                _writer.Write("k ");
                WriteNumber(e.Index);
            }
            else
            {
                _writer.Write("p ");
                WriteNumber(e.Index);
                _writer.Write(' ');
                WriteNumber(e.Position.X);
                _writer.Write(' ');
                WriteNumber(e.Position.Y);
            }
            _writer.Write(e.Down ? " 1" : " 0");
            _writer.WriteLine();
        }
        _pending.Clear();
        Frames++;
    }

    // Round-trip formats, written through a buffer: no string per number.
    private void WriteNumber(float v)
    {
        v.TryFormat(_buffer, out int n, "R", CultureInfo.InvariantCulture);
        _writer.Write(_buffer, 0, n);
    }

    private void WriteNumber(int v)
    {
        v.TryFormat(_buffer, out int n, default, CultureInfo.InvariantCulture);
        _writer.Write(_buffer, 0, n);
    }

    /// <summary>Stops observing the input and closes the file, flushing what is buffered (which may throw, as a write may).</summary>
    public void Dispose()
    {
        if (ReferenceEquals(_input.Observer, this)) _input.Observer = null;
        _writer.Dispose();
    }
}
