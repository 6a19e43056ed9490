using System.Numerics;
using KTGF.Engine;
using KTGF.Fsm;

namespace KTGF;

/// <summary>
/// Sold: waits on deck (lower fish longer, so the stack empties from the top), then flies a 0.5 s arc to
/// the store's sell point, pays its sale price (<see cref="Economy.SalePrice"/>) on arrival and is hidden.
/// </summary>
public class FishEntityFsmStateSell : KTFSMState<FishEntity, FishEntityFsmState>
{
    private const float FlightTime = 0.5f;
    private const float MaxDelay = 1.5f;
    private const float ArcHeight = 4f;

    private SceneSellStore? _sellStore;
    private Vector3 _bezierP0;
    private Vector3 _bezierP1;
    private Vector3 _bezierOut;
    private float _bezierTime;
    private float _bezierTimeInterval;
    private float _delayTime;
    private bool _hasDetached;
    private Vector3 _tempMoveDir;

    /// <summary>Wait before the flight, as set on entering.</summary>
    public float DelayTime => _delayTime;

    protected internal override void OnInit(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm) => base.OnInit(owner, fsm);

    protected internal override void OnEnter(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm)
    {
        base.OnEnter(owner, fsm);
        Vector3 position = owner.CachedTransform.Position;
        float maxHeight = FishEntityFsmStateOnBoat.MaxHeight;
        // The height in the stack, measured on the level hull as it was when the top fish landed.
        float height = owner.CachedTransform.Parent?.SceneObject.GetComponentInParent<BoatCharacter>() is { } boat
            ? boat.RestHeight(position) : position.Y;
        // A zero MaxHeight (a deck at water level) would divide by zero; such a stack leaves at once.
        _delayTime = maxHeight != 0f ? MathEx.Clamp01((maxHeight - height) / maxHeight) * MaxDelay : 0f;
        _bezierP0 = position;
        _sellStore = fsm.GetData(FishEntityFsm.DataSellStore) as SceneSellStore;
        _bezierTimeInterval = FlightTime;
        _tempMoveDir = Vector3.Zero;
    }

    protected internal override void OnUpdate(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm, float dt)
    {
        base.OnUpdate(owner, fsm, dt);
        _delayTime -= dt;
        if (_delayTime > 0f) return;
        Transform transform = owner.CachedTransform;
        if (!_hasDetached)
        {
            GameEntry.Entity.DetachEntity(owner.Entity.Id);
            _bezierP0 = transform.Position;
            _hasDetached = true;
        }
        _bezierTime += dt;
        float t = MathEx.Clamp01(_bezierTime / _bezierTimeInterval);
        if (_sellStore is null || _sellStore.IsDestroyed) return;
        Vector3 target = _sellStore.SellPoint.Position;
        _bezierP1 = (_bezierP0 + target) * 0.5f;
        _bezierP1.Y = MathF.Max(_bezierP0.Y, target.Y) + ArcHeight;
        BezierMath.Bezier_2ref(out _bezierOut, _bezierP0, _bezierP1, target, t);
        transform.Position = _bezierOut;
        if (t < 1f) return;

        int gold = Economy.SalePrice(owner.Data?.Level ?? 0);
        LevelProgress.CountSale(gold);
        // Recorded first, so the payment's write carries the statistics with the gold.
        PlayerRecords.FishSold(owner.Data?.TypeId ?? 0, gold);
        GameEntry.User.AddGold(gold);
        if (UIhudInstance.HasInstance) UIhudInstance.Instance.ShowGoldFloat(target, gold);
        GameStats.FishSold++;
        GameStats.GoldEarned += gold;
        GameSound.Sale();
        GameEntry.Entity.HideEntity(owner);
    }

    protected internal override void OnExit(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm, bool isShutdown) =>
        base.OnExit(owner, fsm, isShutdown);
}
