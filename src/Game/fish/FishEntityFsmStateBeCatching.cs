using System.Numerics;
using KTGF.Engine;
using KTGF.Fsm;

namespace KTGF;

/// <summary>
/// The leap onto the boat: the fish hangs still for a moment, then flies a quadratic arc to its deck
/// slot under the boat's fish point (recomputed every frame, as the boat keeps moving), turning along
/// the arc and, over its last tenth, rolling onto its side into the deck pose.
/// </summary>
public class FishEntityFsmStateBeCatching : KTFSMState<FishEntity, FishEntityFsmState>
{
    public const int CatchEffectTypeId = 4000;
    private const float PauseBeforeJump = 0.15f;

    private PlayerEntity? _player;
    private float _bezierTime;
    private float _delayTime = 0.1f;
    private Vector3 _bezierP0;
    private Vector3 _bezierP1;
    private Vector3 _bezierOut;
    private Vector3 _tempMoveDir;

    /// <summary>The arc's control point as last computed.</summary>
    public Vector3 BezierP1 => _bezierP1;

    protected internal override void OnInit(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm) => base.OnInit(owner, fsm);

    protected internal override void OnEnter(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm)
    {
        base.OnEnter(owner, fsm);
        _bezierTime = 0f;
        _delayTime = PauseBeforeJump;
        _player = fsm.GetData(FishEntityFsm.DataBoat) as PlayerEntity;
        _bezierP0 = owner.CachedTransform.Position;
        EffectData effect = EffectData.Acquire(CatchEffectTypeId);
        effect.KeepTime = 1f;
        effect.Position = _bezierP0;
        GameEntry.Entity.ShowEffect(effect);
    }

    protected internal override void OnUpdate(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm, float dt)
    {
        base.OnUpdate(owner, fsm, dt);
        _delayTime -= dt;
        if (_delayTime > 0f) return;
        Transform? fishPoint = _player?.Boat?.FishPoint;
        if (fishPoint is null) return;

        Vector3 target = fishPoint.TransformPoint(owner.LocalPositionOnBoat);
        _bezierP1 = (_bezierP0 + target) * 0.5f;
        _bezierP1.Y = GameSetting.Instance.Setting.HeightForJumpToBoat + target.Y;
        _bezierTime += dt;
        float t = MathEx.Clamp01(_bezierTime / GameSetting.Instance.Setting.TimeForJumpToBoat);
        BezierMath.Bezier_2ref(out _bezierOut, _bezierP0, _bezierP1, target, t);

        Transform transform = owner.CachedTransform;
        Vector3 step = _bezierOut - transform.Position;
        float length = step.Length();
        _tempMoveDir = length > 0.00001f ? step / length : Vector3.Zero;
        if (t <= 0.9f)
        {
            if (_tempMoveDir != Vector3.Zero)
                transform.Rotation = Rotation.Nlerp(transform.Rotation, Rotation.LookRotation(_tempMoveDir, Vector3.UnitY), 0.3f);
        }
        else
        {
            transform.Rotation = Rotation.Nlerp(transform.Rotation, fishPoint.Rotation * Rotation.Euler(0f, 0f, -90f), t);
        }
        transform.Position = _bezierOut;

        if (t >= 1f) ChangeState(fsm, FishEntityFsmState.FishEntityFsmStateOnBoat);
    }

    protected internal override void OnExit(FishEntity owner, KTFSM<FishEntity, FishEntityFsmState> fsm, bool isShutdown) =>
        base.OnExit(owner, fsm, isShutdown);
}
