namespace KTGF;

/// <summary>The profile figure an achievement reads (the Achievement table's Condition column, by name).</summary>
public enum AchievementCondition
{
    None = 0,
    FishCaught,
    FishSold,
    GoldEarned,
    GoldSpent,
    /// <summary>The most gold of one sale.</summary>
    BestSale,
    /// <summary>Sales of a full deck.</summary>
    FullDecksSold,
    UpgradesBought,
    Evolutions,
    SecondsPlayed,
    LevelsCompleted,
    /// <summary>Kinds of fish caught at least once.</summary>
    KindsCaught,
    /// <summary>The gold held at one time.</summary>
    Gold,
}
