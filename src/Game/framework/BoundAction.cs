namespace KTGF;

/// <summary>The actions whose keys the player can choose.</summary>
public enum BoundAction
{
    SteerUp,
    SteerDown,
    SteerLeft,
    SteerRight,
    Pause,
    Fullscreen,
}
