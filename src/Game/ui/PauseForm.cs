using System.Globalization;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The pause panel over the level, in four pages chosen by tabs: Sound (music and sound on/off and volume,
/// the UI sounds following the sound; vibration; language), Graphics (fullscreen, vsync, frame cap,
/// anti-aliasing, render scale), Controls (the rebindable keys and a reset) and Accessibility (UI scale,
/// reduced motion); Resume and Save &amp; Quit stay below every page. Every change is stored through its
/// declaration in <see cref="GameSettings"/> at once and applied live where it can be (anti-aliasing holds
/// from the next start, as its row says). The game's time is stopped while it is open (see
/// <see cref="GamePause"/>); the form's fade runs on real time all the same.
/// </summary>
public class PauseForm : UGuiForm
{
    public const string MusicGroup = "Music";
    public const string SoundGroup = "Sound";
    public const string UISoundGroup = "UISound";

    /// <summary>A volume moves in this many steps from 0 to 1, one per press of - or +.</summary>
    public const int VolumeSteps = 10;

    /// <summary>The render scale and the UI scale move by this much a press.</summary>
    public const float ScaleStep = 0.05f;

    /// <summary>The pages, in the order of their tabs.</summary>
    public enum Page { Sound, Graphics, Controls, Access }

    private const string Pages = "panel/pages/";

    [KTFindComponent("panel/resume")] private Button? _resume = null;
    [KTFindComponent("panel/quit")] private Button? _quit = null;
    [KTFindComponent("panel/status")] private Text? _status = null;
    [KTFindComponent(Pages + "sound/music/toggle")] private Button? _musicToggle = null;
    [KTFindComponent(Pages + "sound/music/minus")] private Button? _musicMinus = null;
    [KTFindComponent(Pages + "sound/music/plus")] private Button? _musicPlus = null;
    [KTFindComponent(Pages + "sound/music/bar/fill")] private Image? _musicBar = null;
    [KTFindComponent(Pages + "sound/sound/toggle")] private Button? _soundToggle = null;
    [KTFindComponent(Pages + "sound/sound/minus")] private Button? _soundMinus = null;
    [KTFindComponent(Pages + "sound/sound/plus")] private Button? _soundPlus = null;
    [KTFindComponent(Pages + "sound/sound/bar/fill")] private Image? _soundBar = null;
    [KTFindComponent(Pages + "sound/vibration/toggle")] private Button? _vibrationToggle = null;
    [KTFindComponent(Pages + "sound/language/english")] private Button? _english = null;
    [KTFindComponent(Pages + "sound/language/chinese")] private Button? _chinese = null;
    [KTFindComponent(Pages + "graphics/fullscreen/toggle")] private Button? _fullscreenToggle = null;
    [KTFindComponent(Pages + "graphics/vsync/toggle")] private Button? _vsyncToggle = null;
    [KTFindComponent(Pages + "graphics/framecap/minus")] private Button? _capMinus = null;
    [KTFindComponent(Pages + "graphics/framecap/plus")] private Button? _capPlus = null;
    [KTFindComponent(Pages + "graphics/framecap/value/label")] private Text? _capValue = null;
    [KTFindComponent(Pages + "graphics/antialiasing/minus")] private Button? _aaMinus = null;
    [KTFindComponent(Pages + "graphics/antialiasing/plus")] private Button? _aaPlus = null;
    [KTFindComponent(Pages + "graphics/antialiasing/value/label")] private Text? _aaValue = null;
    [KTFindComponent(Pages + "graphics/renderscale/minus")] private Button? _renderMinus = null;
    [KTFindComponent(Pages + "graphics/renderscale/plus")] private Button? _renderPlus = null;
    [KTFindComponent(Pages + "graphics/renderscale/value/label")] private Text? _renderValue = null;
    [KTFindComponent(Pages + "controls/reset")] private Button? _resetKeys = null;
    [KTFindComponent(Pages + "access/uiscale/minus")] private Button? _uiMinus = null;
    [KTFindComponent(Pages + "access/uiscale/plus")] private Button? _uiPlus = null;
    [KTFindComponent(Pages + "access/uiscale/value/label")] private Text? _uiValue = null;
    [KTFindComponent(Pages + "access/motion/toggle")] private Button? _motionToggle = null;

    private static readonly string[] s_pageNames = { "sound", "graphics", "controls", "access" };
    private static readonly string[] s_bindingRows = { "steerUp", "steerDown", "steerLeft", "steerRight", "pause", "fullscreen" };

    private SwitchLook? _musicLook, _soundLook, _vibrationLook, _fullscreenLook, _englishLook, _chineseLook, _vsyncLook, _motionLook;
    private readonly SwitchLook?[] _tabLooks = new SwitchLook?[4];
    private readonly Button?[] _tabs = new Button?[4];
    private readonly SceneObject?[] _pages = new SceneObject?[4];
    private readonly Button?[] _keyButtons = new Button?[6];
    private readonly Text?[] _keyLabels = new Text?[6];
    private readonly Key[] _shownKeys = new Key[6];
    private Page _page = Page.Sound;
    private int _shownCap = int.MinValue, _shownRender = -1, _shownUi = -1, _shownGeneration = -1;
    private string? _shownAa;
    private BoundAction? _shownWaiting;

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
    public Button? VSyncToggle => _vsyncToggle;
    public Button? FrameCapPlus => _capPlus;
    public Button? AntiAliasingPlus => _aaPlus;
    public Button? RenderScaleMinus => _renderMinus;
    public Button? UiScalePlus => _uiPlus;
    public Button? ReducedMotionToggle => _motionToggle;
    public Button? ResetKeysButton => _resetKeys;
    public Image? MusicBar => _musicBar;
    public Image? SoundBar => _soundBar;

    /// <summary>The line under the page: what the controls page waits for, or why it refused a key.</summary>
    public string StatusText => _status?.Content ?? "";

    /// <summary>The page shown.</summary>
    public Page CurrentPage => _page;

    public Button? TabButton(Page page) => _tabs[(int)page];

    /// <summary>The key button of an action on the controls page.</summary>
    public Button? KeyButton(BoundAction action) => _keyButtons[(int)action];

    /// <summary>What an action's key button says.</summary>
    public string KeyLabel(BoundAction action) => _keyLabels[(int)action]?.Content ?? "";

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _musicLook = SwitchLook.Of(_musicToggle);
        _soundLook = SwitchLook.Of(_soundToggle);
        _vibrationLook = SwitchLook.Of(_vibrationToggle);
        _fullscreenLook = SwitchLook.Of(_fullscreenToggle);
        _englishLook = SwitchLook.Of(_english);
        _chineseLook = SwitchLook.Of(_chinese);
        _vsyncLook = SwitchLook.Of(_vsyncToggle);
        _motionLook = SwitchLook.Of(_motionToggle);
        for (int i = 0; i < s_pageNames.Length; i++)
        {
            _tabs[i] = Transform.Find("panel/tabs/" + s_pageNames[i])?.SceneObject.GetComponent<Button>();
            _tabLooks[i] = SwitchLook.Of(_tabs[i]);
            _pages[i] = Transform.Find(Pages + s_pageNames[i])?.SceneObject;
            var page = (Page)i;
            _tabs[i]?.OnClick.AddListener(() => ShowPage(page));
        }
        for (int i = 0; i < s_bindingRows.Length; i++)
        {
            Transform? key = Transform.Find(Pages + "controls/" + s_bindingRows[i] + "/key");
            _keyButtons[i] = key?.SceneObject.GetComponent<Button>();
            _keyLabels[i] = key?.Find("label")?.SceneObject.GetComponent<Text>();
            var action = (BoundAction)i;
            _keyButtons[i]?.OnClick.AddListener(() => BeginBinding(action));
        }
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
        _vsyncToggle?.OnClick.AddListener(ToggleVSync);
        _capMinus?.OnClick.AddListener(() => StepFrameCap(-1));
        _capPlus?.OnClick.AddListener(() => StepFrameCap(+1));
        _aaMinus?.OnClick.AddListener(ToggleAntiAliasing);
        _aaPlus?.OnClick.AddListener(ToggleAntiAliasing);
        _renderMinus?.OnClick.AddListener(() => StepRenderScale(-1));
        _renderPlus?.OnClick.AddListener(() => StepRenderScale(+1));
        _resetKeys?.OnClick.AddListener(ResetKeys);
        _uiMinus?.OnClick.AddListener(() => StepUiScale(-1));
        _uiPlus?.OnClick.AddListener(() => StepUiScale(+1));
        _motionToggle?.OnClick.AddListener(ToggleReducedMotion);
    }

    // Reduced motion: the panel is simply there.
    protected override float OpenFadeTime => GameSettings.ReducedMotionOn ? 0f : FadeTime;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ShowPage(_page);
        SetStatus("");
        Refresh();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        KeyCapture.End();
        // Closed by anything but Resume: the game must not stay frozen.
        if (GamePause.IsPaused) GamePause.Resume();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (KeyCapture.Waiting is { } action) TakeKey(action, World.Input);
        // Cheap, and catches changes made elsewhere (F11 toggles fullscreen while the panel is open).
        Refresh();
    }

    /// <summary>Shows the stored state: switch looks, volume bars, values, keys, the chosen language and page.</summary>
    public void Refresh()
    {
        SettingComponent store = GameEntry.Setting;
        _musicLook?.Show(!IsMuted(MusicGroup));
        _soundLook?.Show(!IsMuted(SoundGroup));
        _vibrationLook?.Show(!GameSettings.VibrateMuted.Get(store));
        _fullscreenLook?.Show(PlatformServices.Window.IsFullscreen);
        _vsyncLook?.Show(GameSettings.VSync.Get(store));
        _motionLook?.Show(GameSettings.ReducedMotion.Get(store));
        Language language = GameEntry.Localization.Language;
        _englishLook?.Show(language == Language.English);
        _chineseLook?.Show(language == Language.ChineseSimplified);
        for (int i = 0; i < _tabLooks.Length; i++) _tabLooks[i]?.Show(i == (int)_page);
        if (_musicBar is not null) _musicBar.FillAmount = VolumeOf(MusicGroup);
        if (_soundBar is not null) _soundBar.FillAmount = VolumeOf(SoundGroup);
        RefreshValues(store);
    }

    // Value texts are rebuilt only when what they show changes (or the language does).
    private void RefreshValues(SettingComponent store)
    {
        bool relabel = _shownGeneration != GameLanguage.Generation;
        _shownGeneration = GameLanguage.Generation;
        int cap = GameSettings.FrameCap.Get(store);
        if (relabel || cap != _shownCap)
        {
            _shownCap = cap;
            if (_capValue is not null) _capValue.Content = cap == 0 ? Localized("pause_capNone") : cap.ToString(CultureInfo.InvariantCulture);
        }
        string aa = GameSettings.AntiAliasing.Get(store);
        if (relabel || !ReferenceEquals(aa, _shownAa))
        {
            _shownAa = aa;
            if (_aaValue is not null) _aaValue.Content = Localized(aa == GameSettings.AntiAliasingMsaa4 ? "pause_aaMsaa4" : "pause_aaOff");
        }
        ShowPercent(_renderValue, GameSettings.RenderScale.Get(store), ref _shownRender);
        ShowPercent(_uiValue, GameSettings.UiScale.Get(store), ref _shownUi);
        BoundAction? waiting = KeyCapture.Waiting;
        for (int i = 0; i < _keyLabels.Length; i++)
        {
            Key key = KeyBindings.KeyFor((BoundAction)i);
            bool isWaiting = waiting == (BoundAction)i;
            if (!relabel && key == _shownKeys[i] && waiting == _shownWaiting) continue;
            _shownKeys[i] = key;
            if (_keyLabels[i] is { } label) label.Content = isWaiting ? Localized("controls_waiting") : KeyBindings.KeyName(key);
        }
        _shownWaiting = waiting;
    }

    private static void ShowPercent(Text? text, float value, ref int shown)
    {
        int percent = (int)MathF.Round(value * 100f);
        if (percent == shown || text is null) return;
        shown = percent;
        text.Content = percent.ToString(CultureInfo.InvariantCulture) + " %";
    }

    public void ShowPage(Page page)
    {
        if (KeyCapture.Waiting is not null) CancelBinding();
        _page = page;
        for (int i = 0; i < _pages.Length; i++)
            if (_pages[i] is { } p && p.ActiveSelf != (i == (int)page)) p.SetActive(i == (int)page);
        for (int i = 0; i < _tabLooks.Length; i++) _tabLooks[i]?.Show(i == (int)page);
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

    public void ToggleVibration() => GameSettings.VibrateMuted.Set(GameEntry.Setting, !GameSettings.VibrateMuted.Get(GameEntry.Setting));

    public void ChooseEnglish() => GameLanguage.Switch(Language.English);

    public void ChooseChinese() => GameLanguage.Switch(Language.ChineseSimplified);

    public void ToggleFullscreen() => PlatformServices.Window.SetFullscreen(!PlatformServices.Window.IsFullscreen);

    public void ToggleVSync() => GameSettings.VSync.Set(GameEntry.Setting, !GameSettings.VSync.Get(GameEntry.Setting));

    public void ToggleReducedMotion() => GameSettings.ReducedMotion.Set(GameEntry.Setting, !GameSettings.ReducedMotion.Get(GameEntry.Setting));

    /// <summary>The next (or previous) frame cap of the list: 30, 60, 120, 144, none.</summary>
    public void StepFrameCap(int direction)
    {
        IntSetting cap = GameSettings.FrameCap;
        cap.Set(GameEntry.Setting, cap.Step(cap.Get(GameEntry.Setting), direction));
    }

    /// <summary>Off or 4× multisampling; the window takes it when it next opens.</summary>
    public void ToggleAntiAliasing()
    {
        ChoiceSetting aa = GameSettings.AntiAliasing;
        aa.Set(GameEntry.Setting, aa.Get(GameEntry.Setting) == GameSettings.AntiAliasingMsaa4 ? GameSettings.AntiAliasingOff : GameSettings.AntiAliasingMsaa4);
    }

    public void StepRenderScale(int direction) => StepScale(GameSettings.RenderScale, direction);

    public void StepUiScale(int direction) => StepScale(GameSettings.UiScale, direction);

    private static void StepScale(FloatSetting setting, int direction)
    {
        // Whole steps of 5 %, so the stored value reads "0.85", not "0.85000004".
        int steps = (int)MathF.Round(setting.Get(GameEntry.Setting) / ScaleStep) + direction;
        setting.Set(GameEntry.Setting, (float)Math.Round(steps * (double)ScaleStep, 2));
    }

    /// <summary>The controls page waits for the next key for <paramref name="action"/>.</summary>
    public void BeginBinding(BoundAction action)
    {
        KeyCapture.Begin(action);
        SetStatus(GameEntry.Localization.GetString("controls_pressKey", ActionLabel(action)));
        Refresh();
    }

    /// <summary>Offers <paramref name="key"/> for the action waiting: bound, or refused with the action that holds it.</summary>
    public bool OfferKey(Key key)
    {
        if (KeyCapture.Waiting is not { } action) return false;
        KeyCapture.End();
        if (KeyBindings.TryBind(action, key, out BoundAction? holder))
        {
            SetStatus(GameEntry.Localization.GetString("controls_bound", ActionLabel(action), KeyBindings.KeyName(key)));
            Refresh();
            return true;
        }
        string holderName = holder is { } h ? ActionLabel(h) : KeyBindings.KeyName(key);
        SetStatus(GameEntry.Localization.GetString("controls_taken", KeyBindings.KeyName(key), holderName));
        Log.Info($"Key {key} refused for {KeyBindings.ActionName(action)}: it serves {(holder is { } a ? KeyBindings.ActionName(a) : "nothing bindable")}.");
        Refresh();
        return false;
    }

    public void CancelBinding()
    {
        KeyCapture.End();
        SetStatus("");
        Refresh();
    }

    public void ResetKeys()
    {
        KeyCapture.End();
        KeyBindings.ResetToDefaults();
        SetStatus(Localized("controls_resetDone"));
        Refresh();
    }

    private void TakeKey(BoundAction action, InputState input)
    {
        Key key = KeyCapture.PressedKey(input);
        if (key == Key.None) return;
        // Escape lets the player back out, unless it is the key they want for the pause.
        if (key == Key.Escape && action != BoundAction.Pause) CancelBinding();
        else OfferKey(key);
    }

    /// <summary>Saves, then asks the program to end (its quit saves again, which costs nothing).</summary>
    public void Quit()
    {
        GameEntry.Setting.Save();
        PlatformServices.Window.RequestQuit();
    }

    private void SetStatus(string text)
    {
        if (_status is not null && _status.Content != text) _status.Content = text;
    }

    private static string ActionLabel(BoundAction action) => Localized(KeyBindings.ActionLabelKey(action));

    private static string Localized(string key) => GameEntry.Localization.GetRawString(key) ?? key;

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
}
