using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The level-complete panel: "Level Complete!", the level that was completed, its figures (fish caught,
/// gold earned, time taken, as stored with the advance), a note that the upgrades and evolutions sail on,
/// the level that comes next, and Next, which takes the player there.
/// </summary>
public class LevelCompleteForm : UGuiForm
{
    [KTFindComponent("panel/level")] private Text? _level = null;
    [KTFindComponent("panel/fish/value")] private Text? _fish = null;
    [KTFindComponent("panel/gold/value")] private Text? _gold = null;
    [KTFindComponent("panel/time/value")] private Text? _time = null;
    [KTFindComponent("panel/nextLevel")] private Text? _nextLevel = null;
    [KTFindComponent("panel/next")] private Button? _next = null;

    public Button? NextButton => _next;
    public Text? LevelText => _level;
    public Text? FishText => _fish;
    public Text? GoldText => _gold;
    public Text? TimeText => _time;
    public Text? NextLevelText => _nextLevel;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _next?.OnClick.AddListener(OnNext);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // A drag still held as the panel opens would sail the boat on behind it.
        _stick = World.FindComponent<Joystick>();
        _stick?.Suspend(true);
        Fill();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        // Resumed even when its form closed first, as the level is torn down: the next level's stick starts free.
        if (_stick is { IsDestroyed: false }) _stick.Suspend(false);
        _stick = null;
    }

    private Joystick? _stick;

    public override void Relocalise()
    {
        base.Relocalise();
        Fill();
    }

    /// <summary>Writes the completed level, its stored figures and the next level.</summary>
    public void Fill()
    {
        UserData d = GameEntry.User.Data;
        int completedUi = LevelProgress.HasInstance ? LevelProgress.Instance.CompletedUiLevel : d.UiLevelId - 1;
        int completedLogic = LevelProgress.HasInstance ? LevelProgress.Instance.CompletedLogicLevel : 0;
        if (_level is not null) _level.Content = LevelTransition.LevelTitle(completedUi, completedLogic);
        GameNumber.Show(_fish, d.LastLevelFishCaught);
        GameNumber.Show(_gold, d.LastLevelGoldEarned);
        Span<char> time = stackalloc char[GameNumber.MaxChars];
        if (_time is not null && GameNumber.TryWriteDuration(d.LastLevelSeconds, time, out int n)) _time.SetChars(time[..n]);
        if (_nextLevel is not null)
            _nextLevel.Content = GameEntry.Localization.GetString("level_next_is", LevelTransition.LevelTitle(d.UiLevelId, d.LogicLevelId));
    }

    private void OnNext()
    {
        if (LevelTransition.Busy) return;
        GameSound.Click();
        LevelTransition.Next();
    }
}
