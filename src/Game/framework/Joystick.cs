using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The floating on-screen stick. Hidden until a finger goes down outside other controls; then the base
/// ("background") and the knob ("stick") appear under the finger, the knob follows it and drags the
/// base along once it leaves the base's radius. Listeners use the static events, so they need no
/// reference to the instance. Positions are in the space of the joystick's own rect.
/// <para>
/// While the boat's guide arrow is shown, the stick is drawn clear of it: a base that would cover the
/// boat and its arrow is drawn pushed away from them (the steering is the same, only the picture moves).
/// A form that covers the play area suspends the stick (<see cref="Suspend"/>).
/// </para>
/// WASD, the arrow keys and a gamepad's stick or d-pad steer through the same events while no finger
/// holds the stick: down when they start, a normalised move every frame, up when the last is released;
/// the stick is then drawn at a fixed spot near the bottom, pointing where they steer. A finger takes
/// over at once, and the keys steer again after it lifts. While the game is paused, or a form covers
/// the sea where the stick would be drawn, nothing steers.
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
    private bool _suspended;
    private bool _waiting;
    // Where the base and the stick are, in the rect's space; drawn clear of the guide arrow (Place).
    private Vector2 _basePosition;
    private Vector2 _stickPosition;

    // How far from the boat's centre the guide arrow reaches, in metres (its tip and outline).
    private const float ArrowReach = 4.2f;

    /// <summary>Where the stick's base sits while keys or a gamepad steer: this far above the rect's bottom edge.</summary>
    public const float KeyAnchorFromBottom = 360f;

    /// <summary>The device that steered last (for the run report); reset with the listeners.</summary>
    public static SteerDevice LastSteerDevice { get => Run.LastSteerDevice; private set => Run.LastSteerDevice = value; }

    /// <summary>A finger went down on the joystick.</summary>
    public static event OnJoystickDown? OnJoystick_Down { add => Run.OnJoystick_Down += value; remove => Run.OnJoystick_Down -= value; }

    /// <summary>The driving finger lifted, or the joystick was switched off.</summary>
    public static event OnJoystickUp? OnJoystick_Up { add => Run.OnJoystick_Up += value; remove => Run.OnJoystick_Up -= value; }

    /// <summary>Every frame while held, with the unit direction from the base to the stick.</summary>
    public static event OnJoystickMove? OnJoystick_Move { add => Run.OnJoystick_Move += value; remove => Run.OnJoystick_Move -= value; }

    /// <summary>Index of the finger that drives the joystick; it keeps its value after the finger lifts.</summary>
    public int CurrentTouchedFingerId => currentTouchedFingerId;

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
        _waiting = false;
        Run.OnJoystick_Up?.Invoke(this);
        base.OnDeactivate();
    }

    /// <summary>Shows or hides the base and the stick.</summary>
    public void ActiveJoystick(bool active)
    {
        stick?.SceneObject.SetActive(active);
        background?.SceneObject.SetActive(active);
    }

    /// <summary>
    /// Suspends the stick while a form covers the play area: a held stick lets go (it hides and
    /// listeners hear the up event) and neither fingers nor keys steer; once resumed, a finger still
    /// down takes the stick up again, its base where it was.
    /// </summary>
    public void Suspend(bool suspended)
    {
        if (_suspended == suspended) return;
        _suspended = suspended;
        if (!suspended || stick is null || background is null) return;
        bool held = _fingerHeld || _keySteering;
        _waiting = _fingerHeld;
        _fingerHeld = false;
        _keySteering = false;
        if (!held) return;
        LetGo();
    }

    /// <summary>A screen point (pixels, origin bottom-left) in the joystick rect's own space.</summary>
    public Vector2 S2WPosition(Vector2 screenPoint)
    {
        if (cachedRect is null) return screenPoint;
        Camera? uiCamera = LevelReader.HasInstance ? LevelReader.Instance.UICamera : null;
        UiSystem.ScreenPointToLocalPointInRectangle(cachedRect, screenPoint, uiCamera, out Vector2 local);
        return local;
    }

    /// <summary>The keys' direction (the bound steering keys, WASD by default, or the arrows), else the gamepad's; zero when neither steers.</summary>
    public static Vector2 KeyDirection(InputState input, out SteerDevice device)
    {
        float x = (KeyBindings.Held(input, BoundAction.SteerRight) ? 1f : 0f) - (KeyBindings.Held(input, BoundAction.SteerLeft) ? 1f : 0f);
        float y = (KeyBindings.Held(input, BoundAction.SteerUp) ? 1f : 0f) - (KeyBindings.Held(input, BoundAction.SteerDown) ? 1f : 0f);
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
            _waiting = false;
            if (_fingerHeld || _keySteering)
            {
                _fingerHeld = false;
                _keySteering = false;
                LetGo();
            }
            return;
        }
        if (_fingerHeld || _waiting) return;

        Vector2 dir = KeyDirection(_input, out SteerDevice device);
        // Where a finger could not start steering (a form such as the shop covers the sea), keys do not steer either.
        if (device != SteerDevice.None && _input.OverControlTest is { } overControl && overControl(KeyAnchorOnScreen(cachedRect)))
            device = SteerDevice.None;
        if (_suspended) device = SteerDevice.None;
        if (device == SteerDevice.None)
        {
            if (!_keySteering) return;
            _keySteering = false;
            LetGo();
            return;
        }
        float r = background.Size.X * 0.5f;
        if (!_keySteering)
        {
            _keySteering = true;
            _basePosition = new Vector2(0f, -cachedRect.Size.Y * 0.5f + KeyAnchorFromBottom);
            ActiveJoystick(true);
            Run.OnJoystick_Down?.Invoke(this);
        }
        // A stick pushed part way is drawn part way; the boat gets the unit direction, as from a finger.
        _stickPosition = _basePosition + dir * r;
        Place();
        LastSteerDevice = device;
        Run.OnJoystick_Move?.Invoke(this, Normalize(dir));
    }

    /// <summary>The screen point (pixels, origin bottom-left) where the base sits while keys steer.</summary>
    private static Vector2 KeyAnchorOnScreen(RectTransform rect)
    {
        UiRect screen = rect.ScreenRect;
        float height = rect.Size.Y;
        float scale = height > 0f ? screen.Height / height : 1f;
        return new Vector2(screen.X + screen.Width * 0.5f, screen.Y + KeyAnchorFromBottom * scale);
    }

    private void OnFingerDown(Finger finger)
    {
        if (finger.StartedOverControl || stick is null || background is null || GamePause.IsPaused) return;
        _keySteering = false;
        currentTouchedFingerId = finger.Index;
        Vector2 p = S2WPosition(finger.ScreenPosition);
        _stickPosition = p;
        _basePosition = p;
        // Under a form the finger waits: it takes the stick up once the form has gone.
        _waiting = _suspended;
        _fingerHeld = !_suspended;
        if (_fingerHeld) TakeUp();
    }

    private void TakeUp()
    {
        Place();
        ActiveJoystick(true);
        Run.OnJoystick_Down?.Invoke(this);
    }

    private void LetGo()
    {
        _stickPosition = _basePosition;
        Place();
        ActiveJoystick(false);
        Run.OnJoystick_Up?.Invoke(this);
    }

    private void OnFingerUpdate(Finger finger)
    {
        if (finger.StartedOverControl || finger.Index != currentTouchedFingerId || stick is null || background is null) return;
        if (_waiting && !_suspended && !GamePause.IsPaused)
        {
            // Back from under a form: the base is where it was, the finger steers from it again.
            _waiting = false;
            _keySteering = false;
            _fingerHeld = true;
            TakeUp();
        }
        if (!_fingerHeld) return;
        Vector2 stickPos = S2WPosition(finger.ScreenPosition);
        _stickPosition = stickPos;
        float r = background.Size.X * 0.5f;
        Vector2 basePos = _basePosition;
        Vector2 d = basePos - stickPos;
        if (d.LengthSquared() >= r * r)
        {
            // Pull the base after the finger so the stick sits on its rim.
            basePos = stickPos + Normalize(d) * r;
            _basePosition = basePos;
        }
        Place();
        LastSteerDevice = finger.Index == 0 ? SteerDevice.Mouse : SteerDevice.Touch;
        Run.OnJoystick_Move?.Invoke(this, Normalize(stickPos - basePos));
    }

    private void OnFingerUp(Finger finger)
    {
        if (finger.StartedOverControl || finger.Index != currentTouchedFingerId || stick is null || background is null) return;
        _waiting = false;
        if (!_fingerHeld) return;
        _fingerHeld = false;
        LetGo();
    }

    // The boat moves on screen while the stick is held still: keep the picture clear of its arrow.
    protected override void OnAfterFrame()
    {
        if (background is not null && background.SceneObject.ActiveSelf) Place();
    }

    private void Place()
    {
        if (stick is null || background is null) return;
        Vector2 offset = ClearOfArrow();
        background.AnchoredPosition = _basePosition + offset;
        stick.AnchoredPosition = _stickPosition + offset;
    }

    /// <summary>How far to draw the stick from where it is so it covers neither the boat nor its shown guide arrow.</summary>
    private Vector2 ClearOfArrow()
    {
        PlayerEntity? player = Game.HasInstance ? Game.Instance.PlayerEntity : null;
        if (player?.Boat is not { NaviTarget: not null } boat || background is null || stick is null) return Vector2.Zero;
        Camera? cam = CameraFollower.HasInstance && CameraFollower.Instance.MainCamera is { } main ? main : Camera.Main;
        if (cam is null) return Vector2.Zero;
        Vector3 c = boat.Transform.Position;
        Vector3 sc = cam.WorldToScreenPoint(c);
        if (sc.Z <= 0f) return Vector2.Zero;
        float reach = 0f;
        reach = MathF.Max(reach, ScreenDistance(cam, sc, c + new Vector3(ArrowReach, 0f, 0f)));
        reach = MathF.Max(reach, ScreenDistance(cam, sc, c - new Vector3(ArrowReach, 0f, 0f)));
        reach = MathF.Max(reach, ScreenDistance(cam, sc, c + new Vector3(0f, 0f, ArrowReach)));
        reach = MathF.Max(reach, ScreenDistance(cam, sc, c - new Vector3(0f, 0f, ArrowReach)));
        Vector2 centre = S2WPosition(new Vector2(sc.X, sc.Y));
        float arrow = Vector2.Distance(S2WPosition(new Vector2(sc.X + reach, sc.Y)), centre);
        // The stick can sit on the base's rim, so the picture reaches the base's radius plus the stick's.
        float clear = arrow + background.Size.X * 0.5f + stick.Size.X * 0.5f;
        Vector2 away = _basePosition - centre;
        float d = away.Length();
        if (d >= clear) return Vector2.Zero;
        Vector2 dir = d > 1e-3f ? away / d : new Vector2(0f, -1f);
        return dir * (clear - d);
    }

    private static float ScreenDistance(Camera cam, Vector3 from, Vector3 world)
    {
        Vector3 s = cam.WorldToScreenPoint(world);
        return s.Z <= 0f ? 0f : Vector2.Distance(new Vector2(s.X, s.Y), new Vector2(from.X, from.Y));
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

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public SteerDevice LastSteerDevice;
        public OnJoystickDown? OnJoystick_Down;
        public OnJoystickUp? OnJoystick_Up;
        public OnJoystickMove? OnJoystick_Move;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
