using System.Text.Json.Serialization;

namespace KTGF;

/// <summary>
/// The saved player profile; stored as one JSON object; the first eleven members are the original record.
/// The members after them came later: a profile stored before them loads them as 0 (or empty).
/// </summary>
public sealed class UserData
{
    public int Gold;
    public int Diamond;
    /// <summary>Id of the level row that is played.</summary>
    public int LogicLevelId;
    /// <summary>Level number shown to the player, from 1.</summary>
    public int UiLevelId;
    public int BoatSpeedLevel;
    public int BoatCapacityLevel;
    /// <summary>Boat evolutions done: the index of the current boat row.</summary>
    public int BoatEvoCount;
    public int KinfeNumLevel;
    public int KinfeRadiusLevel;
    public int KinfeRotateSpeedLevel;
    /// <summary>Blade evolutions done: the index of the current blade row.</summary>
    public int KinfeEvoCount;
    /// <summary>Levels whose goal was met; absent in older profiles, so they load with 0.</summary>
    public int LevelsCompleted;

    // The level in play: its goal, set as it begins, and its figures so far. Older profiles lack them
    // and load with zeros: the goal is set at load and its progress starts from zero.
    /// <summary>The goal's <see cref="LevelGoalKind"/>; 0 until the level's goal is set.</summary>
    public int LevelGoalKind;
    public int LevelGoalTarget;
    public int LevelFishCaught;
    public int LevelGoldEarned;
    public int LevelSeconds;
    // The figures of the last level completed, stored with the advance.
    public int LastLevelFishCaught;
    public int LastLevelGoldEarned;
    public int LastLevelSeconds;
    // ---- Statistics of all play on this profile ----

    public int FishCaught;
    public int FishSold;
    public int GoldEarned;
    public int GoldSpent;
    /// <summary>The most gold one deck brought at one visit to the fish market.</summary>
    public int BestSale;
    /// <summary>Sales of a deck that was full.</summary>
    public int FullDecksSold;
    public int UpgradesBought;
    /// <summary>Evolutions bought, of the blades and the boat together.</summary>
    public int Evolutions;
    /// <summary>Whole seconds of play on the sea (not paused).</summary>
    public int SecondsPlayed;
    /// <summary>Caught and sold, per kind of fish.</summary>
    [JsonConverter(typeof(FishKindStatsListConverter))]
    public List<FishKindStats> FishKinds = new();
    /// <summary>Ids of the achievements earned, in the order they were earned.</summary>
    [JsonConverter(typeof(StringListConverter))]
    public List<string> Achievements = new();

    public UserData()
    {
        UiLevelId = 1;
    }
}
