using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The floating on-screen stick. Hidden until a finger goes down outside other controls; then the base
/// ("background") and the knob ("stick") appear under the finger, the knob follows it and drags the
/// base along once it leaves the base's radius. Listeners use the static events, so they need no
/// reference to the instance. Positions are in the space of the joystick's own rect.
/// WASD, the arrow keys and a gamepad's stick or d-pad steer through the same events while no finger
/// holds the stick: down when they start, a normalised move every frame, up when the last is released;
/// the stick is then drawn at a fixed spot near the bottom, pointing where they steer. A finger takes
/// over at once, and the keys steer again after it lifts. While the game is paused nothing steers.
/// </summary>
public class Joystick : Behaviour
{
    /// <summary>Identifier set in the content; not read by the game.</summary>
    public int Id;

    private RectTransform? cachedRect;
    private RectTransform? background;
    private RectTransform? stick;
    private int currentTouchedFingerId;
    private InputState? _input;
    private bool _fingerHeld;
    private bool _keySteering;

    /// <summary>Where the stick's base sits while keys or a gamepad steer: this far above the rect's bottom edge.</summary>
    public const float KeyAnchorFromBottom = 360f;

    /// <summary>The device that steered last (for the run report); reset with the listeners.</summary>
    public static SteerDevice LastSteerDevice { get; private set; }

    /// <summary>Whether keys or a gamepad are steering now.</summary>
    public bool KeySteering => _keySteering;

    /// <summary>A finger went down on the joystick.</summary>
    public static event OnJoystickDown? OnJoystick_Down;

    /// <summary>The driving finger lifted, or the joystick was switched off.</summary>
    public static event OnJoystickUp? OnJoystick_Up;

    /// <summary>Every frame while held, with the unit direction from the base to the stick.</summary>
    public static event OnJoystickMove? OnJoystick_Move;

    /// <summary>Index of the finger that drives the joystick; it keeps its value after the finger lifts.</summary>
    public int CurrentTouchedFingerId => currentTouchedFingerId;

    /// <summary>Drops every listener of the three events (a fresh run in the same process starts with none).</summary>
    public static void ClearListeners()
    {
        OnJoystick_Down = null;
        OnJoystick_Up = null;
        OnJoystick_Move = null;
        LastSteerDevice = SteerDevice.None;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        cachedRect = GetComponent<RectTransform>();
        background = ChildRect("background");
        stick = ChildRect("stick");
        if (cachedRect is null || background is null || stick is null)
            Log.Error($"Joystick \"{Name}\" needs its own rect and the child rects \"background\" and \"stick\".");
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        _input = World.Input;
        _input.FingerDown += OnFingerDown;
        _input.FingerUp += OnFingerUp;
        _input.FingerUpdate += OnFingerUpdate;
        ActiveJoystick(false);
    }

    protected override void OnDeactivate()
    {
        if (_input is not null)
        {
            _input.FingerDown -= OnFingerDown;
            _input.FingerUp -= OnFingerUp;
            _input.FingerUpdate -= OnFingerUpdate;
            _input = null;
        }
        // A boat that was being steered must stop.
        _fingerHeld = false;
        _keySteering = false;
        OnJoystick_Up?.Invoke(this);
        base.OnDeactivate();
    }

    /// <summary>Shows or hides the base and the stick.</summary>
    public void ActiveJoystick(bool active)
    {
        stick?.SceneObject.SetActive(active);
        background?.SceneObject.SetActive(active);
    }

    /// <summary>A screen point (pixels, origin bottom-left) in the joystick rect's own space.</summary>
    public Vector2 S2WPosition(Vector2 screenPoint)
    {
        if (cachedRect is null) return screenPoint;
        Camera? uiCamera = LevelReader.HasInstance ? LevelReader.Instance.UICamera : null;
        UiSystem.ScreenPointToLocalPointInRectangle(cachedRect, screenPoint, uiCamera, out Vector2 local);
        return local;
    }

