namespace KTGF;

/// <summary>
/// The prices of the game, in one place: what a sold fish pays and what each upgrade level costs.
/// Every sum is computed wide and capped, so no stored level or balance can wrap a price or a
/// balance past the 32-bit range.
/// </summary>
public static class Economy
{
    /// <summary>Price of the first level of each upgrade track.</summary>
    public const int KinfeRotateSpeedBasePrice = 10;
    public const int KinfeNumBasePrice = 15;
    public const int KinfeRadiusBasePrice = 20;
    public const int BoatSpeedBasePrice = 20;
    public const int BoatCapacityBasePrice = 25;

    /// <summary>Price of the first level of the track.</summary>
    public static int BasePrice(UpgradeSecType track) => track switch
    {
        UpgradeSecType.KinfeSpeed => KinfeRotateSpeedBasePrice,
        UpgradeSecType.KinfeNum => KinfeNumBasePrice,
        UpgradeSecType.KinfeSize => KinfeRadiusBasePrice,
        UpgradeSecType.BoatSpeed => BoatSpeedBasePrice,
        UpgradeSecType.BoatCapacity => BoatCapacityBasePrice,
        _ => 0,
    };

    /// <summary>Price of the next level at total level <paramref name="level"/>: base + 15 × L × (L + 1), capped at int.MaxValue.</summary>
    public static int UpgradeCost(int basePrice, int level)
    {
        long l = level;
        return Saturate(basePrice + (((30 * l + 30) * l) >> 1));
    }

    /// <summary>Gold a sold fish of the level pays: 5 + Level × (Level − 1) / 2, capped at int.MaxValue.</summary>
    public static int SalePrice(int fishLevel)
    {
        long l = fishLevel;
        return Saturate(5 + l * (l - 1) / 2);
    }

    /// <summary>A sum of two balances that stops at the 32-bit range instead of wrapping.</summary>
    public static int Add(int balance, int count) => Saturate((long)balance + count);

    public static int Saturate(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
