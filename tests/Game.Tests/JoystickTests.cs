/*
 * Drives the on-screen joystick through a headless host and checks the down, move and up events it
 * raises, the directions it reports and where its base and stick are drawn. xUnit builds a new
 * instance for each test, so the constructor sets up a fresh world with a canvas, a button and the
 * joystick, and records events into _events and _moves. A test queues finger, key or gamepad
 * input, runs frames so the joystick acts on it, then reads the lists and the two rects.
 * AnchoredPosition counts from the screen centre, so a finger at Centre + (300, 0) is expected at
 * (300, 0).
 */
using System.Numerics;
using System.Reflection;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public sealed class JoystickTests : IDisposable
{
    // 540×960 screen, an unscaled overlay canvas; the joystick rect covers it, pivot at the centre.
    private static readonly Vector2 Centre = new(270f, 480f);
    private readonly HeadlessHost _host;
    private readonly SceneObject _joyObj;
    private readonly RectTransform _background;
    private readonly RectTransform _stick;
    /// <summary>
    /// Holds event names in the order raised. A move also adds its direction to _moves, so
    /// _moves[^1] belongs to the latest "move" here.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly List<Vector2> _moves = new();

    public JoystickTests()
    {
        _host = new HeadlessHost(new World(seed: 1));
        World world = _host.World;
        UiSystem.Install(world);
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();

        var button = new SceneObject(world, "button", canvas.Transform);
        RectTransform br = button.AddComponent<RectTransform>();
        br.AnchoredPosition = new Vector2(0f, 400f); // screen (220..320, 830..930)
        button.AddComponent<Image>();
        button.AddComponent<Button>();

        _joyObj = new SceneObject(world, "Joystick", canvas.Transform);
        _joyObj.AddComponent<RectTransform>().Stretch();
        _background = Child("background", 200f);
        _stick = Child("stick", 80f);
        _joyObj.AddComponent<Joystick>();

        Joystick.OnJoystick_Down += _ => _events.Add("down");
        Joystick.OnJoystick_Up += _ => _events.Add("up");
        Joystick.OnJoystick_Move += (_, dir) => { _events.Add("move"); _moves.Add(dir); };
        // The lists are not cleared after this frame, so tests that compare the whole of _events
        // rely on an idle frame raising nothing.
        _host.RunFrame();
    }

    public void Dispose()
    {
        // World.Current is static and would otherwise still point at this test's world once the
        // test has ended.
        World.Current = null;
    }

    /// <summary>
    /// Builds a square image under the joystick. The base is 200 wide, so its half width, 100, is
    /// the reach the position checks below work with.
    /// </summary>
    private RectTransform Child(string name, float size)
    {
        var obj = new SceneObject(_host.World, name, _joyObj.Transform);
        RectTransform rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size, size);
        // Kept out of UI raycasts, so the pieces drawn under the finger do not count as something
        // it hit.
        obj.AddComponent<Image>().RaycastTarget = false;
        return rt;
    }

    /// <summary>
    /// True only while both pieces are active; either one being hidden makes it false.
    /// </summary>
    private bool Shown => _stick.SceneObject.ActiveSelf && _background.SceneObject.ActiveSelf;

    [Fact]
    public void StickFollowsTheFingerAndDragsTheBaseAlongPastItsRadius()
    {
        Assert.False(Shown);
        _host.FingerDown(0, Centre + new Vector2(0f, 0f));
        _host.RunFrame();
        Assert.True(Shown);
        // The first update sits exactly on the down point: the direction is zero, not a NaN.
        Assert.Equal(new[] { "down", "move" }, _events);
        Assert.Equal(Vector2.Zero, _moves[0]);

        _host.FingerMove(0, Centre + new Vector2(300f, 0f));
        _host.RunFrame();
        // The stick goes all the way to the finger, and the base is pulled along until it trails
        // by its radius: 300 - 100 = 200.
        Assert.Equal(new Vector2(300f, 0f), _stick.AnchoredPosition);
        Assert.Equal(new Vector2(200f, 0f), _background.AnchoredPosition);
        Assert.Equal(new Vector2(1f, 0f), _moves[^1]);

        // Inside the radius the base stays; the direction is still a unit vector.
        _host.FingerMove(0, Centre + new Vector2(200f, 30f));
        _host.RunFrame();
        Assert.Equal(new Vector2(200f, 0f), _background.AnchoredPosition);
        // Finger (200, 30) minus base (200, 0) is (0, 30), which normalises to (0, 1): length 1
        // and X 0.
        Assert.Equal(1f, _moves[^1].Length(), 4);
        Assert.Equal(0f, _moves[^1].X, 4);

        // Held still, it keeps reporting every frame.
        int before = _moves.Count;
        _host.RunFrames(3);
        Assert.Equal(before + 3, _moves.Count);

        _host.FingerUp(0, Centre + new Vector2(200f, 30f));
        _host.RunFrame();
        Assert.Equal("up", _events[^1]);
        Assert.False(Shown);
        // The release also puts the stick back on its base, leaving no offset from the last drag.
        Assert.Equal(_background.AnchoredPosition, _stick.AnchoredPosition);
    }

    [Fact]
    public void AFingerThatStartsOnAButtonProducesNothing()
    {
        _host.FingerDown(0, new Vector2(270f, 880f));
        _host.RunFrame();
        // The place where the finger went down decides. Sliding from the middle of the button onto
        // free space does not start the stick.
        _host.FingerMove(0, Centre);
        _host.RunFrames(2);
        _host.FingerUp(0, Centre);
        _host.RunFrame();
        Assert.Empty(_events);
        Assert.False(Shown);
    }

    [Fact]
    public void ASecondFingerTakesOverAndTheFirstIsIgnored()
    {
        _host.FingerDown(0, Centre);
        _host.RunFrame();
        _host.FingerDown(1, Centre + new Vector2(0f, -300f));
        _host.RunFrame();
        // The newest finger owns the stick, and the base jumps to where that finger went down
        // instead of being dragged there.
        Assert.Equal(1, _joyObj.GetComponent<Joystick>()!.CurrentTouchedFingerId);
        Assert.Equal(new Vector2(0f, -300f), _background.AnchoredPosition);

        // The first finger is still down, but neither its move nor its lift may reach the stick
        // that finger 1 now holds.
        _host.FingerMove(0, Centre + new Vector2(250f, 0f));
        _host.RunFrame();
        Assert.Equal(new Vector2(0f, -300f), _stick.AnchoredPosition);
        _host.FingerUp(0, Centre + new Vector2(250f, 0f));
        _host.RunFrame();
        Assert.DoesNotContain("up", _events);
        Assert.True(Shown);

        _host.FingerUp(1, Centre + new Vector2(0f, -300f));
        _host.RunFrame();
        Assert.Single(_events, e => e == "up");
        // The takeover raises a second down with no up between, so downs and ups do not pair one
        // to one: two downs, one up.
        Assert.Equal(2, _events.FindAll(e => e == "down").Count);
    }

    [Fact]
    public void SwitchingOffWhileHeldRaisesOneUpAndSwitchingOnHidesTheKnob()
    {
        _host.FingerDown(0, Centre);
        _host.RunFrame();
        // The up is raised inside SetActive itself; no frame runs before the check.
        _joyObj.SetActive(false);
        Assert.Single(_events, e => e == "up");

        // Switched off, it no longer listens to fingers.
        int count = _events.Count;
        _host.FingerMove(0, Centre + new Vector2(50f, 0f));
        _host.RunFrame();
        Assert.Equal(count, _events.Count);

        // Finger 0 was never lifted, yet the stick must be hidden right after switching on, before
        // a frame runs.
        _joyObj.SetActive(true);
        Assert.False(Shown);
    }

    [Fact]
    public void KeysSteerThroughTheSameEventsAndAFingerTakesOver()
    {
        InputState input = _host.World.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.D, true);
        _host.RunFrame();
        Assert.Equal(new[] { "down", "move" }, _events);
        AssertDirection(new Vector2(1f, 1f), _moves[^1]);
        Assert.Equal(SteerDevice.Keyboard, Joystick.LastSteerDevice);
        // The stick is drawn at its fixed spot near the bottom, pushed the way the keys point.
        Assert.True(Shown);
        // The pivot is at the centre of a 960 high screen, so -480 is the bottom edge and the base
        // stands KeyAnchorFromBottom above it.
        Assert.Equal(new Vector2(0f, -480f + Joystick.KeyAnchorFromBottom), _background.AnchoredPosition);
        // Keys have no strength of their own, so the stick is drawn at the full radius of 100.
        Assert.Equal(100f, Vector2.Distance(_stick.AnchoredPosition, _background.AnchoredPosition), 3);

        // Releasing one key keeps steering; the arrows count the same as WASD.
        input.SetKey(Key.D, false);
        input.SetKey(Key.LeftArrow, true);
        _host.RunFrame();
        AssertDirection(new Vector2(-1f, 1f), _moves[^1]);

        // A finger takes over at once; the keys steer again only once it has lifted.
        _host.FingerDown(0, Centre);
        _host.RunFrame();
        _host.FingerMove(0, Centre + new Vector2(300f, 0f));
        _host.RunFrame();
        Assert.Equal(new Vector2(1f, 0f), _moves[^1]);
        // The finger simulated by the host is reported as Mouse, which replaces Keyboard although
        // the keys are still held.
        Assert.Equal(SteerDevice.Mouse, Joystick.LastSteerDevice);
        _host.FingerUp(0, Centre + new Vector2(300f, 0f));
        _host.RunFrames(2);
        AssertDirection(new Vector2(-1f, 1f), _moves[^1]);

        // Cleared so the list holds only what releasing the keys raises. The second frame below
        // would show an up that repeats.
        _events.Clear();
        input.SetKey(Key.W, false);
        input.SetKey(Key.LeftArrow, false);
        _host.RunFrames(2);
        Assert.Equal(new[] { "up" }, _events);
        Assert.False(Shown);
    }

    [Fact]
    public void KeysDoNotSteerWhereAFormCoversTheStick()
    {
        // A full-screen blocker like the shop's: a finger there starts over a control, and so do the keys.
        var blocker = new SceneObject(_host.World, "blocker", _joyObj.Transform.Parent);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<Image>();
        blocker.AddComponent<Button>();
        _host.World.Input.SetKey(Key.W, true);
        _host.RunFrames(3);
        Assert.Empty(_events);
        Assert.False(Shown);

        // The form goes: the held key steers.
        blocker.SetActive(false);
        _host.RunFrame();
        Assert.Equal(new[] { "down", "move" }, _events);
        // The form comes back while steering: the stick lets go.
        blocker.SetActive(true);
        _host.RunFrame();
        Assert.Equal("up", _events[^1]);
    }

    [Fact]
    public void AGamepadSteersWithItsDirectionNormalisedAndDrawnPartWay()
    {
        _host.World.Input.SetGamepadDirection(new Vector2(0f, -0.5f));
        _host.RunFrame();
        Assert.Equal(new[] { "down", "move" }, _events);
        // The event carries only the direction, (0, -1). The tilt of 0.5 shows in the drawing
        // alone: 0.5 * 100 = 50 from the base.
        Assert.Equal(new Vector2(0f, -1f), _moves[^1]);
        Assert.Equal(SteerDevice.Gamepad, Joystick.LastSteerDevice);
        Assert.Equal(50f, Vector2.Distance(_stick.AnchoredPosition, _background.AnchoredPosition), 3);
        _host.World.Input.SetGamepadDirection(Vector2.Zero);
        _host.RunFrame();
        Assert.Equal("up", _events[^1]);
    }

    [Fact]
    public void AFingerTappedWithinOneFrameStillGivesItsDownAndItsUp()
    {
        _host.FingerDown(0, Centre);
        _host.FingerUp(0, Centre);
        _host.RunFrame();
        // No move comes between the two, since the finger is already up when the frame runs.
        Assert.Equal(new[] { "down", "up" }, _events);
        Assert.False(Shown);
    }

    [Fact]
    public void ControlHintTracesAFigureEightOverEightyPercentOfTheArea()
    {
        var area = new SceneObject(_host.World, "guide", _joyObj.Transform);
        // Inactive while the private fields are filled, so the guide has both rects by the time it
        // is activated.
        area.SetActive(false);
        RectTransform slide = area.AddComponent<RectTransform>();
        slide.SizeDelta = new Vector2(400f, 200f);
        var finger = new SceneObject(_host.World, "finger", area.Transform);
        RectTransform fingerRect = finger.AddComponent<RectTransform>();
        var guide = area.AddComponent<JoystickControlGuideView>();
        SetField(guide, "_finger", fingerRect);
        SetField(guide, "_slidRect", slide);
        area.SetActive(true);

        float minX = 0f, maxX = 0f, minY = 0f, maxY = 0f;
        int xTurns = 0, yTurns = 0;
        Vector2 before = Vector2.Zero, last = Vector2.Zero;
        for (int i = 0; i < 120; i++) // one 2 s period
        {
            _host.RunFrame();
            Vector2 p = fingerRect.AnchoredPosition;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            // Count the turning points of each axis: a figure eight sweeps across once while it goes up and down twice.
            if (i >= 2)
            {
                if ((last.X - before.X) * (p.X - last.X) < 0f) xTurns++;
                if ((last.Y - before.Y) * (p.Y - last.Y) < 0f) yTurns++;
            }
            before = last;
            last = p;
        }
        // 80% of 400 x 200 is 320 x 160, so the finger reaches 160 and 80 either side of the
        // centre. Precision 0 compares rounded whole units, as the sampled frames may just miss
        // the extremes.
        Assert.Equal(160f, maxX, 0);
        Assert.Equal(-160f, minX, 0);
        Assert.Equal(80f, maxY, 0);
        Assert.Equal(-80f, minY, 0);
        Assert.Equal((2, 4), (xTurns, yTurns));
    }

    /// <summary>
    /// Normalises the expected value, so callers can pass (1, 1) for (0.707, 0.707). A zero vector
    /// would become NaN and fail the check.
    /// </summary>
    private static void AssertDirection(Vector2 expected, Vector2 actual)
    {
        Vector2 e = Vector2.Normalize(expected);
        Assert.True(Vector2.Distance(e, actual) < 1e-5f, $"moved {actual}, expected {e}");
    }

    /// <summary>
    /// Finds the field by name at run time on the target's own type. Renaming it in the view still
    /// compiles but breaks here with a null reference.
    /// </summary>
    private static void SetField(object target, string name, object value) =>
        target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    [Fact]
    public void SuspendedWhileHeldTheStickLetsGoAndTheFingerStillDownTakesItUpAgainOnResume()
    {
        Joystick joystick = _joyObj.GetComponent<Joystick>()!;
        _host.FingerDown(0, Centre);
        _host.RunFrame();
        _host.FingerMove(0, Centre + new Vector2(50f, 0f));
        _host.RunFrame();
        _events.Clear();

        // Suspending hides the stick and raises the up at once, without waiting for a frame.
        joystick.Suspend(true);
        Assert.False(Shown);
        Assert.Equal(new[] { "up" }, _events);
        _host.FingerMove(0, Centre + new Vector2(0f, 90f));
        _host.RunFrames(3);
        Assert.False(Shown);
        Assert.Equal(new[] { "up" }, _events); // not followed while suspended

        // Resumed with the finger still down: the stick comes back on its old base and steers from it.
        joystick.Suspend(false);
        _host.RunFrame();
        Assert.True(Shown);
        Assert.Equal(new[] { "up", "down", "move" }, _events);
        // The earlier move of 50 stayed inside the radius, so the base never left the down point.
        // The finger at (0, 90) is inside it too, and the base stays put.
        Assert.Equal(Vector2.Zero, _background.AnchoredPosition);
        Assert.Equal(new Vector2(0f, 90f), _stick.AnchoredPosition);
        Assert.Equal(new Vector2(0f, 1f), _moves[^1]);

        // Lifted while suspended: one up when it let go, none when the finger lifts, nothing on resume.
        joystick.Suspend(true);
        _host.FingerUp(0, Centre + new Vector2(0f, 150f));
        _host.RunFrame();
        joystick.Suspend(false);
        _host.RunFrames(2);
        Assert.False(Shown);
        // Counted since the Clear above: an up for each of the two suspends, and one down from the
        // first resume.
        Assert.Equal(2, _events.Count(e => e == "up"));
        Assert.Equal(1, _events.Count(e => e == "down"));
    }
}
