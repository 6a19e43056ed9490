/*
 * Drives the pause panel's options as a player would, with key presses and taps in a running game,
 * and checks the effect on the boat, the layout and the camera. Each test gets its own ScreenRun,
 * because xUnit creates a new instance of the class per test and disposes it afterwards. OpenPause
 * leads to a given tab page, and Hold measures how far the boat goes while a key is down. Steering
 * needs the game resumed first, so the tests tap Resume before they call Hold.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The pause panel's options in the real game: rebinding keys, the UI scale, reduced motion.</summary>
public sealed class OptionsPanelTests : IDisposable
{
    private readonly ScreenRun _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Opens the panel with Escape, so the game must not be paused already. It waits up to 60
    /// frames for the form, then 0.4 seconds for the fade-in, before tapping the tab.
    /// </summary>
    private PauseForm OpenPause(PauseForm.Page page)
    {
        _s.Host.PressKey(Key.Escape);
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.PauseForm) is PauseForm, 60), "the pause form never opened");
        _s.Host.RunSeconds(0.4f);
        PauseForm pause = Assert.IsType<PauseForm>(GameEntry.UI.GetUIForm(UIFormId.PauseForm));
        _s.Tap(pause.TabButton(page)!);
        Assert.Equal(page, pause.CurrentPage);
        return pause;
    }

    /// <summary>
    /// Returns the boat's displacement, including the half second after release in which it may
    /// still glide. That pause also keeps one measurement from running into the next.
    /// </summary>
    private Vector3 Hold(Key key, float seconds)
    {
        PlayerEntity player = Game.Instance.PlayerEntity!;
        Vector3 before = player.CachedTransform.Position;
        _s.Host.World.Input.SetKey(key, true);
        _s.Host.RunSeconds(seconds);
        _s.Host.World.Input.SetKey(key, false);
        _s.Host.RunSeconds(0.5f);
        return player.CachedTransform.Position - before;
    }

    [Fact]
    public void SteerUpRebindsToIWhichThenSteersWhileWStopsAndAKeyOfAnotherActionIsRefused()
    {
        PauseForm pause = OpenPause(PauseForm.Page.Controls);
        _s.Tap(pause.KeyButton(BoundAction.SteerUp)!);
        // Tapping the key button only starts the capture; the next key pressed is what gets bound,
        // and Waiting is null again afterwards.
        Assert.Equal(BoundAction.SteerUp, KeyCapture.Waiting);
        Assert.Contains("Steer up", pause.StatusText);
        _s.Host.PressKey(Key.I);
        _s.Host.RunFrame();
        Assert.Null(KeyCapture.Waiting);
        Assert.Equal(Key.I, KeyBindings.KeyFor(BoundAction.SteerUp));
        Assert.Equal("I", pause.KeyLabel(BoundAction.SteerUp));
        // The binding must be in the setting store as well as in memory, or it would be lost with
        // the run.
        Assert.Contains("SteerUp=I", GameEntry.Setting.GetString(Constant.Setting.KeyBindings));
        // The first-run guide names the keys in force.
        Assert.Equal("I A S D", SteerKeys.Describe(0));

        // I is taken now: steer down refuses it and says who holds it; so does the pause for an arrow key.
        _s.Tap(pause.KeyButton(BoundAction.SteerDown)!);
        _s.Host.PressKey(Key.I);
        _s.Host.RunFrame();
        // A refused key leaves the old binding in place, and the status text names the action that
        // holds the key.
        Assert.Equal(Key.S, KeyBindings.KeyFor(BoundAction.SteerDown));
        Assert.Contains("Steer up", pause.StatusText);
        Assert.Contains("I", pause.StatusText);
        // The arrow keys count as taken by steering although the bindings list A for SteerLeft, so
        // a conflict check on the bound letters alone would miss this.
        Assert.False(KeyBindings.TryBind(BoundAction.Pause, Key.LeftArrow, out BoundAction? holder));
        Assert.Equal(BoundAction.SteerLeft, holder);
        // The key that bound nothing did not resume the game either.
        Assert.True(GamePause.IsPaused);

        _s.Tap(pause.ResumeButton!);
        Vector3 byI = Hold(Key.I, 1.2f);
        Assert.True(byI.Z > 1f, $"holding I moved the boat by {byI}");
        // W is checked by movement as well as by binding: a steering path that read the key
        // directly would still move the boat. The 0.05 leaves room for small drift.
        Vector3 byW = Hold(Key.W, 1.2f);
        Assert.True(byW.Length() < 0.05f, $"holding W still moved the boat by {byW}");

        // Reset to defaults gives W back.
        pause = OpenPause(PauseForm.Page.Controls);
        _s.Tap(pause.ResetKeysButton!);
        Assert.Equal(Key.W, KeyBindings.KeyFor(BoundAction.SteerUp));
        Assert.Equal("W", pause.KeyLabel(BoundAction.SteerUp));
        Assert.Equal("W A S D", KeyBindings.SteeringKeysText());
    }

    [Fact]
    public void AUiScaleOfOneAndAHalfMakesTheUpgradePanelThatMuchLargerAndEveryPanelStaysInsideTheWindow()
    {
        // The window size is set before the panel opens, so both measurements below are taken at
        // 1920x1080 and differ by the UI scale alone.
        Screen screen = _s.Run.World.Screen;
        screen.Width = 1920;
        screen.Height = 1080;
        UpgradeForm upgrade = _s.OpenUpgrade();
        RectTransform panel = upgrade.Transform.Find("panel")!.SceneObject.GetComponent<RectTransform>()!;
        _s.Host.RunFrames(2);
        UiRect atOne = panel.ScreenRect;

        GameSettings.UiScale.Set(GameEntry.Setting, 1.5f);
        _s.Host.RunFrames(2);
        UiRect atOneAndAHalf = panel.ScreenRect;
        // The ratio of the heights may differ from 1.5 by 5 percent, that is from 1.425 to 1.575.
        Assert.InRange(atOneAndAHalf.Height / atOne.Height, 1.5f * 0.95f, 1.5f * 1.05f);
        AssertInside(atOneAndAHalf, screen);

        // The pause panel, larger than the window at that scale, shrinks to fit; Resume and Save & Quit stay on screen.
        GameEntry.UI.CloseUIForm(upgrade);
        _s.Host.RunSeconds(0.5f);
        // The scale stays at 1.5 throughout, and the sizes mix portrait and landscape. In a
        // 360x640 window the panel has the least room. The form is opened anew for each size, so
        // this checks the layout on opening, not on resizing while open.
        foreach ((int w, int h) in new[] { (1920, 1080), (360, 640), (540, 960), (2560, 1440), (1280, 720) })
        {
            screen.Width = w;
            screen.Height = h;
            PauseForm pause = OpenPause(PauseForm.Page.Controls);
            _s.Host.RunFrames(2);
            AssertInside(pause.Transform.Find("panel")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect, screen);
            AssertInside(pause.ResumeButton!.SceneObject.GetComponent<RectTransform>()!.ScreenRect, screen);
            AssertInside(pause.QuitButton!.SceneObject.GetComponent<RectTransform>()!.ScreenRect, screen);
            _s.Tap(pause.ResumeButton!);
            // Lets the form close before the next round presses Escape, which would otherwise meet
            // a panel still going away.
            _s.Host.RunSeconds(0.5f);
        }
    }

    private static void AssertInside(UiRect r, Screen screen)
    {
        // Half a pixel of slack on each side absorbs rounding in the scaled layout.
        Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= screen.Width + 0.5f && r.YMax <= screen.Height + 0.5f,
            $"{r.X},{r.Y} {r.Width}x{r.Height} is not inside {screen.Width}x{screen.Height}");
    }

    [Fact]
    public void ReducedMotionStopsTheCameraShake()
    {
        PauseForm pause = OpenPause(PauseForm.Page.Access);
        _s.Tap(pause.ReducedMotionToggle!);
        Assert.True(GameSettings.ReducedMotion.Get(GameEntry.Setting));
        Assert.True(PauseForm.IsSwitchOn(pause.ReducedMotionToggle));
        _s.Tap(pause.ResumeButton!);

        // The game is resumed before the shake is asked for, so the pause cannot be what keeps the
        // camera still.
        Camera camera = CameraFollower.Instance.MainCamera!;
        VibrationFeelView.Instance.Play(VibrationFeel.CameraShake, 100);
        // Checked right after Play, without a frame between, so the shake must be turned down at
        // the start and not merely end soon.
        Assert.False(VibrationFeelView.Instance.Busy);
        Vector3 still = camera.Transform.LocalPosition;
        _s.Host.RunFrames(3);
        Assert.Equal(still, camera.Transform.LocalPosition);
    }
}
