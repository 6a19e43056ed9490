namespace KTGF;

/// <summary>What an upgrade window asks of its form.</summary>
public interface UpgradeWindowDelegate
{
    /// <summary>Every row of the window's group is full and the group has a next model.</summary>
    void OnUpgradeWillEvo(UpgradeWindow upgradeWindow);
}
