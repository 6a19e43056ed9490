namespace KTGF;

/// <summary>One upgrade track as the form and the player see it; built fresh by every query, or written into
/// one the caller keeps (the shop's rows).</summary>
public sealed class UpgradeData
{
    public string LocalizedTitle = string.Empty;
    /// <summary>The track's total level, across evolutions.</summary>
    public int LogicLevel;
    /// <summary>The level inside the current evolution section, 0 … <see cref="SectionCount"/>.</summary>
    public int UILevel;
    /// <summary>Gold price of the next level.</summary>
    public int CostForUpgrade;
    /// <summary>The track's effective value at <see cref="LogicLevel"/>.</summary>
    public float Value;
    public int SectionCount;
    /// <summary>The section is full: nothing more to buy until the group evolves.</summary>
    public bool Max;
    public UpgradeSecType UpgradeType;
}
