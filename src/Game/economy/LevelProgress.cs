using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The goal of the level in play and the way to the next level. A level's goal comes from its LevelGoal
/// row and is set in the profile as the level begins (so a restart keeps it); the level's figures (fish
/// caught, gold earned from sales, seconds played) live in the profile beside it. Once the goal is met,
/// the completed level's figures, the advance to the next shown level and the next level's goal are put
/// into the profile and written to disk in one write; only then is the level finished, the
/// <see cref="LevelCompleteEvent"/> fired, the fanfare and the burst set off and, a moment later, the
/// level-complete form opened. Shown levels past the last
/// row replay the rows as later rounds, whose targets grow and whose fish take more hits and pay more.
/// </summary>
public sealed class LevelProgress : SingletonBehaviour<LevelProgress>
{
    private float _secondsCarry;
    private int _completedUiLevel;
    private int _completedLogicLevel;

    /// <summary>Hit points every fish of the level in play takes on top of its row's (later rounds).</summary>
    public static int FishHpBonus => Run.FishHpBonus;

    /// <summary>Fish levels every fish of the level in play has on top of its row's (later rounds: it pays more).</summary>
    public static int FishLevelBonus => Run.FishLevelBonus;

    /// <summary>Whether catches and sales count toward the level in play: from its start until its goal is met.</summary>
    public static bool Counting => Run.Counting;

    /// <summary>The shown level completed last in this run, 0 before any.</summary>
    public int CompletedUiLevel => _completedUiLevel;

    /// <summary>The level row of <see cref="CompletedUiLevel"/>.</summary>
    public int CompletedLogicLevel => _completedLogicLevel;

    // ---- the goal ----

    public static LevelGoalKind Kind(UserData d) => (LevelGoalKind)d.LevelGoalKind;

    /// <summary>How far the profile is toward its goal, in the goal's own unit.</summary>
    public static int Progress(UserData d) => Kind(d) switch
    {
        LevelGoalKind.Gold => d.LevelGoldEarned,
        LevelGoalKind.Fish => d.LevelFishCaught,
        LevelGoalKind.KinfeEvo => d.KinfeEvoCount,
        LevelGoalKind.BoatEvo => d.BoatEvoCount,
        _ => 0,
    };

    /// <summary>Whether the profile's goal is set and met.</summary>
    public static bool Met(UserData d) => Kind(d) != LevelGoalKind.None && d.LevelGoalTarget > 0 && Progress(d) >= d.LevelGoalTarget;

    /// <summary>The round of a shown level: 0 while the rows are played the first time, then 1, 2, …</summary>
    public static int Round(int uiLevel, int rows) => rows > 0 && uiLevel > 0 ? (uiLevel - 1) / rows : 0;

    private static int LevelRows() => GameEntry.DataTable?.GetDataTable<DRLevel>()?.Count ?? 0;

    /// <summary>The goal row of a level row id, or null when the content has none.</summary>
    public static DRLevelGoal? GoalRow(int logicLevelId) => GameEntry.DataTable?.GetDataTable<DRLevelGoal>()?.GetDataRow(logicLevelId);

    /// <summary>
    /// Sets the profile's goal for its level as it begins: the row's goal, scaled for the round, or the row's
    /// other goal when the row names an evolution that is already reached or that no model is left for. No
    /// row leaves no goal.
    /// </summary>
    public static void SetGoal(UserData d)
    {
        DRLevelGoal? row = GoalRow(d.LogicLevelId);
        if (row is null)
        {
            (d.LevelGoalKind, d.LevelGoalTarget) = ((int)LevelGoalKind.None, 0);
            return;
        }
        int round = Round(d.UiLevelId, LevelRows());
        (LevelGoalKind kind, int target) = (row.Kind, row.Target);
        if (!Reachable(d, kind, target)) (kind, target) = (row.ElseKind, row.ElseTarget);
        if (!Reachable(d, kind, target))
        {
            Log.Warning($"Level {d.LogicLevelId} has no goal left to reach in round {round}; it asks for gold instead.");
            (kind, target) = (LevelGoalKind.Gold, Math.Max(row.Target, row.ElseTarget));
        }
        if (kind is LevelGoalKind.Gold or LevelGoalKind.Fish)
            target = Economy.Saturate((long)Math.Round(Math.Max(1, target) * Math.Pow(Math.Max(1f, row.RoundGrowth), round)));
        (d.LevelGoalKind, d.LevelGoalTarget) = ((int)kind, target);
    }

    // A goal that is still ahead: gold and fish always are; an evolution only when it is not reached yet and a model is left for it.
    private static bool Reachable(UserData d, LevelGoalKind kind, int target)
    {
        switch (kind)
        {
            case LevelGoalKind.Gold:
            case LevelGoalKind.Fish:
                return target > 0;
            case LevelGoalKind.KinfeEvo:
                return target > d.KinfeEvoCount && target < (GameEntry.DataTable?.GetDataTable<DRKinfe>()?.Count ?? 0);
            case LevelGoalKind.BoatEvo:
                return target > d.BoatEvoCount && target < (GameEntry.DataTable?.GetDataTable<DRBoat>()?.Count ?? 0);
            default:
                return false;
        }
    }

