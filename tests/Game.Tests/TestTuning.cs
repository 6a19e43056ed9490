using System.Numerics;
using KTGF.Engine;

namespace KTGF.Tests;

/// <summary>
/// Tuning made by the tests, unlike the shipped asset on purpose: a rule's expected numbers come
/// from here, so a change of content never breaks a test of a rule.
/// </summary>
internal static class TestTuning
{
    /// <summary>Steps per evolution section of each blade track.</summary>
    public const int KinfeSection = 3;

    /// <summary>Steps per evolution section of each boat track.</summary>
    public const int BoatSection = 4;

    /// <summary>A fresh set each call, so a test may change a value for itself.</summary>
    public static GameSettingSo Make() => new()
    {
        KinfeMatColorFull = new Color(0.1f, 0.9f, 0.8f, 1f),
        FishMatColorFull = new Color(0.2f, 0.3f, 0.9f, 1f),
        CapacityBarColorStart = new Color(0.1f, 0.2f, 0.9f, 1f),
        CapacityBarColorFull = new Color(0.9f, 0.8f, 0.1f, 1f),
        TimeForJumpToBoat = 0.5f,
        HeightForJumpToBoat = 5f,
        FishMoveSpeedRange = new Vector2(1.5f, 2f),
        TimesForKinfeEvo = KinfeSection,
        TimesForBoatEvo = BoatSection,
        KinfeNumUpgradeBase = 3,
        KinfeNumUpgradeGrowth = 1,
        KinfeRadiusUpgradeBase = 2.5f,
        KinfeRadiusUpgradeGrowth = 0.5f,
        KinfeSpeedUpgradeBase = 90f,
        KinfeSpeedUpgradeGrowth = 30f,
        BoatCapacityUpgradeBase = 5,
        BoatCapacityUpgradeGrowth = 3,
        BoatSpeedUpgradeBase = 5f,
        BoatSpeedUpgradeGrowth = 1f,
    };
}
