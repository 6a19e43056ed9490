using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Drives the player's boat: turns the joystick direction into the physics body's velocity every
/// physics step, eases the hull (child 0) toward the heading, aims the navigation arrow ("Arrow") and,
/// while the move speed is 0, floats the boat on the waves. The blade ring hangs on "knifePoint" (on the
/// root, so it does not turn with the heading); caught fish on the hull's "fishPoint" (so they do).
/// <para>
/// On top of that: the level's play area (if any) turns the boat back softly at its edge, and with
/// <see cref="RideWaves"/> the hull rides the drawn waves (heaved and tilted to the water under its
/// bow, stern and sides) while the root keeps the height its body gives it, so the deck stays dry.
/// </para>
/// </summary>
public class BoatCharacter : Behaviour
{
    private const float HullTurnFactor = 0.3f;
    private const float FloatFactor = 0.2f;

    /// <summary>Speed in world units per second while the stick is held off centre.</summary>
    public float MoveSpeed = 5f;

    /// <summary>Whether the hull heaves and tilts with the waves under it.</summary>
    public bool RideWaves;

    /// <summary>Where the hull's origin (its keel) sits relative to the water under it.</summary>
    public float WaterLine = -0.5f;

    /// <summary>How far ahead, behind and to the sides of the centre the water is sampled to tilt the hull.</summary>
    public float HullHalfLength = 1.5f;
    public float HullHalfBeam = 0.9f;

    // How many physics steps to wait between looks for a play area while the scene has none.
    private const int PlayAreaLookupSteps = 25;

    private float _moveMentSpeed = 5f;
    private Vector3 _moveDirection;
    private Vector3 _lastNotZeroMoveDirection = Vector3.UnitZ;
    private Transform _transform = null!;
    private PhysicsBody? _rigidbody;
    private GetPosOnWater? _posOnWater;
    private Transform _mesh = null!;
    private Transform _knifePoint = null!;
    private Transform _fishPoint = null!;
    private Transform? _naviArrow;
    private Transform? _naviTransform;
    // Where the arrow leads: the target, or for a sell store's counter the store's ring, where selling happens.
    private Transform? _naviGoal;
    private readonly NaviRoute _route = new();
    private Vector3 _naviAim;
    private int _naviOctant = -1;
    private bool _stop;
    private Quaternion _hullHeading = Quaternion.Identity;
    private Quaternion _hullTilt = Quaternion.Identity;
    private ScenePlayArea? _playArea;
    private int _playAreaLookup;

    /// <summary>The heading; a non-zero value also becomes the heading the hull keeps while stopped.</summary>
    public Vector3 MoveDirection
    {
        get => _moveDirection;
        set
        {
            _moveDirection = value;
            if (value.LengthSquared() != 0f) _lastNotZeroMoveDirection = value;
        }
    }

    /// <summary>True while the joystick is released: no horizontal motion.</summary>
    public bool Stop
    {
        get => _stop;
        set => _stop = value;
    }

    /// <summary>Where the blade ring hangs (child "knifePoint" of the root).</summary>
    public Transform KnifePoint => _knifePoint;

    /// <summary>Where caught fish are stacked (child "fishPoint" of the hull).</summary>
    public Transform FishPoint => _fishPoint;

    /// <summary>The turning hull (child 0 of the root); the boat model hangs here.</summary>
    public Transform MeshPoint => _mesh;

    /// <summary>The speed applied in the latest physics step.</summary>
    public float AppliedSpeed => _moveMentSpeed;

    /// <summary>The arrow's current target, or null while hidden.</summary>
    public Transform? NaviTarget => _naviTransform;

    /// <summary>The point the arrow aims at now: the target's ring, or the corner or shoulder that leads round a solid.</summary>
    public Vector3 NaviAim => _naviAim;

    /// <summary>The route the arrow follows round the level's solids.</summary>
    public NaviRoute NaviRoute => _route;

    protected override void OnCreate()
    {
        _transform = Transform;
        _knifePoint = FindPart(_transform, "knifePoint");
        if (_transform.ChildCount > 0)
        {
            _mesh = _transform.GetChild(0);
        }
        else
        {
            Log.Warning($"Boat '{SceneObject.Name}' has no hull; the root turns instead.");
            _mesh = _transform;
        }
        _fishPoint = FindPart(_mesh, "fishPoint");
        // Room for a full deck at the largest capacity, taken while the player loads rather than at a catch.
        _fishPoint.ReserveChildren(UserComponent.MaxBoatCapacity());
        _naviArrow = _transform.Find("Arrow");
        _posOnWater = SceneObject.GetComponent<GetPosOnWater>();
        _rigidbody = SceneObject.GetComponent<PhysicsBody>();
        _hullHeading = _mesh.Rotation;
    }

    /// <summary>The play area whose edge turns the boat, or null while the scene has none.</summary>
    public ScenePlayArea? PlayArea
    {
        get
        {
            if (_playArea is not null && (_playArea.World != World || !_playArea.IsActiveAndEnabled)) _playArea = null;
            if (_playArea is null && --_playAreaLookup <= 0)
            {
                _playAreaLookup = PlayAreaLookupSteps;
                _playArea = World.FindComponent<ScenePlayArea>();
            }
            return _playArea;
        }
    }

    private Transform FindPart(Transform parent, string name)
    {
        Transform? part = parent.Find(name);
        if (part is not null) return part;
        Log.Warning($"Boat '{SceneObject.Name}' has no '{name}'; using '{parent.Name}'.");
        return parent;
    }