    /// <summary>The keys' direction (WASD or arrows), else the gamepad's; zero when neither steers.</summary>
    public static Vector2 KeyDirection(InputState input, out SteerDevice device)
    {
        float x = (input.GetKey(Key.D) || input.GetKey(Key.RightArrow) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.LeftArrow) ? 1f : 0f);
        float y = (input.GetKey(Key.W) || input.GetKey(Key.UpArrow) ? 1f : 0f) - (input.GetKey(Key.S) || input.GetKey(Key.DownArrow) ? 1f : 0f);
        if (x != 0f || y != 0f)
        {
            device = SteerDevice.Keyboard;
            return Vector2.Normalize(new Vector2(x, y));
        }
        Vector2 pad = input.GamepadDirection;
        device = pad.LengthSquared() > 1e-6f ? SteerDevice.Gamepad : SteerDevice.None;
        return device == SteerDevice.None ? Vector2.Zero : pad;
    }

    protected override void OnFrame()
    {
        if (_input is null || stick is null || background is null || cachedRect is null) return;
        if (GamePause.IsPaused)
        {
            // Pausing lets go of the stick; a finger held through the pause must lift before it steers again.
            if (_fingerHeld || _keySteering)
            {
                _fingerHeld = false;
                _keySteering = false;
                stick.AnchoredPosition = background.AnchoredPosition;
                ActiveJoystick(false);
                OnJoystick_Up?.Invoke(this);
            }
            return;
        }
        if (_fingerHeld) return;

        Vector2 dir = KeyDirection(_input, out SteerDevice device);
        if (device == SteerDevice.None)
        {
            if (!_keySteering) return;
            _keySteering = false;
            stick.AnchoredPosition = background.AnchoredPosition;
            ActiveJoystick(false);
            OnJoystick_Up?.Invoke(this);
            return;
        }
        float r = background.Size.X * 0.5f;
        if (!_keySteering)
        {
            _keySteering = true;
            background.AnchoredPosition = new Vector2(0f, -cachedRect.Size.Y * 0.5f + KeyAnchorFromBottom);
            ActiveJoystick(true);
            OnJoystick_Down?.Invoke(this);
        }
        // A stick pushed part way is drawn part way; the boat gets the unit direction, as from a finger.
        stick.AnchoredPosition = background.AnchoredPosition + dir * r;
        LastSteerDevice = device;
        OnJoystick_Move?.Invoke(this, Normalize(dir));
    }

    private void OnFingerDown(Finger finger)
    {
        if (finger.StartedOverControl || stick is null || background is null || GamePause.IsPaused) return;
        _keySteering = false;
        _fingerHeld = true;
        currentTouchedFingerId = finger.Index;
        Vector2 p = S2WPosition(finger.ScreenPosition);
        stick.AnchoredPosition = p;
        background.AnchoredPosition = p;
        ActiveJoystick(true);
        OnJoystick_Down?.Invoke(this);
    }

    private void OnFingerUpdate(Finger finger)
    {
        if (!_fingerHeld || finger.StartedOverControl || finger.Index != currentTouchedFingerId || stick is null || background is null) return;
        Vector2 stickPos = S2WPosition(finger.ScreenPosition);
        stick.AnchoredPosition = stickPos;
        float r = background.Size.X * 0.5f;
        Vector2 basePos = background.AnchoredPosition;
        Vector2 d = basePos - stickPos;
        if (d.LengthSquared() >= r * r)
        {
            // Pull the base after the finger so the stick sits on its rim.
            basePos = stickPos + Normalize(d) * r;
            background.AnchoredPosition = basePos;
        }
        LastSteerDevice = finger.Index == 0 ? SteerDevice.Mouse : SteerDevice.Touch;
        OnJoystick_Move?.Invoke(this, Normalize(stickPos - basePos));
    }

    private void OnFingerUp(Finger finger)
    {
        if (!_fingerHeld || finger.StartedOverControl || finger.Index != currentTouchedFingerId || stick is null || background is null) return;
        _fingerHeld = false;
        stick.AnchoredPosition = background.AnchoredPosition;
        ActiveJoystick(false);
        OnJoystick_Up?.Invoke(this);
    }

    private static Vector2 Normalize(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    private RectTransform? ChildRect(string name)
    {
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Name == name) return children[i].SceneObject.GetComponent<RectTransform>();
        return null;
    }
}
