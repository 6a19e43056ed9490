using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The way from one level to the next: a cover with the next level's name fades in over the screen,
/// the level game is shut down (its level unloaded, the profile's next level loaded), and the cover
/// fades away once the new level's player is on the sea, so no blank frame shows between the levels.
/// It lives on the launcher scene's "LevelCover" canvas and runs on real time; without it the level
/// game is shut down at once.
/// </summary>
public sealed class LevelTransition : Behaviour
{
    public const float FadeInSeconds = 0.35f;
    public const float FadeOutSeconds = 0.45f;
    // A level that never shows its player must not leave the cover up for good.
    private const float GiveUpSeconds = 20f;

    private enum Step { Idle, Covering, Loading, Revealing }

    private Step _step;
    private float _time;
    private CanvasGroup? _group;
    private SceneObject? _cover;
    private Text? _title;

    /// <summary>Whether a transition runs: from Next until the cover has gone.</summary>
    public static bool Busy => Run.Instance is { IsDestroyed: false } t && t._step != Step.Idle;

    /// <summary>The cover's alpha now (0 when there is none).</summary>
    public static float CoverAlpha => Run.Instance is { IsDestroyed: false, _group: { } g } ? g.Alpha : 0f;

    protected override void OnCreate()
    {
        Run.Instance = this;
        _group = GetComponent<CanvasGroup>();
        _cover = Transform.Find("cover")?.SceneObject;
        _title = Transform.FindDeep("title")?.SceneObject.GetComponent<Text>();
        if (_group is not null) _group.Alpha = 0f;
        _cover?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (Run.Instance == this) Run.Instance = null;
    }

    /// <summary>Goes to the profile's level (the next one after a level is complete); nothing while a transition runs.</summary>
    public static void Next()
    {
        if (Busy) return;
        if (Run.Instance is not { IsDestroyed: false } t || !t.IsActiveAndEnabled || t._group is null)
        {
            Game.Instance.ShutdownGame();
            return;
        }
        t.Begin();
    }

    private void Begin()
    {
        if (_title is not null)
        {
            if (UGuiForm.MainFont is { } font) _title.Font = font;
            _title.Content = LevelTitle(GameEntry.User.GetUILevelId(), GameEntry.User.GetCurLogicLevelId());
        }
        _cover?.SetActive(true);
        _step = Step.Covering;
        _time = 0f;
    }

    /// <summary>"Level 2 · Reef" in the game's language: the shown level and the row's name.</summary>
    public static string LevelTitle(int uiLevel, int logicLevelId)
    {
        LocalizationComponent localization = GameEntry.Localization;
        string? key = LevelProgress.NameKey(logicLevelId);
        string name = key is null ? string.Empty : localization.GetString(key);
        return localization.GetString("hud_level", uiLevel, name);
    }

    protected override void OnFrame()
    {
        if (_step == Step.Idle || _group is null) return;
        _time += World.Time.UnscaledDeltaTime;
        switch (_step)
        {
            case Step.Covering:
                _group.Alpha = MathEx.Clamp01(_time / FadeInSeconds);
                if (_time < FadeInSeconds) return;
                _group.Alpha = 1f;
                (_step, _time) = (Step.Loading, 0f);
                Game.Instance.ShutdownGame();
                return;
            case Step.Loading:
                bool shown = Game.Instance.State is GameState.Loaded or GameState.Start && Game.Instance.PlayerEntity is not null;
                if (!shown && _time < GiveUpSeconds) return;
                if (!shown) Log.Warning("The next level did not show its player; the cover is lifted.");
                (_step, _time) = (Step.Revealing, 0f);
                return;
            case Step.Revealing:
                _group.Alpha = 1f - MathEx.Clamp01(_time / FadeOutSeconds);
                if (_time < FadeOutSeconds) return;
                _group.Alpha = 0f;
                _cover?.SetActive(false);
                _step = Step.Idle;
                return;
        }
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public LevelTransition? Instance;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
