using System.Globalization;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The HUD's level line: "Level 2 · Reef", what the goal asks ("Earn gold") and its progress as a bar and
/// "340 / 500". It reads the profile each frame and rewrites a text only when its figure has changed;
/// the level line and the goal's words are made again only when the level, the goal or the language change.
/// It stands aside (transparent) while the full tip shows in its place, while the shop is open and from
/// the goal met until the next level is in play.
/// </summary>
public class LevelGoalView : Behaviour
{
    private Text? _title;
    private Text? _goal;
    private Text? _value;
    private Image? _bar;
    private CanvasGroup? _group;
    private SceneObject? _fullTip;

    private int _shownUiLevel = -1;
    private int _shownKind = -1;
    private int _shownGeneration = -1;
    private int _shownProgress = -1;
    private int _shownTarget = -1;

    public Text? Title => _title;
    public Text? Goal => _goal;
    public Text? Value => _value;
    public Image? Bar => _bar;

    protected override void OnCreate()
    {
        _title = Transform.Find("title")?.SceneObject.GetComponent<Text>();
        _goal = Transform.Find("goal")?.SceneObject.GetComponent<Text>();
        _value = Transform.Find("value")?.SceneObject.GetComponent<Text>();
        _bar = Transform.Find("bar")?.SceneObject.GetComponent<Image>();
        _group = GetComponent<CanvasGroup>();
        _fullTip = Transform.Parent?.Find("fullTip")?.SceneObject;
    }

    /// <summary>Whether the line is drawn now (not standing aside for the full tip or the shop).</summary>
    public bool Shown => _group is null || _group.Alpha > 0f;

    protected override void OnActivate() => _shownUiLevel = _shownKind = _shownGeneration = _shownProgress = _shownTarget = -1;

    protected override void OnFrame() => Refresh();

    /// <summary>Brings the texts and the bar up to the profile.</summary>
    public void Refresh()
    {
        if (GameEntry.User is null || GameEntry.Localization is null) return;
        // From the goal met until the next level has arrived, the line (already the next level's) waits.
        bool aside = _fullTip is { ActiveSelf: true } || Game.HasInstance && Game.Instance.State == GameState.Finish
            || GameEntry.UI is { } ui && (ui.HasUIForm(UIFormId.UpgradeForm) || ui.HasUIForm(UIFormId.LevelCompleteForm));
        if (_group is not null) _group.Alpha = aside ? 0f : 1f;
        UserData d = GameEntry.User.Data;
        if (d.UiLevelId != _shownUiLevel || d.LevelGoalKind != _shownKind || GameLanguage.Generation != _shownGeneration)
        {
            _shownUiLevel = d.UiLevelId;
            _shownKind = d.LevelGoalKind;
            _shownGeneration = GameLanguage.Generation;
            if (_title is not null) _title.Content = LevelTransition.LevelTitle(d.UiLevelId, d.LogicLevelId);
            if (_goal is not null) _goal.Content = GameEntry.Localization.GetString(GoalKey(LevelProgress.Kind(d)));
            _shownProgress = _shownTarget = -1;
        }
        int target = d.LevelGoalTarget;
        int progress = Math.Min(LevelProgress.Progress(d), Math.Max(target, 0));
        if (progress == _shownProgress && target == _shownTarget) return;
        (_shownProgress, _shownTarget) = (progress, target);
        if (_bar is not null) _bar.FillAmount = target > 0 ? MathEx.Clamp01(progress / (float)target) : 0f;
        if (_value is null) return;
        // "340 / 500", grouped as the language writes numbers, in the text's own buffer: progress made
        // every sale or catch makes no string.
        Span<char> chars = stackalloc char[GameNumber.MaxChars * 2 + 3];
        if (GameNumber.TryWriteOf(progress, target, chars, out int n)) _value.SetChars(chars[..n]);
    }

    /// <summary>The dictionary key of the words for a goal kind.</summary>
    public static string GoalKey(LevelGoalKind kind) => kind switch
    {
        LevelGoalKind.Gold => "hud_goal_gold",
        LevelGoalKind.Fish => "hud_goal_fish",
        LevelGoalKind.KinfeEvo => "hud_goal_kinfeEvo",
        LevelGoalKind.BoatEvo => "hud_goal_boatEvo",
        _ => "hud_goal_none",
    };
}
