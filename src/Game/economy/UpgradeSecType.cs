namespace KTGF;

/// <summary>The five upgrade tracks.</summary>
public enum UpgradeSecType
{
    None = 0,
    KinfeSpeed = 1,
    KinfeSize = 2,
    KinfeNum = 3,
    BoatSpeed = 4,
    BoatCapacity = 5,
}