    /// <summary>Shows the arrow aimed at <paramref name="target"/>, or hides it for null.</summary>
    public void NaviArrowToPoint(Transform? target)
    {
        if (target != _naviTransform) _naviOctant = -1;
        _naviTransform = target;
        _naviGoal = target;
        // A store's counter stands on its pier: the arrow leads into the store's ring instead, where the boat sells.
        if (target?.Parent?.SceneObject.GetComponent<SceneSellStore>() is { SceneTrigger: { } ring }) _naviGoal = ring.Transform;
        if (_naviGoal is not null) _route.Prepare(_naviGoal);
        _naviArrow?.SceneObject.SetActive(target is not null);
        if (target is not null) AimArrow();
    }

    private static readonly string[] s_octantLines =
    {
        "Guide arrow points right.", "Guide arrow points up-right.", "Guide arrow points up.", "Guide arrow points up-left.",
        "Guide arrow points left.", "Guide arrow points down-left.", "Guide arrow points down.", "Guide arrow points down-right.",
    };

    private void AimArrow()
    {
        if (_naviGoal is null || _naviArrow is null) return;
        Vector3 boat = _transform.Position;
        _naviAim = _route.Aim(boat, _naviGoal.Position);
        Vector3 d = _naviAim - boat;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        // Tilted up toward the target's own height (a counter above the water), which lifts its tip clear of the waves.
        d.Y = _naviTransform!.Position.Y - boat.Y;
        _naviArrow.Rotation = Rotation.LookRotation(d, Vector3.UnitY);
        // The way it points as the player reads it on screen (the camera looks along +z), logged when it turns.
        int octant = ((int)MathF.Round(MathF.Atan2(d.Z, d.X) / (MathF.PI / 4f)) + 8) % 8;
        if (octant == _naviOctant) return;
        _naviOctant = octant;
        Log.Trace(s_octantLines[octant]);
    }

    protected override void OnPhysicsStep()
    {
        _moveMentSpeed = _stop ? 0f : MoveSpeed;
        if (_rigidbody is not null)
        {
            Vector3 v = _rigidbody.Velocity;
            Vector3 wanted = new(_moveDirection.X * _moveMentSpeed, v.Y, _moveDirection.Z * _moveMentSpeed);
            ScenePlayArea? area = PlayArea;
            _rigidbody.Velocity = area is null ? wanted : area.Steer(_transform.Position, wanted);
        }
        Quaternion heading = Rotation.LookRotation(_lastNotZeroMoveDirection, Vector3.UnitY);
        _hullHeading = Rotation.Slerp(_hullHeading, heading, HullTurnFactor);
        _mesh.Rotation = Quaternion.Concatenate(_hullHeading, _hullTilt);
    }

    protected override void OnAfterFrame()
    {
        if (_naviTransform is not null) AimArrow();
        if (MoveSpeed == 0f && _posOnWater is not null)
        {
            Vector3 p = _transform.Position;
            Vector3 w = _posOnWater.GetPositionOnWater(p);
            _transform.Position = Vector3.Lerp(p, new Vector3(w.X, w.Y + _posOnWater.heightOffset, w.Z), FloatFactor);
        }
        if (RideWaves && _posOnWater is not null && _mesh != _transform) RideTheWaves(_posOnWater);
    }

    /// <summary>
    /// Heaves and tilts the hull to the water under it: the tilt follows the slopes between bow and
    /// stern and between the sides, the height is the highest of the centre and the two mid-points
    /// (so a crest under the middle of a tilted hull does not come over its deck).
    /// </summary>
    private void RideTheWaves(GetPosOnWater water)
    {
        Vector3 c = _transform.Position;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, _hullHeading);
        Vector3 right = Vector3.Transform(Vector3.UnitX, _hullHeading);
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        right = Vector3.Normalize(new Vector3(right.X, 0f, right.Z));
        float bow = water.GetPositionOnWater(c + forward * HullHalfLength).Y;
        float stern = water.GetPositionOnWater(c - forward * HullHalfLength).Y;
        float starboard = water.GetPositionOnWater(c + right * HullHalfBeam).Y;
        float port = water.GetPositionOnWater(c - right * HullHalfBeam).Y;
        float centre = water.GetPositionOnWater(c).Y;
        float surface = MathF.Max(centre, MathF.Max((bow + stern) * 0.5f, (starboard + port) * 0.5f));

        Vector3 up = Vector3.UnitY - forward * ((bow - stern) / (2f * HullHalfLength)) - right * ((starboard - port) / (2f * HullHalfBeam));
        _hullTilt = FromTo(Vector3.UnitY, Vector3.Normalize(up));
        _mesh.Rotation = Quaternion.Concatenate(_hullHeading, _hullTilt);
        Vector3 local = _mesh.LocalPosition;
        _mesh.LocalPosition = new Vector3(local.X, surface + WaterLine - c.Y, local.Z);
    }

    /// <summary>
    /// The world height <paramref name="worldPoint"/> (a point on the hull, such as a fish on deck) would
    /// have with the hull level at its rest height: the height in the stack, whatever the waves do to the hull.
    /// </summary>
    public float RestHeight(Vector3 worldPoint)
    {
        if (_mesh == _transform) return worldPoint.Y;
        Vector3 fromHull = worldPoint - _mesh.Position;
        Vector3 level = Vector3.Transform(fromHull, Quaternion.Inverse(_hullTilt));
        return _transform.Position.Y + level.Y;
    }

    // The shortest rotation taking unit vector a to unit vector b (here never opposite: b is near up).
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        Vector3 axis = Vector3.Cross(a, b);
        float w = 1f + Vector3.Dot(a, b);
        if (w < 1e-6f) return Quaternion.Identity;
        return Quaternion.Normalize(new Quaternion(axis, w));
    }
}
