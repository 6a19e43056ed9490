namespace KTGF;

/// <summary>Upgrade groups: the blade ring or the boat.</summary>
public enum UpgradeFriType
{
    Kinfe = 0,
    Boat = 1,
}
