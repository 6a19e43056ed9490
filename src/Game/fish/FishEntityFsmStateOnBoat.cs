using System.Numerics;
using KTGF.Engine;
using KTGF.Fsm;

namespace KTGF;

/// <summary>
/// Riding on deck: attached under the boat's fish point, lying on its side, still, out of reach of the
/// blades; pulses toward the full-boat colour while the boat is full. Landing refills the fish's area.
/// A sell event is only recorded; the flight starts at the next update.
/// </summary>
public class FishEntityFsmStateOnBoat : KTFSMState<FishEntity, FishEntityFsmState>
{
    /// <summary>World height of the latest fish to land on a deck; fish lower than it wait longer when sold.</summary>
    public static float MaxHeight { get => Run.MaxHeight; set => Run.MaxHeight = value; }

    private PlayerEntity? _player;
    private bool _sell;
    private readonly FSMEventHandler<FishEntity, FishEntityFsmState> _onSellHandler;

    public FishEntityFsmStateOnBoat() => _onSellHandler = OnSellEvent;

    protected internal override void OnInit(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm) => base.OnInit(owner, fsm);

    protected internal override void OnEnter(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm)
    {
        base.OnEnter(owner, fsm);
        _sell = false;
        _player = fsm.GetData(FishEntityFsm.DataBoat) as PlayerEntity;
        if (_player is not null)
            GameEntry.Entity.AttachEntity(owner.Entity.Id, _player.Entity.Id, _player.Boat?.FishPoint);
        Transform transform = owner.CachedTransform;
        transform.LocalPosition = owner.LocalPositionOnBoat;
        transform.LocalRotation = Rotation.Euler(0f, 0f, -90f);
        owner.OpenWave(false);
        owner.OpenCollider(false);
        SubscribeEvent(FishEntityFsm.EventId_Sell, _onSellHandler);
        // Sold while still in the air: the player has already let it go, so it follows the sale at once
        // instead of staying on deck uncounted.
        if (fsm.GetData(FishEntityFsm.DataSellStore) is SceneSellStore) _sell = true;
        FishEntityData? data = owner.Data;
        if (data?.FishArea is { IsDestroyed: false } area) area.ShowFish(data.TypeId);
        // Measured on the level hull: a deck riding the waves must not reorder the stack.
        MaxHeight = _player?.Boat is { } boat ? boat.RestHeight(transform.Position) : transform.Position.Y;
        GameSound.Land();
    }

    public void OnSellEvent(KTFSM<FishEntity, FishEntityFsmState> fsm, object? sender, object? data) => _sell = true;

    protected internal override void OnUpdate(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm, float dt)
    {
        base.OnUpdate(owner, fsm, dt);
        if (_sell) ChangeState(fsm, FishEntityFsmState.FishEntityFsmStateSell);
        if (!Game.HasInstance) return;
        PlayerEntity? player = Game.Instance.PlayerEntity;
        if (player is null) return;
        if (player.FishCount < player.Capacity) owner.ChangeFullColor(0f);
        else owner.ChangeFullColor(player.FullFishBinkYoyoValue);
    }

    protected internal override void OnExit(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm, bool isShutdown)
    {
        base.OnExit(owner, fsm, isShutdown);
        UnsubscribeEvent(FishEntityFsm.EventId_Sell, _onSellHandler);
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public float MaxHeight;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
