using System.Numerics;

namespace KTGF.Engine;

public delegate void FingerHandler(Finger finger);

/// <summary>
/// Keys, fingers and the gamepad's stick as the game sees them. The host reports device changes between
/// frames; they are queued, so a press and release inside one frame is never lost: a key tapped within
/// a frame reads as pressed that frame and released the next, and a finger that goes down and up within
/// a frame gives its down and its up in that order. At the start of a frame the keys' pressed and
/// released flags are derived, and before the frame handlers the finger events are raised: down once,
/// update every frame while down (the first included), up once.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private const int KeyCount = (int)Key.KeypadEnter + 1;
    // Fingers (and their lists) made ahead: a second finger touching for the first time in play makes no garbage.
    private const int FingerRoom = 10;
    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _tapped = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly List<RawPointer> _pointerQueue = new(4 * FingerRoom);
    private readonly List<Finger> _fingers = new(FingerRoom);
    private readonly List<Finger> _downThisFrame = new(FingerRoom);
    private readonly List<Finger> _upThisFrame = new(FingerRoom);
    // Lifted fingers wait here for the next touch: a tap makes no garbage.
    private readonly Stack<Finger> _spareFingers = new(FingerRoom);
    private readonly List<int> _upIds = new(FingerRoom);
    private Vector2 _rawGamepad;

    public InputState()
    {
        for (int i = FingerRoom - 1; i >= 0; i--) _spareFingers.Push(new Finger(i));
    }

    private struct RawPointer
    {
        public int Index;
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

    /// <summary>The gamepad's steering direction this frame (left stick or d-pad, dead zone applied by the host); zero when idle.</summary>
    public Vector2 GamepadDirection { get; private set; }

    /// <summary>Whether a gamepad is plugged in (the host reports it; a replay has none).</summary>
    public bool GamepadConnected { get; set; }

    // ---- host side ----

    /// <summary>Hears every key change and pointer report fed from here on (a recorder), or null.</summary>
    public IInputObserver? Observer { get; set; }

    /// <summary>Reports a key's state; a key reported down and then up before the next frame still reads as one press.</summary>
    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (Observer is not null && _raw[i] != down) Observer.OnKey(key, down);
        // Each new press is remembered until a frame has seen it, even if the key is already up again.
        if (down && !_raw[i]) _tapped[i] = true;
        _raw[i] = down;
    }

    /// <summary>Reports a pointer's state; it holds until reported again. Reports are queued and replayed in order.</summary>
    public void SetPointer(int index, Vector2 screenPosition, bool down)
    {
        Observer?.OnPointer(index, screenPosition, down);
        _pointerQueue.Add(new RawPointer { Index = index, Position = screenPosition, Down = down });
        if (index == 0) PointerPosition = screenPosition;
    }

    /// <summary>Reports the gamepad's steering direction (length 0 to 1).</summary>
    public void SetGamepadDirection(Vector2 direction)
    {
        if (Observer is not null && direction != _rawGamepad) Observer.OnGamepad(direction);
        _rawGamepad = direction;
    }

    // ---- game side ----

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    public bool GetKeyUp(Key key) => _released[(int)key];

    internal void BeginFrame(float deltaTime)
    {
        for (int i = 0; i < KeyCount; i++)
        {
            // A key tapped since the last frame counts as held for this one frame. A tap that comes
            // while the previous one still reads as held waits: this frame releases, the next presses.
            bool now;
            if (_raw[i]) { now = true; _tapped[i] = false; }
            else if (_tapped[i] && !_held[i]) { now = true; _tapped[i] = false; }
            else now = false;
            _pressed[i] = now && !_held[i];
            _released[i] = !now && _held[i];
            _held[i] = now;
        }

        _downThisFrame.Clear();
        // Last frame's lifted fingers have had their up event: they may now serve new touches.
        foreach (Finger f in _upThisFrame) _spareFingers.Push(f);
        _upThisFrame.Clear();
        foreach (Finger f in _fingers)
        {
            f.LastScreenPosition = f.ScreenPosition;
            f.Age += deltaTime;
        }

        // Replay the queued pointer reports in order. A finger that went up this frame ends the replay at
        // its next report, which waits for the next frame so its up and its new down keep their order.
        _upIds.Clear();
        int used = 0;
        for (; used < _pointerQueue.Count; used++)
        {
            RawPointer raw = _pointerQueue[used];
            if (_upIds.Contains(raw.Index)) break;
            Finger? finger = FindFinger(raw.Index);
            if (raw.Down && finger is null)
            {
                finger = _spareFingers.Count > 0 ? _spareFingers.Pop() : new Finger(raw.Index);
                finger.Index = raw.Index;
                finger.ScreenPosition = raw.Position;
                finger.LastScreenPosition = raw.Position;
                finger.StartScreenPosition = raw.Position;
                finger.IsDown = true;
                finger.Age = 0f;
                finger.StartedOverControl = OverControlTest?.Invoke(raw.Position) ?? false;
                _fingers.Add(finger);
                _downThisFrame.Add(finger);
            }
            else if (finger is not null)
            {
                finger.ScreenPosition = raw.Position;
                if (!raw.Down)
                {
                    finger.IsDown = false;
                    _fingers.RemoveInstance(finger);
                    _upThisFrame.Add(finger);
                    _upIds.Add(raw.Index);
                }
            }
        }
        _pointerQueue.RemoveRange(0, used);
        GamepadDirection = _rawGamepad;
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
