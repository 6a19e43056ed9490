using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The blade ring around the boat. It attaches under the boat's knife point, shows one
/// <see cref="KinfeEntity"/> per blade spaced evenly on a circle, spins about its up axis and follows
/// the three blade upgrade tracks of the profile. The player opens and closes it with <see cref="Open"/>
/// and rebuilds it on a blade evolution with <see cref="UpdateKinfeEntity"/>.
/// </summary>
public class KinfeGroupEntity : Entity
{
    /// <summary>Entity type id of the ring.</summary>
    public const int KinfeGroupTypeId = 10000;

    private const float OpenScale = 1f;
    private const float ClosedScale = 0.001f;
    private const float OpenDuration = 0.5f;
    private static readonly Vector3 RotationFxLocalPosition = new(0f, 0.5f, 0f);

    public KinfeGroupEntityData? Data;

    /// <summary>The blades attached to the ring, in the order they attached.</summary>
    public List<KinfeEntity> kinfeEntities = new();

    /// <summary>Blink phase of the full look, 0 … 1, once a second.</summary>
    public float FullBinkYoyoValue;

    private int _rotationFxId;
    private float _rotateSpeed;
    private int _logicKinfeCount;
    private float _kinfeRadius = 3f;
    private bool _open;
    private bool _full;

    // The open/close scale ease, stepped here rather than by the world's tween runner, which makes a
    // tween object each time: the ring opens and closes at every full deck and every sale.
    private bool _scaling;
    private float _scaleFrom;
    private float _scaleTo;
    private float _scaleElapsed;
    private float _slowRotionSpeed = 50f;

    // Blades asked for but not attached yet, in show order; their data still take re-spacing and
    // radius changes, so a blade that lands late lands in its current place.
    private readonly List<KinfeEntityData> _pendingKinfes = new();
    // Records of blades this ring hid or whose shows it cancelled, and spares made with the ring's show for
    // the fullest ring: a raise or an evolution shows its blades with these and makes none.
    private readonly Stack<KinfeEntityData> _freeKinfeData = new();
    private EventHandler<GameEventArgs>? _upgradeLevelUpHandler;
    // Filled by the profile's queries each time a blade track is read: a raise makes no record.
    private readonly UpgradeData _track = new();
    private Vector3 _templateScale = Vector3.One;

    /// <summary>Number of blades the ring is meant to have (some may still be loading).</summary>
    public int LogicKinfeCount => _logicKinfeCount;

    /// <summary>Distance of the blade bodies from the centre.</summary>
    public float KinfeRadius => _kinfeRadius;

    /// <summary>Spin speed in degrees per second from the rotate speed upgrade.</summary>
    public float RotateSpeed => _rotateSpeed;

    /// <summary>True while the ring is (tweening to) full size.</summary>
    public bool IsOpen => _open;

    /// <summary>True while the blades show the full look (a developer toggle on the H key).</summary>
    public bool IsFull => _full;

    /// <summary>Entity id of the running rotation effect; 0 for none.</summary>
    public int RotationFxId => _rotationFxId;

    /// <summary>Blades asked for that have not attached yet.</summary>
    public int PendingKinfeCount => _pendingKinfes.Count;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _templateScale = CachedTransform.LocalScale;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Data = userData as KinfeGroupEntityData;
        // A pooled ring starts over as a new one would.
        kinfeEntities.Clear();
        _pendingKinfes.Clear();
        _logicKinfeCount = 0;
        _kinfeRadius = 3f;
        _open = false;
        _full = false;
        _rotationFxId = 0;
        _scaling = false;
        CachedTransform.LocalScale = _templateScale;

