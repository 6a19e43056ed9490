using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// Draws a mesh (an asset or a built-in <see cref="PrimitiveType"/>) with a shared material at its
/// object's transform. Property overrides replace material inputs for this renderer alone and never
/// touch the shared material, so many renderers can share one material and still look different.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_primitives = new();

    private readonly List<MaterialProperty> _overrides = new();
    private Mesh? _mesh;
    private Mesh? _grid;
    private PrimitiveType _primitive;
    private float _gridSizeX = 10f, _gridSizeZ = 10f;
    private int _gridCellsX = 10, _gridCellsZ = 10;

    /// <summary>The mesh drawn; when null the <see cref="Primitive"/> is drawn.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    public PrimitiveType Primitive
    {
        get => _primitive;
        set { _primitive = value; _grid = null; }
    }

    /// <summary>Size and cells of the <see cref="PrimitiveType.Grid"/> primitive.</summary>
    public float GridSizeX { get => _gridSizeX; set { _gridSizeX = value; _grid = null; } }
    public float GridSizeZ { get => _gridSizeZ; set { _gridSizeZ = value; _grid = null; } }
    public int GridCellsX { get => _gridCellsX; set { _gridCellsX = value; _grid = null; } }
    public int GridCellsZ { get => _gridCellsZ; set { _gridCellsZ = value; _grid = null; } }

    public Material? SharedMaterial { get; set; }

    /// <summary>Kept for content made for engines with shadows; nothing casts shadows here.</summary>
    public bool CastShadows { get; set; }

    /// <summary>The current world's enabled renderers on active objects, in the order they came on.</summary>
    public static IReadOnlyList<MeshRenderer> AllRenderers => World.Current?.Renderers ?? (IReadOnlyList<MeshRenderer>)Array.Empty<MeshRenderer>();

    /// <summary>Bumped by every change of the overrides.</summary>
    public int OverridesVersion { get; private set; }

    /// <summary>The mesh that is drawn: <see cref="Mesh"/>, or the primitive's shared mesh, or null.</summary>
    public Mesh? DrawnMesh
    {
        get
        {
            if (_mesh is not null) return _mesh;
            if (_primitive == PrimitiveType.None) return null;
            if (_primitive == PrimitiveType.Grid)
                return _grid ??= Mesh.CreateGrid(_gridSizeX, _gridSizeZ, Math.Max(1, _gridCellsX), Math.Max(1, _gridCellsZ));
            return SharedPrimitive(_primitive);
        }
    }

    /// <summary>The one shared mesh of a built-in primitive (grids are per renderer).</summary>
    public static Mesh SharedPrimitive(PrimitiveType type)
    {
        lock (s_primitives)
        {
            if (s_primitives.TryGetValue(type, out Mesh? m)) return m;
            m = type switch
            {
                PrimitiveType.Cube => Mesh.CreateCube(),
                PrimitiveType.Sphere => Mesh.CreateSphere(),
                PrimitiveType.Plane => Mesh.CreatePlane(),
                PrimitiveType.Cylinder => Mesh.CreateCylinder(),
                PrimitiveType.Capsule => Mesh.CreateCapsule(),
                PrimitiveType.Quad => Mesh.CreateQuad(),
                PrimitiveType.Grid => Mesh.CreateGrid(10f, 10f, 10, 10),
                _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No mesh for this primitive."),
            };
            s_primitives[type] = m;
            return m;
        }
    }

    // ---- overrides ----

    public void SetPropertyOverride(string name, float value) => SetOverride(MaterialProperty.FromFloat(name, value));
    public void SetPropertyOverride(string name, Vector4 value) => SetOverride(MaterialProperty.FromVector(name, value));
    public void SetPropertyOverride(string name, Color value) => SetOverride(MaterialProperty.FromColor(name, value));
    public void SetPropertyOverride(string name, Texture? value) => SetOverride(MaterialProperty.FromTexture(name, value));

    /// <summary>Makes room for <paramref name="count"/> overrides, so that setting that many later allocates nothing.</summary>
    public void ReserveOverrides(int count) => _overrides.EnsureCapacity(count);

    public void SetOverride(MaterialProperty property)
    {
        for (int i = 0; i < _overrides.Count; i++)
        {
            if (_overrides[i].Name != property.Name) continue;
            _overrides[i] = property;
            OverridesVersion++;
            return;
        }
        _overrides.Add(property);
        OverridesVersion++;
    }

    public bool RemovePropertyOverride(string name)
    {
        for (int i = 0; i < _overrides.Count; i++)
        {
            if (_overrides[i].Name != name) continue;
            _overrides.RemoveAt(i);
            OverridesVersion++;
            return true;
        }
        return false;
    }

    public void ClearOverrides()
    {
        if (_overrides.Count == 0) return;
        _overrides.Clear();
        OverridesVersion++;
    }

    /// <summary>The overrides in the order they were first set.</summary>
    public IReadOnlyList<MaterialProperty> GetPropertyOverrides() => _overrides;

    public bool TryGetPropertyOverride(string name, out MaterialProperty property)
    {
        for (int i = 0; i < _overrides.Count; i++)
            if (_overrides[i].Name == name) { property = _overrides[i]; return true; }
        property = default;
        return false;
    }

    // ---- effective values (override, else shared material) ----

    public float GetFloat(string name) =>
        TryGetPropertyOverride(name, out MaterialProperty p) ? p.Value.X : SharedMaterial?.GetFloat(name) ?? 0f;

    public Vector4 GetVector(string name) =>
        TryGetPropertyOverride(name, out MaterialProperty p) ? p.Value : SharedMaterial?.GetVector(name) ?? Vector4.Zero;

    public Color GetColor(string name) =>
        TryGetPropertyOverride(name, out MaterialProperty p) ? p.Color : SharedMaterial?.GetColor(name) ?? Color.White;

    public Texture? GetTexture(string name) =>
        TryGetPropertyOverride(name, out MaterialProperty p) ? p.Texture : SharedMaterial?.GetTexture(name);

    /// <summary>World-space box around the drawn mesh (the eight corners of its local bounds, transformed).</summary>
    public Bounds WorldBounds
    {
        get
        {
            Mesh? m = DrawnMesh;
            if (m is null) return new Bounds(Transform.Position, Transform.Position);
            Bounds b = m.Bounds;
            Matrix4x4 w = Transform.LocalToWorld;
            Span<Vector3> c = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
                c[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), w);
            return Bounds.FromPoints(c);
        }
    }

    protected override void OnActivate() => World.Renderers.Add(this);
    protected override void OnDeactivate() => World.Renderers.Remove(this);
}
