using KTGF.Fsm;

namespace KTGF;

/// <summary>
/// A fish's behaviour machine: cruise, leap onto the boat, ride on deck, fly to the store. Built and
/// launched in cruise at every show of the fish, stepped by it every frame, shut down when it hides.
/// Data board keys: "boat" (the catching player) and "sellstore" (the store it is sold to).
/// </summary>
public class FishEntityFsm : KTFSM<FishEntity, FishEntityFsmState>
{
    /// <summary>The fish was caught; data: the player entity.</summary>
    public static readonly int EventId_BoatEnter = 1000;

    /// <summary>The load is being sold; no data.</summary>
    public static readonly int EventId_Sell = 1001;

    public const string DataBoat = "boat";
    public const string DataSellStore = "sellstore";

    public FishEntityFsm(FishEntity owner) : base(owner, stateCount: 4)
    {
        AddState(FishEntityFsmState.FishEntityFsmStateCruise, new FishEntityFsmStateCruise());
        AddState(FishEntityFsmState.FishEntityFsmStateBeCatching, new FishEntityFsmStateBeCatching());
        AddState(FishEntityFsmState.FishEntityFsmStateOnBoat, new FishEntityFsmStateOnBoat());
        AddState(FishEntityFsmState.FishEntityFsmStateSell, new FishEntityFsmStateSell());
    }
}
