using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// Triangles for drawing: positions, normals, texture coordinates, optional vertex colours and
/// indices (three per triangle). Front faces wind clockwise seen from the front, which in the
/// left-handed world means cross(b − a, c − a) points out of the surface. Texture v grows upward.
/// Any edit bumps <see cref="Version"/> so the desktop uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices one mesh may have (indices are 16-bit on the GPU).</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[]? _colors;
    private int[] _indices = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped by every edit.</summary>
    public int Version { get; private set; }

    public Vector3[] Positions
    {
        get => _positions;
        set
        {
            if (value.Length > MaxVertices) throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, got {value.Length}.");
            _positions = value;
            RecalculateBounds();
            MarkChanged();
        }
    }

    public Vector3[] Normals { get => _normals; set { _normals = value; MarkChanged(); } }
    public Vector2[] Uvs { get => _uvs; set { _uvs = value; MarkChanged(); } }
    public Color[]? Colors { get => _colors; set { _colors = value; MarkChanged(); } }
    public int[] Indices { get => _indices; set { _indices = value; MarkChanged(); } }

    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;
    public Bounds Bounds { get; private set; }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(_positions);

    /// <summary>Smooth normals from the triangles, each weighted by its area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_positions.Length];
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    // ---- primitives ----

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh CreateCube()
    {
        var b = new Builder("Cube");
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in axes)
        {
            Vector3 up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Vector3 right = Vector3.Cross(up, n); // seen from outside, looking along -n
            int i0 = b.Vertex((n - right - up) * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Vertex((n + right - up) * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Vertex((n + right + up) * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Vertex((n - right + up) * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build();
    }

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static Mesh CreateSphere(int segments = 24, int rings = 16)
    {
        var b = new Builder("Sphere");
        b.Lathe(rings, segments, r =>
        {
            float theta = MathF.PI * r / rings; // 0 at the top
            return (0.5f * MathF.Sin(theta), 0.5f * MathF.Cos(theta), MathF.Sin(theta), MathF.Cos(theta));
        });
        return b.Build();
    }

    /// <summary>A flat 10 × 10 square on the xz plane facing up, 10 cells a side.</summary>
    public static Mesh CreatePlane() => CreateGrid(10f, 10f, 10, 10, "Plane");

    /// <summary>A 1 × 1 square in the xy plane facing −z (toward a camera that looks along +z).</summary>
    public static Mesh CreateQuad()
    {
        var b = new Builder("Quad");
        Vector3 n = -Vector3.UnitZ;
        int i0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build();
    }

    /// <summary>A cylinder of diameter 1 and height 2 along y, centred on the origin, with caps.</summary>
    public static Mesh CreateCylinder(int segments = 24)
    {
        var b = new Builder("Cylinder");
        // Side wall: pairs of bottom and top vertices with outward normals.
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(dir * 0.5f - Vector3.UnitY, dir, new Vector2(s / (float)segments, 0));
            b.Vertex(dir * 0.5f + Vector3.UnitY, dir, new Vector2(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++) b.Quad(s * 2, s * 2 + 2, s * 2 + 3, s * 2 + 1);
        for (int cap = -1; cap <= 1; cap += 2)
        {
            var n = new Vector3(0, cap, 0);
            int center = b.Vertex(new Vector3(0, cap, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.Count;
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                b.Vertex(new Vector3(MathF.Cos(a) * 0.5f, cap, MathF.Sin(a) * 0.5f), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (int s = 0; s < segments; s++) b.Triangle(center, first + s, first + s + 1);
        }
        return b.Build();
    }

    /// <summary>A capsule of diameter 1 and height 2 along y, centred on the origin.</summary>
    public static Mesh CreateCapsule(int segments = 24, int rings = 16)
    {
        var b = new Builder("Capsule");
        int half = rings / 2;
        b.Lathe(half * 2 + 1, segments, row =>
        {
            // The top hemisphere takes rows 0..half, the bottom one the rest; the equator row is
            // doubled so the straight wall between them is one band.
            float theta;
            float shift;
            if (row <= half) { theta = MathF.PI * 0.5f * row / half; shift = 0.5f; }
            else { theta = MathF.PI * 0.5f + MathF.PI * 0.5f * (row - half - 1) / half; shift = -0.5f; }
            return (0.5f * MathF.Sin(theta), 0.5f * MathF.Cos(theta) + shift, MathF.Sin(theta), MathF.Cos(theta));
        });
        return b.Build();
    }

    /// <summary>
    /// A flat grid on the xz plane facing up, <paramref name="sizeX"/> × <paramref name="sizeZ"/>
    /// units centred on the origin, with cellsX × cellsZ cells ((cellsX + 1) × (cellsZ + 1) vertices).
    /// </summary>
    public static Mesh CreateGrid(float sizeX, float sizeZ, int cellsX, int cellsZ, string name = "Grid")
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "A grid needs at least one cell a side.");
        if ((cellsX + 1) * (cellsZ + 1) > MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(cellsX), $"A {cellsX} × {cellsZ} grid exceeds {MaxVertices} vertices.");
        var b = new Builder(name);
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = x / (float)cellsX, v = z / (float)cellsZ;
                b.Vertex(new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u, v));
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i = z * row + x;
                b.Quad(i, i + 1, i + row + 1, i + row);
            }
        return b.Build();
    }

    /// <summary>Collects vertices and triangles; every triangle is turned to face along its vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly string _name;
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public Builder(string name) => _name = name;

        public int Count => _p.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p); _n.Add(n); _uv.Add(uv);
            return _p.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (face.LengthSquared() < 1e-12f) return; // degenerate (sphere poles)
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0f) (b, c) = (c, b);
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A surface of revolution about y: profile rows 0..rows from top to bottom.</summary>
        public void Lathe(int rows, int segments, Func<int, (float Radius, float Y, float NormalRadius, float NormalY)> profile)
        {
            int start = Count;
            for (int r = 0; r <= rows; r++)
            {
                var (radius, y, nr, ny) = profile(r);
                for (int s = 0; s <= segments; s++)
                {
                    float a = s / (float)segments * MathF.Tau;
                    float cx = MathF.Cos(a), cz = MathF.Sin(a);
                    Vertex(new Vector3(cx * radius, y, cz * radius), Vector3.Normalize(new Vector3(cx * nr, ny, cz * nr)),
                        new Vector2(s / (float)segments, 1f - r / (float)rows));
                }
            }
            int ring = segments + 1;
            for (int r = 0; r < rows; r++)
                for (int s = 0; s < segments; s++)
                {
                    int i = start + r * ring + s;
                    Quad(i, i + 1, i + ring + 1, i + ring);
                }
        }

        public Mesh Build()
        {
            var m = new Mesh(_name)
            {
                Positions = _p.ToArray(),
                Normals = _n.ToArray(),
                Uvs = _uv.ToArray(),
                Indices = _i.ToArray(),
            };
            return m;
        }
    }
}
