using System.Collections;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The pause panel over the level: Resume, music and sound (on/off and volume; the UI sounds follow the
/// sound), vibration, language, fullscreen and Quit. Every change is stored in the settings store at
/// once and applied live through the sound manager. The game's time is stopped while it is open
/// (see <see cref="GamePause"/>), so its own fade runs on real time.
/// </summary>
public class PauseForm : UGuiForm
{
    public const string MusicGroup = "Music";
    public const string SoundGroup = "Sound";
    public const string UISoundGroup = "UISound";

    /// <summary>A volume moves in this many steps from 0 to 1, one per press of - or +.</summary>
    public const int VolumeSteps = 10;

    [KTFindComponent("panel/resume")] private Button? _resume = null;
    [KTFindComponent("panel/quit")] private Button? _quit = null;
    [KTFindComponent("panel/music/toggle")] private Button? _musicToggle = null;
    [KTFindComponent("panel/music/minus")] private Button? _musicMinus = null;
    [KTFindComponent("panel/music/plus")] private Button? _musicPlus = null;
    [KTFindComponent("panel/music/bar/fill")] private Image? _musicBar = null;
    [KTFindComponent("panel/sound/toggle")] private Button? _soundToggle = null;
    [KTFindComponent("panel/sound/minus")] private Button? _soundMinus = null;
    [KTFindComponent("panel/sound/plus")] private Button? _soundPlus = null;
    [KTFindComponent("panel/sound/bar/fill")] private Image? _soundBar = null;
    [KTFindComponent("panel/vibration/toggle")] private Button? _vibrationToggle = null;
    [KTFindComponent("panel/language/english")] private Button? _english = null;
    [KTFindComponent("panel/language/chinese")] private Button? _chinese = null;
    [KTFindComponent("panel/fullscreen/toggle")] private Button? _fullscreenToggle = null;

    private CanvasGroup? _group;
    private SwitchLook? _musicLook, _soundLook, _vibrationLook, _fullscreenLook, _englishLook, _chineseLook;

    public Button? ResumeButton => _resume;
    public Button? QuitButton => _quit;
    public Button? MusicToggle => _musicToggle;
    public Button? MusicMinus => _musicMinus;
    public Button? MusicPlus => _musicPlus;
    public Button? SoundToggle => _soundToggle;
    public Button? SoundMinus => _soundMinus;
    public Button? SoundPlus => _soundPlus;
    public Button? VibrationToggle => _vibrationToggle;
    public Button? EnglishButton => _english;
    public Button? ChineseButton => _chinese;
    public Button? FullscreenToggle => _fullscreenToggle;
    public Image? MusicBar => _musicBar;
    public Image? SoundBar => _soundBar;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _group = GetComponent<CanvasGroup>();
        _musicLook = SwitchLook.Of(_musicToggle);
        _soundLook = SwitchLook.Of(_soundToggle);
        _vibrationLook = SwitchLook.Of(_vibrationToggle);
        _fullscreenLook = SwitchLook.Of(_fullscreenToggle);
        _englishLook = SwitchLook.Of(_english);
        _chineseLook = SwitchLook.Of(_chinese);
        _resume?.OnClick.AddListener(GamePause.Resume);
        _quit?.OnClick.AddListener(Quit);
        _musicToggle?.OnClick.AddListener(ToggleMusic);
        _musicMinus?.OnClick.AddListener(MusicDown);
        _musicPlus?.OnClick.AddListener(MusicUp);
        _soundToggle?.OnClick.AddListener(ToggleSound);
        _soundMinus?.OnClick.AddListener(SoundDown);
        _soundPlus?.OnClick.AddListener(SoundUp);
        _vibrationToggle?.OnClick.AddListener(ToggleVibration);
        _english?.OnClick.AddListener(ChooseEnglish);
        _chinese?.OnClick.AddListener(ChooseChinese);
        _fullscreenToggle?.OnClick.AddListener(ToggleFullscreen);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The base fade runs on game time, which stands still while paused.
        StopAllRoutines();
        if (_group is not null) StartRoutine(FadeInOnRealTime(_group));
        Refresh();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        // Closed by anything but Resume: the game must not stay frozen.
        if (GamePause.IsPaused) GamePause.Resume();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // Cheap, and catches changes made elsewhere (F11 toggles fullscreen while the panel is open).
        Refresh();
    }

    /// <summary>Shows the stored state: switch looks, volume bars, the chosen language.</summary>
    public void Refresh()
    {
        _musicLook?.Show(!IsMuted(MusicGroup));
        _soundLook?.Show(!IsMuted(SoundGroup));
        _vibrationLook?.Show(!GameSettings.VibrateMuted.Get(GameEntry.Setting));
        _fullscreenLook?.Show(PlatformServices.Window.IsFullscreen);
        Language language = GameEntry.Localization.Language;
        _englishLook?.Show(language == Language.English);
        _chineseLook?.Show(language == Language.ChineseSimplified);
        if (_musicBar is not null) _musicBar.FillAmount = VolumeOf(MusicGroup);
        if (_soundBar is not null) _soundBar.FillAmount = VolumeOf(SoundGroup);
    }

    public void ToggleMusic() => GameEntry.Sound.Mute(MusicGroup, !IsMuted(MusicGroup));

    public void MusicUp() => StepVolume(MusicGroup, +1);

    public void MusicDown() => StepVolume(MusicGroup, -1);

    /// <summary>Sound effects and the UI sounds switch together.</summary>
    public void ToggleSound()
    {
        bool mute = !IsMuted(SoundGroup);
        GameEntry.Sound.Mute(SoundGroup, mute);
        GameEntry.Sound.Mute(UISoundGroup, mute);
    }

    public void SoundUp() => StepSoundVolume(+1);

    public void SoundDown() => StepSoundVolume(-1);

    public void ToggleVibration()
    {
        GameSettings.VibrateMuted.Set(GameEntry.Setting, !GameSettings.VibrateMuted.Get(GameEntry.Setting));
    }

    public void ChooseEnglish() => GameLanguage.Switch(Language.English);

    public void ChooseChinese() => GameLanguage.Switch(Language.ChineseSimplified);

    public void ToggleFullscreen() => PlatformServices.Window.SetFullscreen(!PlatformServices.Window.IsFullscreen);

    /// <summary>Saves, then asks the program to end (its quit saves again, which costs nothing).</summary>
    public void Quit()
    {
        GameEntry.Setting.Save();
        PlatformServices.Window.RequestQuit();
    }

    private void StepSoundVolume(int direction)
    {
        float v = StepVolume(SoundGroup, direction);
        if (GameEntry.Sound.GetSoundGroup(UISoundGroup) is not null) GameEntry.Sound.SetVolume(UISoundGroup, v);
    }

    private static float StepVolume(string group, int direction)
    {
        // Whole steps (a division, not a sum of tenths), so the stored value reads "0.4", not "0.40000004".
        int step = Math.Clamp((int)MathF.Round(VolumeOf(group) * VolumeSteps) + direction, 0, VolumeSteps);
        float v = step / (float)VolumeSteps;
        GameEntry.Sound.SetVolume(group, v);
        return v;
    }

    private static bool IsMuted(string group) => GameEntry.Sound.GetSoundGroup(group)?.Mute ?? false;

    private static float VolumeOf(string group) => GameEntry.Sound.GetSoundGroup(group)?.Volume ?? 0f;

    /// <summary>Whether a switch shows its "on" look.</summary>
    public static bool IsSwitchOn(Button? button) =>
        button?.Transform.Find("on")?.SceneObject.ActiveSelf ?? false;

    /// <summary>A switch's "on" and "off" looks, found once because the panel shows them every frame.</summary>
    private sealed class SwitchLook
    {
        private readonly SceneObject? _on;
        private readonly SceneObject? _off;

        private SwitchLook(Button button)
        {
            _on = button.Transform.Find("on")?.SceneObject;
            _off = button.Transform.Find("off")?.SceneObject;
        }

        public static SwitchLook? Of(Button? button) => button is null ? null : new SwitchLook(button);

        public void Show(bool on)
        {
            if (_on is not null && _on.ActiveSelf != on) _on.SetActive(on);
            if (_off is not null && _off.ActiveSelf == on) _off.SetActive(!on);
        }
    }

    private IEnumerator FadeInOnRealTime(CanvasGroup group)
    {
        group.Alpha = 0f;
        float t = 0f;
        while (t < FadeTime)
        {
            t += World.Time.UnscaledDeltaTime;
            group.Alpha = MathEx.Clamp01(t / FadeTime);
            yield return WaitEndOfFrame.Instance;
        }
        group.Alpha = 1f;
    }
}
