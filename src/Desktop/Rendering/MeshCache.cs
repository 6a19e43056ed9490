using System.Numerics;
using KTGF.Engine;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;
using Mesh = KTGF.Engine.Mesh;

namespace KTGF.Desktop;

/// <summary>GPU copies of engine meshes: uploaded on first use and again when the mesh's version changes.</summary>
internal sealed unsafe class MeshCache
{
    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
    }

    private readonly Dictionary<Mesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);

    public RlMesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out Entry? e))
        {
            if (e.Version == mesh.Version) return e.Gpu;
            Raylib.UnloadMesh(e.Gpu);
        }
        else
        {
            e = new Entry();
            _meshes[mesh] = e;
        }
        e.Gpu = Upload(mesh);
        e.Version = mesh.Version;
        return e.Gpu;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var m = new RlMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        Vector3[] p = mesh.Positions, nr = mesh.Normals;
        Vector2[] uv = mesh.Uvs;
        for (int i = 0; i < n; i++)
        {
            m.Vertices[i * 3] = p[i].X; m.Vertices[i * 3 + 1] = p[i].Y; m.Vertices[i * 3 + 2] = p[i].Z;
            Vector3 nn = i < nr.Length ? nr[i] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            Vector2 t = i < uv.Length ? uv[i] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
        }
        if (mesh.Colors is { } colors && colors.Length == n)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                m.Colors[i * 4] = ToByte(colors[i].R); m.Colors[i * 4 + 1] = ToByte(colors[i].G);
                m.Colors[i * 4 + 2] = ToByte(colors[i].B); m.Colors[i * 4 + 3] = ToByte(colors[i].A);
            }
        }
        int[] idx = mesh.Indices;
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
        for (int i = 0; i < idx.Length; i++) m.Indices[i] = (ushort)idx[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Unload()
    {
        foreach (Entry e in _meshes.Values) Raylib.UnloadMesh(e.Gpu);
        _meshes.Clear();
    }
}
