using System.Numerics;

namespace KTGF.Engine;

public delegate void FingerHandler(Finger finger);

/// <summary>
/// Keys and fingers as the game sees them. The host reports raw device state between frames; at the
/// start of a frame the keys' pressed and released flags are derived, and before the frame handlers
/// the finger events are raised: down once, update every frame while down (the first included), up once.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private const int KeyCount = (int)Key.Equals + 1;
    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly Dictionary<int, RawPointer> _rawPointers = new();
    private readonly List<Finger> _fingers = new();
    private readonly List<Finger> _downThisFrame = new();
    private readonly List<Finger> _upThisFrame = new();
    private readonly List<int> _scratch = new();

    private struct RawPointer
    {
        public Vector2 Position;
        public bool Down;
    }

    /// <summary>Raised when a finger touches down.</summary>
    public event FingerHandler? FingerDown;

    /// <summary>Raised every frame for every finger that is down.</summary>
    public event FingerHandler? FingerUpdate;

    /// <summary>Raised when a finger lifts.</summary>
    public event FingerHandler? FingerUp;

    /// <summary>Answers whether a screen point lies over a UI control; the UI layer installs it.</summary>
    public Func<Vector2, bool>? OverControlTest { get; set; }

    /// <summary>Fingers currently down.</summary>
    public IReadOnlyList<Finger> Fingers => _fingers;

    public Vector2 PointerPosition { get; private set; }

    // ---- host side ----

    /// <summary>Hears every key change and pointer report fed from here on (a recorder), or null.</summary>
    public IInputObserver? Observer { get; set; }

    public void SetKey(Key key, bool down)
    {
        if (Observer is not null && _raw[(int)key] != down) Observer.OnKey(key, down);
        _raw[(int)key] = down;
    }

    /// <summary>Reports a pointer's state; it holds until reported again.</summary>
    public void SetPointer(int index, Vector2 screenPosition, bool down)
    {
        Observer?.OnPointer(index, screenPosition, down);
        _rawPointers[index] = new RawPointer { Position = screenPosition, Down = down };
        if (index == 0) PointerPosition = screenPosition;
    }

    // ---- game side ----

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    public bool GetKeyUp(Key key) => _released[(int)key];

    internal void BeginFrame(float deltaTime)
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _pressed[i] = _raw[i] && !_held[i];
            _released[i] = !_raw[i] && _held[i];
            _held[i] = _raw[i];
        }

        _downThisFrame.Clear();
        _upThisFrame.Clear();
        foreach (Finger f in _fingers)
        {
            f.LastScreenPosition = f.ScreenPosition;
            f.Age += deltaTime;
        }

        _scratch.Clear();
        foreach (int id in _rawPointers.Keys) _scratch.Add(id);
        foreach (int id in _scratch)
        {
            RawPointer raw = _rawPointers[id];
            Finger? finger = FindFinger(id);
            if (raw.Down && finger is null)
            {
                finger = new Finger(id)
                {
                    ScreenPosition = raw.Position,
                    LastScreenPosition = raw.Position,
                    StartScreenPosition = raw.Position,
                    IsDown = true,
                    StartedOverControl = OverControlTest?.Invoke(raw.Position) ?? false,
                };
                _fingers.Add(finger);
                _downThisFrame.Add(finger);
            }
            else if (finger is not null)
            {
                finger.ScreenPosition = raw.Position;
                if (!raw.Down)
                {
                    finger.IsDown = false;
                    _fingers.Remove(finger);
                    _upThisFrame.Add(finger);
                }
            }
            if (!raw.Down) _rawPointers.Remove(id);
        }
    }

    private Finger? FindFinger(int index)
    {
        foreach (Finger f in _fingers) if (f.Index == index) return f;
        return null;
    }

    void IFrameSystem.OnFrame(World world)
    {
        foreach (Finger f in _downThisFrame) FingerDown?.Invoke(f);
        for (int i = 0; i < _fingers.Count; i++) FingerUpdate?.Invoke(_fingers[i]);
        foreach (Finger f in _upThisFrame) FingerUp?.Invoke(f);
    }

    internal void EndFrame() { }
}
