namespace KTGF;

/// <summary>Base of the upgrade form's two windows (blades, boat).</summary>
public abstract class UpgradeWindow : KTBehaviour
{
    /// <summary>Re-reads the group's tracks into the rows; offers the evolution when every row is full.</summary>
    public abstract void RefreshData();

    /// <summary>Re-reads the tracks into the rows without offering the evolution: readies a hidden window's texts ahead of its first showing.</summary>
    public abstract void FillRows();
}