        _upgradeLevelUpHandler ??= UpgradeLevelUpEventHandler;
        GameEntry.Event.Subscribe(UpgradeLevelUpEvent.EventId, _upgradeLevelUpHandler);
        if (Data is null) return;
        AttachToPlayer();
        InitKinfes();
        // Room and records for the fullest ring, made as the ring shows: raising the count later grows nothing.
        int most = UserComponent.MaxKinfeCount();
        if (kinfeEntities.Capacity < most) kinfeEntities.Capacity = most;
        if (_pendingKinfes.Capacity < most) _pendingKinfes.Capacity = most;
        _freeKinfeData.EnsureCapacity(most);
        // The ring carries its blades and its swirl (two while they swap): attaching them grows nothing either.
        GameEntry.Entity.ReserveChildren(this, most + 2);
        CachedTransform.ReserveChildren(CachedTransform.ChildCount + most + 2);
        for (int spare = most - _logicKinfeCount - _freeKinfeData.Count; spare > 0; spare--)
            _freeKinfeData.Push(KinfeEntityData.Spare());
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        _rotationFxId = 0;
        if (_upgradeLevelUpHandler is not null && GameEntry.Event.Check(UpgradeLevelUpEvent.EventId, _upgradeLevelUpHandler))
            GameEntry.Event.Unsubscribe(UpgradeLevelUpEvent.EventId, _upgradeLevelUpHandler);
        CancelPendingKinfes();
        // The blades were hidden before their ring.
        for (int i = 0; i < kinfeEntities.Count; i++)
            if (!kinfeEntities[i].Available) GiveBackData(kinfeEntities[i]);
        kinfeEntities.Clear();
    }

    /// <summary>Attaches the ring to its player under the knife point of the show data.</summary>
    public void AttachToPlayer()
    {
        if (Data?.PlayerEntity is not { } player) return;
        GameEntry.Entity.AttachEntity(Entity.Id, player.Entity.Id, Data.Parent);
    }

    protected override void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData)
    {
        base.OnAttachTo(parentEntity, parentTransform, userData);
        CachedTransform.LocalPosition = Vector3.Zero;
        CachedTransform.Rotation = Quaternion.Identity;
    }

    protected override void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData)
    {
        base.OnAttached(childEntity, parentTransform, userData);
        if (childEntity.GetType() != typeof(KinfeEntity)) return;
        var kinfe = (KinfeEntity)childEntity;
        if (kinfe.Data is { } data) _pendingKinfes.Remove(data);
        kinfeEntities.Add(kinfe);
    }

    /// <summary>Reads count, speed and radius from the profile, shows the missing blades and (re)starts the rotation effect.</summary>
    public void InitKinfes()
    {
        UserComponent user = GameEntry.User;
        _rotateSpeed = user.GetCurrentKinfeRotateSpeedData(_track).Value;
        AddKinfe(RoundCount(user.GetCurrentKinfeNumData(_track).Value) - _logicKinfeCount);
        UpdateKinfeRadius();

        int fx = user.GetCurrentKinfeDR()?.RotationFxId ?? 0;
        if (fx == 0)
        {
            // A model without an effect must not keep the previous model's.
            HideRotationFx();
            return;
        }
        EffectData effect = EffectData.Acquire(fx);
        effect.KeepTime = -1f;
        effect.OwnerEntityId = Id;
        effect.LocalPosition = RotationFxLocalPosition;
        effect.Rotation = Rotation.Euler(90f, 0f, 0f);
        GameEntry.Entity.ShowEffect(effect);
        HideRotationFx();
        _rotationFxId = effect.Id;
    }

    private void HideRotationFx()
    {
        if (_rotationFxId != 0 && (GameEntry.Entity.HasEntity(_rotationFxId) || GameEntry.Entity.IsLoadingEntity(_rotationFxId)))
            GameEntry.Entity.HideEntity(_rotationFxId);
        _rotationFxId = 0;
    }

    /// <summary>Changes the blade count by <paramref name="count"/>: re-spaces the blades there are and shows the new ones.</summary>
    public void AddKinfe(int count)
    {
        int old = _logicKinfeCount;
        _logicKinfeCount = old + count;
        if (Data is null) return;
        for (int index = 0; index < _logicKinfeCount; index++)
        {
            Quaternion q = GetRotationForKinfeIndex(index);
            if (index < old)
            {
                if (index < kinfeEntities.Count) kinfeEntities[index].UpdateRotation(q);
                else if (index - kinfeEntities.Count < _pendingKinfes.Count) _pendingKinfes[index - kinfeEntities.Count].LocalRotation = q;
            }
            else
            {
                ShowKinfe(Data.KinfeId, q);
            }
        }
    }

    /// <summary>The place of blade <paramref name="index"/>: a turn of 360 × index / count degrees about the up axis.</summary>
    public Quaternion GetRotationForKinfeIndex(int index)
    {
        float degrees = 2f * MathF.PI / _logicKinfeCount * index * 57.29578f;
        return Rotation.AngleAxis(degrees, Vector3.UnitY);
    }

    /// <summary>Shows one blade of the given model at the given place, at the ring's radius.</summary>
    public void ShowKinfe(int typeId, Quaternion rotation)
    {
        KinfeEntityData data = _freeKinfeData.TryPop(out KinfeEntityData? free) ? free.Reuse(typeId) : new KinfeEntityData(typeId);
        data.OwnerEntityId = Id;
        data.LocalRotation = rotation;
        data.Raduis = _kinfeRadius;
        _pendingKinfes.Add(data);
        GameEntry.Entity.ShowKinfe(data);
        // A show refused at once (no table row) never attaches.
        if (!GameEntry.Entity.IsLoadingEntity(data.Id)) _pendingKinfes.Remove(data);
    }

    // The blade is hidden: its record serves the ring's next blade.
    private void GiveBackData(KinfeEntity kinfe)
    {
        if (kinfe.Data is not { } data) return;
        kinfe.Data = null;
        _freeKinfeData.Push(data);
    }

    /// <summary>Takes the radius from the profile and moves every blade body to it.</summary>
    public void UpdateKinfeRadius()
    {
        _kinfeRadius = GameEntry.User.GetCurrentKinfeRadiusData(_track).Value;
        for (int i = 0; i < kinfeEntities.Count; i++) kinfeEntities[i].UpdateRaduis(_kinfeRadius);
        for (int i = 0; i < _pendingKinfes.Count; i++) _pendingKinfes[i].Raduis = _kinfeRadius;
    }

    /// <summary>After a blade evolution: hides every blade and rebuilds the ring with the current model.</summary>
    public void UpdateKinfeEntity()
    {
        for (int i = 0; i < kinfeEntities.Count; i++)
        {
            if (!kinfeEntities[i].Available) continue;
            GameEntry.Entity.HideEntity(kinfeEntities[i]);
            GiveBackData(kinfeEntities[i]);
        }
        kinfeEntities.Clear();
        CancelPendingKinfes();
        _logicKinfeCount = 0;
        if (Data is null) return;
        Data.KinfeId = GameEntry.User.GetCurrentKinfeDR()?.EntityId ?? Data.KinfeId;
        InitKinfes();
    }

    /// <summary>Tweens the ring to full size (open) or shrinks it away (closed) over 0.5 s; nothing when it already is so.</summary>
    public void Open(bool open)
    {
        if (open == _open) return;
        _open = open;
        _scaleFrom = CachedTransform.LocalScale.X;
        _scaleTo = open ? OpenScale : ClosedScale;
        _scaleElapsed = 0f;
        _scaling = true;
    }

    // Eased out (quadratic) over OpenDuration of scaled time, as the world's scale tweens are.
    private void StepScale()
    {
        if (!_scaling) return;
        _scaleElapsed += World.Time.DeltaTime;
        float k = MathEx.Clamp01(_scaleElapsed / OpenDuration);
        float eased = 1f - (1f - k) * (1f - k);
        CachedTransform.LocalScale = new Vector3(_scaleFrom + (_scaleTo - _scaleFrom) * eased);
        if (k >= 1f) _scaling = false;
    }

    /// <summary>Handles a raised upgrade track; only the three blade tracks matter here.</summary>
    public void UpgradeLevelUpEventHandler(object? sender, GameEventArgs e)
    {
        if (e is not UpgradeLevelUpEvent { Data: { } data }) return;
        switch (data.UpgradeType)
        {
            case UpgradeSecType.KinfeNum:
                AddKinfe(RoundCount(data.Value) - _logicKinfeCount);
                break;
            case UpgradeSecType.KinfeSize:
                UpdateKinfeRadius();
                break;
            case UpgradeSecType.KinfeSpeed:
                _rotateSpeed = GameEntry.User.GetCurrentKinfeRotateSpeedData(_track).Value;
                break;
        }
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        StepScale();
        // The phase of this frame, taken here so the blades never show last frame's.
        FullBinkYoyoValue = 2f * MathEx.PingPong(World.Time.TimeSinceLevelLoad, 0.5f);
        float s = _full ? _slowRotionSpeed : _rotateSpeed;
        CachedTransform.LocalRotation *= Rotation.AngleAxis(-s * elapseSeconds, Vector3.UnitY);
        if (DevMode.KeyDown(World.Input, Key.H)) _full = !_full;
        float v = _full ? FullBinkYoyoValue : 0f;
        for (int i = 0; i < kinfeEntities.Count; i++) kinfeEntities[i].ChangeFullColor(v);
    }

    // Counts round to the nearest integer, halves to even.
    private static int RoundCount(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private void CancelPendingKinfes()
    {
        for (int i = 0; i < _pendingKinfes.Count; i++)
        {
            int id = _pendingKinfes[i].Id;
            if (!GameEntry.Entity.IsLoadingEntity(id)) continue;
            // A cancelled show never shows its blade.
            GameEntry.Entity.HideEntity(id);
            _freeKinfeData.Push(_pendingKinfes[i]);
        }
        _pendingKinfes.Clear();
    }
}
