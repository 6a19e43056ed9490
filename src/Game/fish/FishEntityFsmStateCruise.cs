using System.Numerics;
using KTGF.Engine;
using KTGF.Fsm;

namespace KTGF;

/// <summary>
/// Swims inside the area: a random heading every 2–4 s at a speed from the tuning, steering along its
/// facing so turns show as curves. Past an edge it heads back, fast, toward a random point inside
/// the box. A boat-enter event is only recorded; the leap starts at the next update.
/// </summary>
public class FishEntityFsmStateCruise : KTFSMState<FishEntity, FishEntityFsmState>
{
    private const float TurnFactor = 0.1f;

    private float _changeMoveDirInterval;
    private float _changeMoveDirIntervalAddi;
    private Vector3 _moveDir = new(0f, 0f, 1f);
    private float _moveSpeed = 2f;
    private bool _onBoatEnter;
    private bool _followCenter;
    private Vector2 _cachedfollowCenter;
    // The facing that looks along _lookDir: the heading holds for seconds, so it is worked out only when it changes.
    private Vector3 _lookDir;
    private Quaternion _look = Quaternion.Identity;
    // The showing's area, taken at entry: one object fewer to reach per fish and frame.
    private SceneFishArea? _area;
    private readonly FSMEventHandler<FishEntity, FishEntityFsmState> _onBoatEnterHandler;

    public FishEntityFsmStateCruise() => _onBoatEnterHandler = OnBoatEnter;

    /// <summary>Wanted heading (y stays 0); zero means the fish holds still.</summary>
    public Vector3 MoveDir => _moveDir;

    public float MoveSpeed => _moveSpeed;

    /// <summary>True while the fish heads back into its area.</summary>
    public bool FollowCenter => _followCenter;

    protected internal override void OnInit(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm) => base.OnInit(owner, fsm);

    protected internal override void OnEnter(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm)
    {
        base.OnEnter(owner, fsm);
        _onBoatEnter = false;
        _followCenter = false;
        _area = owner.Data?.FishArea;
        InitRandom();
        // The first update already picks a heading.
        _changeMoveDirIntervalAddi = _changeMoveDirInterval;
        SubscribeEvent(FishEntityFsm.EventId_BoatEnter, _onBoatEnterHandler);
    }

    protected internal override void OnUpdate(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm, float dt)
    {
        base.OnUpdate(owner, fsm, dt);
        if (_onBoatEnter)
        {
            ChangeState(fsm, FishEntityFsmState.FishEntityFsmStateBeCatching);
            return;
        }
        UpdateChangeMoveDir(dt);
        Move(owner, dt);
    }

    protected internal override void OnExit(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm, bool isShutdown)
    {
        base.OnExit(owner, fsm, isShutdown);
        UnsubscribeEvent(FishEntityFsm.EventId_BoatEnter, _onBoatEnterHandler);
        _area = null;
    }

    /// <summary>Records the catch and the catching player; the state changes at the next update.</summary>
    public void OnBoatEnter(KTFSM<FishEntity, FishEntityFsmState> fsm, object? sender, object? data)
    {
        fsm.SetData(FishEntityFsm.DataBoat, data);
        _onBoatEnter = true;
    }

    /// <summary>A new interval before the next heading change (2–4 s) and a new cruise speed.</summary>
    public void InitRandom()
    {
        EngineRandom random = _cachedOwner.World.Random;
        _changeMoveDirInterval = random.Range(2f, 4f);
        Vector2 range = GameSetting.Instance.Setting.FishMoveSpeedRange;
        _moveSpeed = random.Range(range.X, range.Y);
    }

    /// <summary>Counts <paramref name="dt"/> (the frame's game time) toward the next random heading.</summary>
    public void UpdateChangeMoveDir(float dt)
    {
        // No random turns while heading back, however long that takes.
        if (_followCenter) return;
        _changeMoveDirIntervalAddi += dt;
        if (_changeMoveDirInterval <= _changeMoveDirIntervalAddi)
        {
            _changeMoveDirIntervalAddi = 0f;
            InitRandom();
            ChangeMoveDirRandom();
        }
    }

    public void ChangeMoveDirRandom()
    {
        EngineRandom random = _cachedOwner.World.Random;
        _moveDir.X = random.Range(-3f, 3f);
        _moveDir.Z = random.Range(-3f, 3f);
        _moveDir = Normalized(_moveDir);
    }

    /// <summary>Turns toward the heading, advances along the facing for <paramref name="dt"/> and keeps the fish in its box.</summary>
    public void Move(FishEntity owner, float dt)
    {
        if (_moveDir == Vector3.Zero) return;
        Transform t = owner.CachedTransform;
        // The position is read before the turn: a turn leaves it as it is, and reading it after would rebuild
        // the world matrix that the physics step rebuilds anyway.
        Vector3 position = t.Position;
        if (_moveDir != _lookDir)
        {
            _lookDir = _moveDir;
            _look = Rotation.LookRotation(_moveDir, Vector3.UnitY);
        }
        t.Rotation = Rotation.Slerp(t.Rotation, _look, TurnFactor);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        position += forward * (dt * _moveSpeed);
        t.Position = position;

        SceneFishArea? area = _area;
        if (area is null || area.IsDestroyed) return;
        BoxRange box = area.GetRange();
        if (position.Z >= box.MaxY || position.X <= box.MinX || position.X >= box.MaxX || position.Z <= box.MinY)
        {
            _changeMoveDirIntervalAddi = 0f;
            if (!_followCenter)
            {
                _cachedfollowCenter = area.RandomCenter();
                _moveSpeed = owner.World.Random.Range(4f, 10f);
            }
            Vector3 centre = area.Position;
            _moveDir.X = centre.X + _cachedfollowCenter.X - position.X;
            _moveDir.Z = centre.Z + _cachedfollowCenter.Y - position.Z;
            _moveDir = Normalized(_moveDir);
            _followCenter = true;
        }
        else if (_followCenter)
        {
            _followCenter = false;
            Vector2 range = GameSetting.Instance.Setting.FishMoveSpeedRange;
            _moveSpeed = owner.World.Random.Range(range.X, range.Y);
        }
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
