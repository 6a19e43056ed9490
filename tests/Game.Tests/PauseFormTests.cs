/*
 * Exercises the pause panel in a running game: what stops while it is open, how its switches reach
 * the sound groups, the window and the settings file, and how quitting and changing the language
 * behave. OpenPause brings the form up with Escape, and StoredFile returns the settings text after
 * pending writes are done. Settings normally reach the disk after a frame ends, so a test must go
 * through StoredFile to see them; the quit test reads the file directly because Quit has to save
 * by itself. The language test carries the stored text into a second run to prove that it is read
 * back.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The pause panel in the real game: pausing, each setting stored and applied, the language switch, quitting.</summary>
public sealed class PauseFormTests : IDisposable
{
    private readonly ScreenRun _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Presses Escape, which would close the panel if it were already open, so call it only while
    /// the game runs. The 0.4 seconds let the fade-in finish before anything is tapped or its alpha
    /// compared.
    /// </summary>
    private PauseForm OpenPause()
    {
        _s.Host.PressKey(Key.Escape);
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.PauseForm) is PauseForm, 60), "the pause form never opened");
        _s.Host.RunSeconds(0.4f);
        return Assert.IsType<PauseForm>(GameEntry.UI.GetUIForm(UIFormId.PauseForm));
    }

    /// <summary>The settings file once the frame has ended and its write has reached the disk.</summary>
    private string StoredFile()
    {
        // The frame must end first, since that is what queues the write; only then is there
        // something for WaitForWrites to wait for. Reading without the wait could find the older
        // file.
        _s.Host.RunFrame();
        GameEntry.Setting.WaitForWrites();
        return File.ReadAllText(SettingComponent.FilePath);
    }

    [Fact]
    public void EscapeStopsTheGameWithItsControlsAndEscapeOrResumeGoesOn()
    {
        PlayerEntity player = Game.Instance.PlayerEntity!;
        PauseForm pause = OpenPause();
        Assert.True(GamePause.IsPaused);
        // A time scale of zero halts game time while frames go on, which is why the form can still
        // animate and take input.
        Assert.Equal(0f, _s.Run.World.Time.TimeScale);
        // The panel faded in on real time although the game's time stands still.
        Assert.Equal(1f, pause.GetComponent<CanvasGroup>()!.Alpha);

        // Neither the keys nor a finger on the sea steer, and the developer keys are off.
        DevMode.Enabled = true;
        var events = new List<string>();
        Joystick.OnJoystick_Down += _ => events.Add("down");
        Joystick.OnJoystick_Move += (_, _) => events.Add("move");
        Vector3 before = player.CachedTransform.Position;
        int gold = _s.User.GetGold();
        // Key and finger are held together for 30 frames, so either one getting through would show
        // as a joystick event or as movement.
        _s.Host.World.Input.SetKey(Key.W, true);
        _s.Host.FingerDown(0, new Vector2(100f, 100f));
        _s.Host.RunFrames(30);
        // Pressed with DevMode on, so that unchanged gold shows the pause blocks the key and not
        // merely that developer keys are disabled.
        _s.Host.PressKey(Key.M);
        _s.Host.FingerUp(0, new Vector2(100f, 100f));
        _s.Host.World.Input.SetKey(Key.W, false);
        _s.Host.RunFrame();
        Assert.Empty(events);
        // Compared exactly, without tolerance: no movement at all is allowed while paused.
        Assert.Equal(before, player.CachedTransform.Position);
        Assert.Equal(gold, _s.User.GetGold());

        _s.Host.PressKey(Key.Escape);
        _s.Host.RunFrames(2);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, _s.Run.World.Time.TimeScale);
        Assert.Null(GameEntry.UI.GetUIForm(UIFormId.PauseForm));

        // A gamepad's Start does the same as Escape.
        _s.Host.PressKey(Key.GamepadStart);
        Assert.True(GamePause.IsPaused);
        // A frame between the two presses lets the opening finish, so the second press acts on a
        // paused game.
        _s.Host.RunFrame();
        _s.Host.PressKey(Key.GamepadStart);
        Assert.False(GamePause.IsPaused);

        pause = OpenPause();
        _s.Tap(pause.ResumeButton!);
        _s.Host.RunFrame();
        Assert.False(GamePause.IsPaused);
        Assert.Null(GameEntry.UI.GetUIForm(UIFormId.PauseForm));
    }

    [Fact]
    public void EachSwitchStoresItsKeyAtOnceAndReachesTheSoundManager()
    {
        PauseForm pause = OpenPause();
        SoundComponent sound = GameEntry.Sound;
        SettingComponent store = GameEntry.Setting;
        // The order of the rows matters, because each row taps its control once and the state
        // carries over. The first SoundToggle tap mutes Sound and UISound, and the second unmutes
        // both, hence "true" and then "false". The two SoundMinus taps likewise give 0.9 and then
        // 0.8. Each pair looks at a different key, which shows that one control writes both.
        var cases = new (Button? Control, string Key, string Stored, Func<bool> Applied)[]
        {
            (pause.MusicToggle, Constant.Setting.MusicMuted, "true", () => sound.GetSoundGroup("Music")!.Mute),
            (pause.MusicPlus, Constant.Setting.MusicVolume, "0.4", () => Math.Abs(sound.GetSoundGroup("Music")!.Volume - 0.4f) < 1e-4f),
            (pause.SoundToggle, Constant.Setting.SoundMuted, "true", () => sound.GetSoundGroup("Sound")!.Mute && sound.GetSoundGroup("UISound")!.Mute),
            (pause.SoundToggle, Constant.Setting.UISoundMuted, "false", () => !sound.GetSoundGroup("UISound")!.Mute),
            (pause.SoundMinus, Constant.Setting.SoundVolume, "0.9", () => Math.Abs(sound.GetSoundGroup("Sound")!.Volume - 0.9f) < 1e-4f),
            (pause.SoundMinus, Constant.Setting.UISoundVolume, "0.8", () => Math.Abs(sound.GetSoundGroup("UISound")!.Volume - 0.8f) < 1e-4f),
            (pause.VibrationToggle, Constant.Setting.VibrateMuted, "true", () => store.GetBool(Constant.Setting.VibrateMuted)),
        };
        foreach ((Button? control, string key, string stored, Func<bool> applied) in cases)
        {
            Assert.NotNull(control);
            _s.Tap(control!);
            Assert.True(applied(), $"{key} was not applied");
            // Written to the file at once, not at quit.
            Assert.Contains($"\"{key}\": \"{stored}\"", StoredFile());
        }
        // The second tap of the sound switch let both groups sound again.
        Assert.False(sound.GetSoundGroup("Sound")!.Mute);
        // The switch shows whether vibration is on, while the setting stores whether it is muted,
        // so a stored true reads as off.
        Assert.False(PauseForm.IsSwitchOn(pause.VibrationToggle));

        // Volumes stop at the ends.
        for (int i = 0; i < 12; i++) _s.Tap(pause.MusicPlus!);
        // Music stood at 0.4, so twelve more steps of a tenth would end at 1.6 if the volume were
        // not held at 1. The bar is checked too, as it must show the held value.
        Assert.Equal(1f, sound.GetSoundGroup("Music")!.Volume, 4);
        Assert.Equal(1f, pause.MusicBar!.FillAmount, 4);

        // Fullscreen lives on the graphics page, reached by its tab.
        _s.Tap(pause.TabButton(PauseForm.Page.Graphics)!);
        Assert.Equal(PauseForm.Page.Graphics, pause.CurrentPage);
        Assert.True(PauseForm.IsSwitchOn(pause.TabButton(PauseForm.Page.Graphics)));
        Assert.False(PauseForm.IsSwitchOn(pause.TabButton(PauseForm.Page.Sound)));
        // The starting state is checked first, as the tap flips it and would prove nothing from an
        // unknown state.
        Assert.False(PlatformServices.Window.IsFullscreen);
        _s.Tap(pause.FullscreenToggle!);
        Assert.True(PlatformServices.Window.IsFullscreen);
        Assert.True(PauseForm.IsSwitchOn(pause.FullscreenToggle));
    }

    [Fact]
    public void QuitSavesAndAsksTheProgramToEnd()
    {
        PauseForm pause = OpenPause();
        _s.Tap(pause.QuitButton!);
        // The headless run's window only records the request, so the test process goes on and can
        // look at it.
        Assert.True(((NullGameWindow)PlatformServices.Window).QuitRequested);

        // Changed after the last frame ended: only the quit's own save can have written it.
        GameEntry.Setting.SetString("Test.BeforeQuit", "kept");
        // No frame runs and nothing waits for the writer between this call and the read below, so
        // Quit must have the file complete on disk when it returns.
        pause.Quit();
        Assert.Contains("\"Test.BeforeQuit\": \"kept\"", File.ReadAllText(SettingComponent.FilePath));
    }

    [Fact]
    public void SwitchingTheLanguageRelocalisesOpenFormsAndTheNextRunStartsInIt()
    {
        Assert.Equal(Language.English, GameEntry.Localization.Language);
        HomeForm home = _s.Home;
        Text hint = home.Transform.Find("PingpongConrtolGuide/hint")!.SceneObject.GetComponent<Text>()!;
        Text capacity = home.CapacityValue!;
        // The first-run guide writes the steering hint: the drag and the keys.
        Assert.Equal("Drag anywhere, or hold W A S D or the arrow keys, to steer", hint.Content);
        // Kept before the switch to compare afterwards: this text comes from code, and
        // relocalising must not put a dictionary text over it.
        string load = capacity.Content;

        PauseForm pause = OpenPause();
        Text title = pause.Transform.Find("panel/title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Paused", title.Content);
        _s.Tap(pause.ChineseButton!);
        // Generation goes up when a new dictionary is in force, so waiting for 1 covers the
        // loading time after the tap.
        Assert.True(_s.Host.RunUntil(() => GameLanguage.Generation == 1, 60), "the Chinese dictionary never loaded");
        Assert.Equal(Language.ChineseSimplified, GameEntry.Localization.Language);
        Assert.Equal("暂停", title.Content);
        // The hint is written by the guide with the current key names filled in, so it gets one
        // more frame to be rewritten; the title has already changed.
        _s.Host.RunFrame();
        Assert.Equal("按住屏幕拖动，或按住 W A S D 或方向键来驾船", hint.Content);
        // Texts the code fills are left alone.
        Assert.Equal(load, capacity.Content);
        Assert.True(PauseForm.IsSwitchOn(pause.ChineseButton));
        Assert.False(PauseForm.IsSwitchOn(pause.EnglishButton));
        // Read while the first run is still alive, because this text becomes the settings file of
        // the second run.
        string settings = StoredFile();
        Assert.Contains("\"Setting.Language\": \"ChineseSimplified\"", settings);

        // A form opened after the switch comes up in the new language too.
        _s.Tap(pause.ResumeButton!);
        _s.OpenUpgrade();
        UpgradeForm upgrade = Assert.IsType<UpgradeForm>(GameEntry.UI.GetUIForm(UIFormId.UpgradeForm));
        // The forms opened so far were translated in place; this one is created after the switch
        // and has to take its texts from the new dictionary.
        Assert.Contains(upgrade.GetComponentsInChildren<Text>(true), t => t.Content == "刀刃");

        // The first run is ended before the second starts. Dispose is called again when the test
        // ends, so ScreenRun has to bear a second call.
        _s.Dispose();
        // The run is started with English, so Chinese can come only from the stored setting, which
        // must win over the language passed in.
        using var next = new GameRun(Language.English, prepareDataDir: dir => File.WriteAllText(Path.Combine(dir, SettingComponent.FileName), settings));
        Assert.True(next.RunToPlayer());
        next.Host.RunFrame();
        Assert.Equal(Language.ChineseSimplified, GameEntry.Localization.Language);
        Assert.Equal("按住屏幕拖动，或按住 W A S D 或方向键来驾船",
            Assert.IsType<HomeForm>(GameEntry.UI.GetUIForm(UIFormId.HomeForm)).Transform.Find("PingpongConrtolGuide/hint")!.SceneObject.GetComponent<Text>()!.Content);
    }
}
