namespace KTGF;

/// <summary>What a level asks of the player before it is complete; named so in the LevelGoal table.</summary>
public enum LevelGoalKind
{
    None = 0,
    /// <summary>Earn the target in gold from sales in this level.</summary>
    Gold = 1,
    /// <summary>Catch the target number of fish in this level.</summary>
    Fish = 2,
    /// <summary>Reach the target evolution count of the blades.</summary>
    KinfeEvo = 3,
    /// <summary>Reach the target evolution count of the boat.</summary>
    BoatEvo = 4,
}
