namespace KTGF;

/// <summary>UI sound ids: row ids of the UISound table (the "UISound" group).</summary>
public enum UISoundId
{
    Click = 1,
    Buy = 2,
    Evolve = 3,
    Refuse = 4,
    Tab = 5,
    LevelComplete = 6,
    Achievement = 7,
}
