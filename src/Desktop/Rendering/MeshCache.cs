using System.Numerics;
using KTGF.Engine;
using Raylib_cs;
using EColor = KTGF.Engine.Color;
using Mesh = KTGF.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace KTGF.Desktop;

/// <summary>
/// GPU copies of engine meshes: uploaded on first use and again when the mesh's version changes.
/// A big mesh (the sea) is cut into square pieces by its triangles' places, each with its own
/// bounding sphere, so the pieces out of view can be culled; a small mesh is one piece.
/// </summary>
internal sealed unsafe class MeshCache
{
    /// <summary>Meshes with more triangles than this are cut into pieces.</summary>
    internal const int SplitTriangles = 4096;

    /// <summary>About this many triangles per piece of a cut mesh.</summary>
    internal const int TrianglesPerPiece = 512;

    /// <summary>One drawable piece: its GPU mesh and a sphere around it in the mesh's own space.</summary>
    internal struct Piece
    {
        public RlMesh Gpu;
        public Vector3 Center;
        public float Radius;
    }

    internal sealed class Entry
    {
        public Piece[] Pieces = Array.Empty<Piece>();
        public int Version;
    }

    private readonly Dictionary<Mesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);

    public Entry Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out Entry? e))
        {
            if (e.Version == mesh.Version) return e;
            Unload(e);
        }
        else
        {
            e = new Entry();
            _meshes[mesh] = e;
        }
        e.Pieces = Upload(mesh);
        e.Version = mesh.Version;
        return e;
    }

    private static Piece[] Upload(Mesh mesh)
    {
        int[] idx = mesh.Indices;
        int triangles = idx.Length / 3;
        if (triangles <= SplitTriangles || mesh.VertexCount == 0)
        {
            RlMesh whole = UploadPiece(mesh, idx, 0, idx.Length);
            Bounds b = mesh.Bounds;
            return new[] { new Piece { Gpu = whole, Center = b.Center, Radius = b.Extents.Length() } };
        }

        // Sort the triangles into a square grid over the mesh's x/z extent by their centres.
        int side = Math.Max(2, (int)MathF.Ceiling(MathF.Sqrt(triangles / (float)TrianglesPerPiece)));
        Bounds bounds = mesh.Bounds;
        Vector3[] p = mesh.Positions;
        float sx = MathF.Max(1e-6f, bounds.Max.X - bounds.Min.X), sz = MathF.Max(1e-6f, bounds.Max.Z - bounds.Min.Z);
        var cellOf = new int[triangles];
        var counts = new int[side * side];
        for (int t = 0; t < triangles; t++)
        {
            Vector3 c = (p[idx[t * 3]] + p[idx[t * 3 + 1]] + p[idx[t * 3 + 2]]) / 3f;
            int cx = Math.Clamp((int)((c.X - bounds.Min.X) / sx * side), 0, side - 1);
            int cz = Math.Clamp((int)((c.Z - bounds.Min.Z) / sz * side), 0, side - 1);
            cellOf[t] = cz * side + cx;
            counts[cellOf[t]]++;
        }
        var starts = new int[side * side + 1];
        for (int i = 0; i < counts.Length; i++) starts[i + 1] = starts[i] + counts[i] * 3;
        var sorted = new int[idx.Length];
        var fill = (int[])starts.Clone();
        for (int t = 0; t < triangles; t++)
        {
            int at = fill[cellOf[t]];
            sorted[at] = idx[t * 3]; sorted[at + 1] = idx[t * 3 + 1]; sorted[at + 2] = idx[t * 3 + 2];
            fill[cellOf[t]] += 3;
        }
        var pieces = new List<Piece>();
        for (int cell = 0; cell < counts.Length; cell++)
        {
            if (counts[cell] == 0) continue;
            RlMesh gpu = UploadPiece(mesh, sorted, starts[cell], starts[cell + 1] - starts[cell]);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = starts[cell]; i < starts[cell + 1]; i++)
            {
                min = Vector3.Min(min, p[sorted[i]]);
                max = Vector3.Max(max, p[sorted[i]]);
            }
            pieces.Add(new Piece { Gpu = gpu, Center = (min + max) * 0.5f, Radius = ((max - min) * 0.5f).Length() });
        }
        return pieces.ToArray();
    }

    /// <summary>What makes two vertices the same on the GPU: every attribute the shaders read.</summary>
    private readonly record struct VertexKey(Vector3 Position, Vector3 Normal, Vector2 Uv, EColor Color);

    /// <summary>
    /// The distinct vertices of the triangles idx[start .. start+count), in first-use order, and each
    /// corner's place among them. A flat-shaded mesh repeats a corner for every triangle that shares it;
    /// under software GL every vertex sent is shaded, so sending the equal ones once is work saved with
    /// no change to the picture.
    /// </summary>
    internal static int[] ShareVertices(Mesh mesh, int[] idx, int start, int count, out int[] corners)
    {
        Vector3[] positions = mesh.Positions, normals = mesh.Normals;
        Vector2[] uvs = mesh.Uvs;
        EColor[]? colors = VertexColors(mesh);
        var shared = new Dictionary<VertexKey, int>();
        var used = new List<int>();
        corners = new int[count];
        for (int k = 0; k < count; k++)
        {
            int v = idx[start + k];
            var key = new VertexKey(positions[v], v < normals.Length ? normals[v] : Vector3.UnitY,
                v < uvs.Length ? uvs[v] : Vector2.Zero, colors is null ? default : colors[v]);
            if (!shared.TryGetValue(key, out int at))
            {
                at = used.Count;
                shared.Add(key, at);
                used.Add(v);
            }
            corners[k] = at;
        }
        return used.ToArray();
    }

    private static EColor[]? VertexColors(Mesh mesh) => mesh.Colors is { } c && c.Length == mesh.VertexCount ? c : null;

    /// <summary>Uploads the triangles idx[start .. start+count) with only the vertices they use, each distinct one once.</summary>
    private static RlMesh UploadPiece(Mesh mesh, int[] idx, int start, int count)
    {
        Vector3[] positions = mesh.Positions, normals = mesh.Normals;
        Vector2[] uvs = mesh.Uvs;
        EColor[]? colors = VertexColors(mesh);
        int[] used = ShareVertices(mesh, idx, start, count, out int[] gpuIndex);
        int n = used.Length;
        var m = new RlMesh { VertexCount = n, TriangleCount = count / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        for (int k = 0; k < n; k++)
        {
            int i = used[k];
            Vector3 pp = positions[i];
            m.Vertices[k * 3] = pp.X; m.Vertices[k * 3 + 1] = pp.Y; m.Vertices[k * 3 + 2] = pp.Z;
            Vector3 nn = i < normals.Length ? normals[i] : Vector3.UnitY;
            m.Normals[k * 3] = nn.X; m.Normals[k * 3 + 1] = nn.Y; m.Normals[k * 3 + 2] = nn.Z;
            Vector2 t = i < uvs.Length ? uvs[i] : Vector2.Zero;
            m.TexCoords[k * 2] = t.X; m.TexCoords[k * 2 + 1] = t.Y;
        }
        if (colors is not null)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int k = 0; k < n; k++)
            {
                int i = used[k];
                m.Colors[k * 4] = ToByte(colors[i].R); m.Colors[k * 4 + 1] = ToByte(colors[i].G);
                m.Colors[k * 4 + 2] = ToByte(colors[i].B); m.Colors[k * 4 + 3] = ToByte(colors[i].A);
            }
        }
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
        for (int k = 0; k < count; k++) m.Indices[k] = (ushort)gpuIndex[k];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Unload(Entry e)
    {
        foreach (Piece piece in e.Pieces) Raylib.UnloadMesh(piece.Gpu);
        e.Pieces = Array.Empty<Piece>();
    }

    public void Unload()
    {
        foreach (Entry e in _meshes.Values) Unload(e);
        _meshes.Clear();
    }
}
