namespace KTGF;

/// <summary>Form ids: row ids of the UIForm table.</summary>
public enum UIFormId : byte
{
    Undefined = 0,
    DialogForm = 1,
    HomeForm = 100,
    GameForm = 101,
    SuccessForm = 102,
    FailForm = 103,
    UpgradeForm = 104,
    PauseForm = 105,
    LevelCompleteForm = 110,
    StatsForm = 112,
    AchievementToastForm = 113,
}