    // ---- the level in play ----

    /// <summary>
    /// The level game calls this as its level scene has loaded, before the level's fish show: sets the
    /// goal of a profile that has none yet (new, or stored before goals), the fish bonuses of the round,
    /// and starts counting.
    /// </summary>
    public void BeginLevel()
    {
        UserData d = GameEntry.User.Data;
        if (Kind(d) == LevelGoalKind.None || !Enum.IsDefined(Kind(d)) || d.LevelGoalTarget <= 0) SetGoal(d);
        DRLevelGoal? row = GoalRow(d.LogicLevelId);
        int round = Round(d.UiLevelId, LevelRows());
        Run.FishHpBonus = row is null ? 0 : (int)Math.Min((long)row.FishHpPerRound * round, 1_000_000);
        Run.FishLevelBonus = row is null ? 0 : (int)Math.Min((long)row.FishLevelPerRound * round, 1_000_000);
        _secondsCarry = 0f;
        Run.Counting = true;
    }

    /// <summary>The level is being torn down: nothing counts until the next begins.</summary>
    public static void EndLevel() => Run.Counting = false;

    /// <summary>A fish was caught (its last hit point).</summary>
    public static void CountCatch()
    {
        if (!Run.Counting) return;
        UserData d = GameEntry.User.Data;
        d.LevelFishCaught = Economy.Add(d.LevelFishCaught, 1);
    }

    /// <summary>A sold fish pays <paramref name="gold"/>; counted before the payment, so its write carries both.</summary>
    public static void CountSale(int gold)
    {
        if (!Run.Counting || gold <= 0) return;
        UserData d = GameEntry.User.Data;
        d.LevelGoldEarned = Economy.Add(d.LevelGoldEarned, gold);
    }

    protected override void OnFrame()
    {
        if (!Run.Counting || !Game.HasInstance) return;
        Game game = Game.Instance;
        if (game.State is not (GameState.Loaded or GameState.Start) || game.PlayerEntity is null) return;
        UserData d = GameEntry.User.Data;
        // Game time: nothing passes while paused.
        _secondsCarry += World.Time.DeltaTime;
        if (_secondsCarry >= 1f)
        {
            int whole = (int)_secondsCarry;
            _secondsCarry -= whole;
            d.LevelSeconds = Economy.Add(d.LevelSeconds, whole);
        }
        if (Met(d)) Complete();
    }

    /// <summary>
    /// The goal is met: stores the completed level's figures, the advance and the next level's goal in one
    /// write and waits for the disk; then finishes the level, announces it and opens the level-complete form.
    /// </summary>
    public void Complete()
    {
        if (!Run.Counting) return;
        Run.Counting = false;
        UserComponent user = GameEntry.User;
        UserData d = user.Data;
        _completedUiLevel = d.UiLevelId;
        _completedLogicLevel = d.LogicLevelId;
        (d.LastLevelFishCaught, d.LastLevelGoldEarned, d.LastLevelSeconds) = (d.LevelFishCaught, d.LevelGoldEarned, d.LevelSeconds);
        user.AddLevelId();
        d.LevelsCompleted = Economy.Add(d.LevelsCompleted, 1);
        (d.LevelFishCaught, d.LevelGoldEarned, d.LevelSeconds) = (0, 0, 0);
        SetGoal(d);
        user.Save(true);
        GameEntry.Setting.Save();
        Log.Info($"Level {_completedUiLevel} complete in {d.LastLevelSeconds} s ({d.LastLevelFishCaught} fish caught, " +
            $"{d.LastLevelGoldEarned} gold earned); level {d.UiLevelId} is next.");

        GameEntry.Event.Fire(this, LevelCompleteEvent.Create(_completedUiLevel));
        Game.Instance.FinishGame(GameFinish.Success);
        // The shop gives way (an evolution bought there may be what met the goal), the burst goes off round
        // the boat with the fanfare, and the panel follows once it has been seen.
        if (GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is { } shop) shop.Close(ignoreFade: true);
        GameSound.LevelComplete();
        Game.Instance.PlayerEntity?.ShowCompleteBurst();
        _openPanel ??= OpenPanel;
        IEnumeratorHelper.Instance.DelayCallback(PanelDelay, _openPanel);
    }

    /// <summary>Seconds between the goal met (the fanfare and the burst) and the level-complete panel.</summary>
    public const float PanelDelay = 1f;

    private Action? _openPanel;

    private static void OpenPanel()
    {
        if (Game.HasInstance && Game.Instance.State == GameState.Finish) GameEntry.UI.OpenUIForm(UIFormId.LevelCompleteForm);
    }

    /// <summary>The dictionary key of a level row's name, or null.</summary>
    public static string? NameKey(int logicLevelId) => GoalRow(logicLevelId)?.NameKey;

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public bool Counting;
        public int FishHpBonus;
        public int FishLevelBonus;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
