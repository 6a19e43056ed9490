namespace KTGF;

/// <summary>Base of the upgrade form's two windows (blades, boat).</summary>
public abstract class UpgradeWindow : KTBehaviour
{
    /// <summary>Re-reads the group's tracks into the rows; offers the evolution when every row is full.</summary>
    public abstract void RefreshData();
}
