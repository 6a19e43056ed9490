namespace KTGF;

/// <summary>The four behaviours of a fish's life, keys of its state machine.</summary>
public enum FishEntityFsmState
{
    FishEntityFsmStateCruise = 0,
    FishEntityFsmStateBeCatching = 1,
    FishEntityFsmStateOnBoat = 2,
    FishEntityFsmStateSell = 3,
}
