using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent, with
/// ordered children. World values are derived and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    // The world rotation is brought up to date on its own when only it is asked for: a mover that turns and
    // then reads its facing need not rebuild the matrix twice in a frame.
    private bool _rotationDirty = true;
    // The world matrix is exactly the identity: children take their local matrix as is.
    private bool _worldIsIdentity = true;
    // True when every child is known to be wholly dirty (and so everything below): marking this one dirty need
    // not visit them. A child that brings its matrix or its rotation up to date clears it.
    private bool _childrenDirty;
    private InverseCache? _inverse;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so that parenting that many here later allocates
    /// nothing, also when they keep their world placement (which takes this transform's inverse, made now).
    /// </summary>
    public void ReserveChildren(int count)
    {
        _children.EnsureCapacity(count);
        _inverse ??= new InverseCache();
    }
    public Transform Root => _parent is null ? this : _parent.Root;

    /// <summary>Bumped when the world placement of this transform may have changed since it was last computed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bumped when this transform or one above it changes parent, when a physics body above it comes or goes,
    /// and when its object's layer changes: what a collider's cached body and layer depend on.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void MarkLayerChanged() => HierarchyVersion++;

    internal void MarkHierarchyChanged()
    {
        HierarchyVersion++;
        foreach (Transform c in _children) c.MarkHierarchyChanged();
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(turned: false); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(turned: true); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(turned: false); }
    }

    public Vector3 LocalEulerAngles
    {
        get => KTGF.Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = KTGF.Engine.Rotation.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get { if (_dirty) Recompute(); return _localToWorld; }
    }

    /// <summary>The world matrix without a copy, for the physics step that reads it for every collider.</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty) Recompute();
            return ref _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4 m = LocalToWorld;
            // Kept until the placement changes: every world position set on a child goes through its parent's inverse.
            InverseCache cache = _inverse ??= new InverseCache();
            if (cache.Version != Version)
            {
                cache.Matrix = Matrix4x4.Invert(m, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
                cache.Version = Version;
            }
            return cache.Matrix;
        }
    }

    public Vector3 Position
    {
        get
        {
            // A root's world translation is its local position: no matrix needed.
            if (_parent is null) return _localPosition;
            Matrix4x4 m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => LocalPosition = _parent is null || _parent.IsIdentity ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Whether the world matrix is exactly the identity (brought up to date first).</summary>
    private bool IsIdentity
    {
        get
        {
            if (_dirty) Recompute();
            return _worldIsIdentity;
        }
    }


    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_rotationDirty)
            {
                if (_parent is null) _worldRotation = _localRotation;
                else
                {
                    Quaternion above = _parent.Rotation;
                    _worldRotation = Quaternion.Normalize(above.IsIdentity ? _localRotation : above * _localRotation);
                    _parent._childrenDirty = false;
                }
                _rotationDirty = false;
            }
            return _parent is null ? _localRotation : _worldRotation;
        }
        set
        {
            if (_parent is null) LocalRotation = value;
            else
            {
                Quaternion above = _parent.Rotation;
                LocalRotation = above.IsIdentity ? value : Quaternion.Inverse(above) * value;
            }
        }
    }

    public Vector3 EulerAngles
    {
        get => KTGF.Engine.Rotation.ToEuler(Rotation);
        set => Rotation = KTGF.Engine.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint) => Rotation = KTGF.Engine.Rotation.LookRotation(worldPoint - Position, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * KTGF.Engine.Rotation.Euler(eulerDegrees);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (Transform? p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        Scene? scene = SceneObject.Scene;

        if (_parent is not null) _parent._children.Remove(this);
        else scene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else (scene ?? SceneObject.World.ActiveScene).AddRoot(SceneObject);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty(turned: true);
        MarkHierarchyChanged();
        SceneObject.OnParentChanged();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The descendant at a slash-separated path of child names, or null.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                ReadOnlySpan<char> name = path.AsSpan(start, end - start);
                Transform? next = null;
                foreach (Transform c in current._children)
                    if (name.SequenceEqual(c.Name)) { next = c; break; }
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current == this && path.Length > 0 ? null : current;
    }

    /// <summary>Depth-first search of the descendants (each child, then its subtree, in child order) for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform c in _children)
        {
            if (c.Name == name) return c;
            Transform? hit = c.FindDeep(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Marks the matrix stale here and below, and the world rotation too when <paramref name="turned"/> (a move or
    /// a scale leaves every world rotation as it was). A stale matrix or rotation here means the same below: a
    /// transform's matrix or rotation is only brought up to date after the ones above it.
    /// </summary>
    private void MarkDirty(bool turned)
    {
        bool matrix = !_dirty, rotation = turned && !_rotationDirty;
        if (!matrix && !rotation) return;
        // A matrix already stale means the version already differs from any taken while it was clean.
        if (matrix) Version++;
        _dirty = true;
        if (turned) _rotationDirty = true;
        if (_childrenDirty) return;
        foreach (Transform c in _children) c.MarkDirty(turned);
        // Only a turn leaves the children wholly stale.
        if (turned) _childrenDirty = true;
    }

    private void Recompute()
    {
        // Scale, then rotate, then translate, written out: the rotation's rows scaled and the position as the
        // last row are what the three matrices multiply to.
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(_localRotation);
        Vector3 scale = _localScale;
        if (scale != Vector3.One)
        {
            local.M11 *= scale.X; local.M12 *= scale.X; local.M13 *= scale.X;
            local.M21 *= scale.Y; local.M22 *= scale.Y; local.M23 *= scale.Y;
            local.M31 *= scale.Z; local.M32 *= scale.Z; local.M33 *= scale.Z;
        }
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            if (_parent._dirty) _parent.Recompute();
            // Most objects hang under a group root left at the origin.
            _localToWorld = _parent._worldIsIdentity ? local : local * _parent._localToWorld;
            if (_rotationDirty)
            {
                Quaternion above = _parent.Rotation;
                _worldRotation = Quaternion.Normalize(above.IsIdentity ? _localRotation : above * _localRotation);
            }
            _parent._childrenDirty = false;
        }
        _worldIsIdentity = _localToWorld.IsIdentity;
        _dirty = false;
        _rotationDirty = false;
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);

    /// <summary>The inverse of the world matrix as of one <see cref="Version"/>; made for transforms that are asked for it.</summary>
    private sealed class InverseCache
    {
        public Matrix4x4 Matrix;
        public int Version = -1;
    }
}
