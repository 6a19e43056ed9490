using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The floating on-screen stick. Hidden until a finger goes down outside other controls; then the base
/// ("background") and the knob ("stick") appear under the finger, the knob follows it and drags the
/// base along once it leaves the base's radius. Listeners use the static events, so they need no
/// reference to the instance. Positions are in the space of the joystick's own rect.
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
    private bool _released;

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
        OnJoystick_Up?.Invoke(this);
        base.OnDeactivate();
    }

    /// <summary>Shows or hides the base and the stick.</summary>
    public void ActiveJoystick(bool active)
    {
        stick?.SceneObject.SetActive(active);
        background?.SceneObject.SetActive(active);
    }

    /// <summary>
    /// Lets go of the stick as if its finger had lifted, for a form that now covers the play area: the
    /// stick hides, listeners hear the up event, and the finger is ignored until it lifts.
    /// </summary>
    public void Release()
    {
        if (stick is null || background is null || !background.SceneObject.ActiveSelf) return;
        stick.AnchoredPosition = background.AnchoredPosition;
        ActiveJoystick(false);
        _released = true;
        OnJoystick_Up?.Invoke(this);
    }

    /// <summary>A screen point (pixels, origin bottom-left) in the joystick rect's own space.</summary>
    public Vector2 S2WPosition(Vector2 screenPoint)
    {
        if (cachedRect is null) return screenPoint;
        Camera? uiCamera = LevelReader.HasInstance ? LevelReader.Instance.UICamera : null;
        UiSystem.ScreenPointToLocalPointInRectangle(cachedRect, screenPoint, uiCamera, out Vector2 local);
        return local;
    }

    private void OnFingerDown(Finger finger)
    {
        if (finger.StartedOverControl || stick is null || background is null) return;
        currentTouchedFingerId = finger.Index;
        _released = false;
        Vector2 p = S2WPosition(finger.ScreenPosition);
        stick.AnchoredPosition = p;
        background.AnchoredPosition = p;
        ActiveJoystick(true);
        OnJoystick_Down?.Invoke(this);
    }

    private void OnFingerUpdate(Finger finger)
    {
        if (finger.StartedOverControl || finger.Index != currentTouchedFingerId || stick is null || background is null || _released) return;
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
        OnJoystick_Move?.Invoke(this, Normalize(stickPos - basePos));
    }

    private void OnFingerUp(Finger finger)
    {
        if (finger.StartedOverControl || finger.Index != currentTouchedFingerId || stick is null || background is null) return;
        if (_released)
        {
            _released = false;
            return;
        }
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
