using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// Moves its object by its velocity every physics step (after every behaviour's physics-step handler)
/// and owns the colliders on its object and below it. A frozen position axis neither moves nor keeps
/// velocity; likewise a frozen rotation axis for <see cref="AngularVelocity"/>. Kinematic bodies are not
/// integrated but still own colliders for contacts.
/// </summary>
public sealed class PhysicsBody : Behaviour
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _freezePositionX, _freezePositionY, _freezePositionZ;
    private bool _freezeRotationX, _freezeRotationY, _freezeRotationZ;

    /// <summary>Index in the physics world's body list while registered, else -1.</summary>
    internal int Index = -1;

    /// <summary>World-space velocity in units per second; frozen axes read and stay 0.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = FreezePosition(value);
    }

    /// <summary>World-space angular velocity in radians per second; frozen rotation axes read and stay 0.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = FreezeRotation(value);
    }

    public bool FreezePositionX { get => _freezePositionX; set { _freezePositionX = value; _velocity = FreezePosition(_velocity); } }
    public bool FreezePositionY { get => _freezePositionY; set { _freezePositionY = value; _velocity = FreezePosition(_velocity); } }
    public bool FreezePositionZ { get => _freezePositionZ; set { _freezePositionZ = value; _velocity = FreezePosition(_velocity); } }
    public bool FreezeRotationX { get => _freezeRotationX; set { _freezeRotationX = value; _angularVelocity = FreezeRotation(_angularVelocity); } }
    public bool FreezeRotationY { get => _freezeRotationY; set { _freezeRotationY = value; _angularVelocity = FreezeRotation(_angularVelocity); } }
    public bool FreezeRotationZ { get => _freezeRotationZ; set { _freezeRotationZ = value; _angularVelocity = FreezeRotation(_angularVelocity); } }

    /// <summary>Kinematic bodies keep their velocity but are not moved by it, nor by gravity.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Adds the world's gravity (default (0, -9.81, 0)) to the velocity every step.</summary>
    public bool UseGravity { get; set; }

    private Vector3 FreezePosition(Vector3 v) =>
        new(_freezePositionX ? 0f : v.X, _freezePositionY ? 0f : v.Y, _freezePositionZ ? 0f : v.Z);

    private Vector3 FreezeRotation(Vector3 w) =>
        new(_freezeRotationX ? 0f : w.X, _freezeRotationY ? 0f : w.Y, _freezeRotationZ ? 0f : w.Z);

    /// <summary>Step number on which the world last saw a solid collider of this body.</summary>
    internal int SolidStamp = -1;

    /// <summary>The direction with frozen position axes removed.</summary>
    internal Vector3 Free(Vector3 v) => FreezePosition(v);

    /// <summary>Applies gravity and turns the body; returns how far it moves this step (the caller moves it).</summary>
    internal Vector3 Advance(float dt, Vector3 gravity)
    {
        if (IsKinematic) return Vector3.Zero;
        Vector3 v = _velocity;
        if (UseGravity) v = FreezePosition(v + gravity * dt);
        _velocity = v;
        Transform t = Transform;
        Vector3 w = _angularVelocity;
        if (w != Vector3.Zero)
        {
            float speed = w.Length();
            t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.Rotation);
        }
        return v * dt;
    }

    protected override void OnActivate() => World.Physics.AddBody(this);

    protected override void OnDeactivate() => World.Physics.RemoveBody(this);
}
