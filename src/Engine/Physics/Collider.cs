using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// A collision shape on a scene object, placed by the object's transform (position, rotation and lossy
/// scale). It belongs to the nearest <see cref="PhysicsBody"/> on its object or up its parents; all
/// colliders under one body move with it as one compound and never touch each other. Only enabled
/// colliders on active objects take part. Contacts are trigger contacts: a pair touches when the shapes
/// overlap, at least one is a trigger and at least one has a body. A collider that is not a trigger is
/// solid: solid colliders of a moving (non-kinematic) body are kept out of solid colliders of static
/// scenery (no body, or a kinematic one); two solids report no contact.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Slot in the physics world while registered, else -1.</summary>
    internal int Slot = -1;

    private bool _isTrigger;

    /// <summary>Trigger colliders report contacts; at least one collider of a pair must be one. Others are solid.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
            if (Slot >= 0) World.Physics.SolidsChanged();
        }
    }

    private Vector3 _center;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>A field of the shape changed: a registered collider's copy in the physics world is taken again.</summary>
    private protected void ShapeChanged()
    {
        if (Slot >= 0) World.Physics.ShapeChanged(Slot);
    }

    /// <summary>Copies the shape's own fields.</summary>
    internal void Describe(ref LocalShape local)
    {
        local = default;
        local.Trigger = _isTrigger;
        local.Center = _center;
        DescribeKind(ref local);
    }

    /// <summary>Sets the kind and the fields the kind uses.</summary>
    private protected abstract void DescribeKind(ref LocalShape local);

    /// <summary>The nearest physics body on this object or its parents, if it is enabled and active; else null (static).</summary>
    public PhysicsBody? AttachedBody
    {
        get
        {
            // Hand-rolled rather than GetComponentInParent: this runs for every collider every step.
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                IReadOnlyList<Behaviour> components = t.SceneObject.Components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is PhysicsBody body && !body.IsDestroyed)
                        return body.IsActiveAndEnabled ? body : null;
            }
            return null;
        }
    }

    /// <summary>World-aligned bounds of the shape as placed now.</summary>
    public Bounds Bounds
    {
        get
        {
            WorldShape s = default;
            ComputeShape(ref s);
            return new Bounds(s.Min, s.Max);
        }
    }

    /// <summary>Whether the two shapes overlap as placed now (touching counts), regardless of flags and bodies.</summary>
    public bool Overlaps(Collider other)
    {
        WorldShape a = default, b = default;
        ComputeShape(ref a);
        other.ComputeShape(ref b);
        return Overlap.Test(a, b);
    }

    /// <summary>
    /// Whether this shape sits inside <paramref name="other"/> as placed now (touching does not count), with the
    /// unit <paramref name="direction"/> and the <paramref name="distance"/> that would move it out.
    /// </summary>
    public bool ComputePenetration(Collider other, out Vector3 direction, out float distance)
    {
        WorldShape a = default, b = default;
        ComputeShape(ref a);
        other.ComputeShape(ref b);
        return Penetration.Test(a, b, out direction, out distance);
    }

    /// <summary>Places the shape in the world from the transform's current matrix; sets the fields its kind uses.</summary>
    internal void ComputeShape(ref WorldShape shape)
    {
        LocalShape local = default;
        Describe(ref local);
        local.Place(in Transform.WorldMatrix, ref shape);
    }

    protected sealed override void OnActivate() => World.Physics.Register(this);

    protected sealed override void OnDeactivate() => World.Physics.Unregister(this);
}
