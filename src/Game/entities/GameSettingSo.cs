using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The game's tuning values, loaded from the settings asset "Assets/GameMain/Configs/GameSetting.asset".
/// The constructor values are placeholders: a playable game takes every value from the asset.
/// </summary>
public sealed class GameSettingSo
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
}
