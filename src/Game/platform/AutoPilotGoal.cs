namespace KTGF;

/// <summary>What the autoplay bot is heading for.</summary>
public enum AutoPilotGoal
{
    None,
    Fish,
    Sell,
    Shop,
    Wander,
}
