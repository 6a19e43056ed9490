using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Drives the player's boat: turns the joystick direction into the physics body's velocity every
/// physics step, eases the hull (child 0) toward the heading, aims the navigation arrow ("Arrow") and,
/// while the move speed is 0, floats the boat on the waves. The blade ring hangs on "knifePoint" (on the
/// root, so it does not turn with the heading); caught fish on the hull's "fishPoint" (so they do).
/// </summary>
public class BoatCharacter : Behaviour
{
    private const float HullTurnFactor = 0.3f;
    private const float FloatFactor = 0.2f;

    /// <summary>Speed in world units per second while the stick is held off centre.</summary>
    public float MoveSpeed = 5f;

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
    private bool _stop;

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
        _naviArrow = _transform.Find("Arrow");
        _posOnWater = SceneObject.GetComponent<GetPosOnWater>();
        _rigidbody = SceneObject.GetComponent<PhysicsBody>();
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
        _naviTransform = target;
        _naviArrow?.SceneObject.SetActive(target is not null);
    }

    protected override void OnPhysicsStep()
    {
        _moveMentSpeed = _stop ? 0f : MoveSpeed;
        if (_rigidbody is not null)
        {
            Vector3 v = _rigidbody.Velocity;
            _rigidbody.Velocity = new Vector3(_moveDirection.X * _moveMentSpeed, v.Y, _moveDirection.Z * _moveMentSpeed);
        }
        Quaternion heading = Rotation.LookRotation(_lastNotZeroMoveDirection, Vector3.UnitY);
        _mesh.Rotation = Rotation.Slerp(_mesh.Rotation, heading, HullTurnFactor);
    }

    protected override void OnAfterFrame()
    {
        if (_naviTransform is not null && _naviArrow is not null)
        {
            _naviArrow.Rotation = Rotation.LookRotation(_naviTransform.Position - _transform.Position, Vector3.UnitY);
        }
        if (MoveSpeed == 0f && _posOnWater is not null)
        {
            Vector3 p = _transform.Position;
            Vector3 w = _posOnWater.GetPositionOnWater(p);
            _transform.Position = Vector3.Lerp(p, new Vector3(w.X, w.Y + _posOnWater.heightOffset, w.Z), FloatFactor);
        }
    }
}
