using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The game's tuning values, loaded from the settings asset "Assets/GameMain/Configs/GameSetting.asset".
/// The constructor values are placeholders: a playable game takes every value from the asset.
/// </summary>
public sealed class GameSettingSo : IContentCheck
{
    public bool ActiveDebuggerWindow = false;
    public AntiAddict AntiAddict = AntiAddict.AlwaysHide;
    public int FixedLevelIndex = -1;
    /// <summary>Blade colour while the boat is full.</summary>
    public Color KinfeMatColorFull = new(0, 0, 0, 0);
    /// <summary>Colour of the fish on board while the boat is full.</summary>
    public Color FishMatColorFull = new(0, 0, 0, 0);
    public Color CapacityBarColorStart = new(0, 0, 0, 0);
    public Color CapacityBarColorFull = new(0, 0, 0, 0);
    /// <summary>Seconds of a caught fish's arc onto the deck.</summary>
    public float TimeForJumpToBoat = 0.7f;
    /// <summary>Height added to the middle control point of that arc.</summary>
    public float HeightForJumpToBoat = 8f;
    /// <summary>x = slowest, y = fastest cruising speed of a fish.</summary>
    public Vector2 FishMoveSpeedRange = Vector2.Zero;
    /// <summary>Steps per evolution section of each blade track (at least 1).</summary>
    public int TimesForKinfeEvo = 5;
    /// <summary>Steps per evolution section of each boat track (at least 1).</summary>
    public int TimesForBoatEvo = 15;
    public int KinfeNumUpgradeBase = 0;
    public int KinfeNumUpgradeGrowth = 0;
    public float KinfeRadiusUpgradeBase = 0;
    public float KinfeRadiusUpgradeGrowth = 0;
    public float KinfeSpeedUpgradeBase = 0;
    public float KinfeSpeedUpgradeGrowth = 0;
    public int BoatCapacityUpgradeBase = 0;
    public int BoatCapacityUpgradeGrowth = 0;
    public float BoatSpeedUpgradeBase = 0;
    public float BoatSpeedUpgradeGrowth = 0;

    /// <summary>The first value that would leave the game unplayable, named with its field; a missing field counts as its placeholder 0.</summary>
    public string? CheckContent()
    {
        if (TimesForKinfeEvo < 1) return Unplayable(nameof(TimesForKinfeEvo), TimesForKinfeEvo, "at least 1", "the blade tracks would have no sections");
        if (TimesForBoatEvo < 1) return Unplayable(nameof(TimesForBoatEvo), TimesForBoatEvo, "at least 1", "the boat tracks would have no sections");
        if (BoatCapacityUpgradeBase < 1) return Unplayable(nameof(BoatCapacityUpgradeBase), BoatCapacityUpgradeBase, "at least 1", "a deck of 0 holds no fish");
        if (KinfeNumUpgradeBase < 1) return Unplayable(nameof(KinfeNumUpgradeBase), KinfeNumUpgradeBase, "at least 1", "a boat without blades catches nothing");
        if (!(BoatSpeedUpgradeBase > 0) || !float.IsFinite(BoatSpeedUpgradeBase)) return Unplayable(nameof(BoatSpeedUpgradeBase), BoatSpeedUpgradeBase, "above 0", "the boat could not move");
        if (!(KinfeRadiusUpgradeBase > 0) || !float.IsFinite(KinfeRadiusUpgradeBase)) return Unplayable(nameof(KinfeRadiusUpgradeBase), KinfeRadiusUpgradeBase, "above 0", "the blades would sit on the boat");
        if (!(KinfeSpeedUpgradeBase > 0) || !float.IsFinite(KinfeSpeedUpgradeBase)) return Unplayable(nameof(KinfeSpeedUpgradeBase), KinfeSpeedUpgradeBase, "above 0", "the blades would not spin");
        if (!(TimeForJumpToBoat > 0) || !float.IsFinite(TimeForJumpToBoat)) return Unplayable(nameof(TimeForJumpToBoat), TimeForJumpToBoat, "above 0", "a caught fish would never land");
        if (KinfeNumUpgradeGrowth < 0 || BoatCapacityUpgradeGrowth < 0)
            return Unplayable(KinfeNumUpgradeGrowth < 0 ? nameof(KinfeNumUpgradeGrowth) : nameof(BoatCapacityUpgradeGrowth),
                Math.Min(KinfeNumUpgradeGrowth, BoatCapacityUpgradeGrowth), "0 or more", "an upgrade would take away");
        if (!float.IsFinite(FishMoveSpeedRange.X) || !float.IsFinite(FishMoveSpeedRange.Y) || FishMoveSpeedRange.X < 0 || FishMoveSpeedRange.Y < FishMoveSpeedRange.X)
            return $"{nameof(FishMoveSpeedRange)} is [{FishMoveSpeedRange.X}, {FishMoveSpeedRange.Y}]; it must be a range from 0 up";
        return null;
    }

    private static string Unplayable(string field, double value, string expected, string why) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{field} is {value}; it must be {expected}: {why} (a field left out of the file is 0)");
}
