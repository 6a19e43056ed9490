namespace KTGF;

/// <summary>The saved player profile; stored as one JSON object; the first eleven members are the original record.</summary>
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

    public UserData()
    {
        UiLevelId = 1;
    }
}
