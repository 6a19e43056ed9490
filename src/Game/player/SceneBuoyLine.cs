using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Draws the play area's edge: <see cref="Count"/> buoys evenly round a circle of <see cref="Radius"/>
/// about the object, alternating the two buoy models, merged once into the mesh of the renderer on the
/// same object (one draw, and only two small models to load).
/// </summary>
public class SceneBuoyLine : Behaviour
{
    public Mesh? BuoyA;
    public Mesh? BuoyB;
    public float Radius = 30f;
    public int Count = 60;

    protected override void OnCreate()
    {
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer is null || BuoyA is null || BuoyB is null || Count <= 0)
        {
            Log.Warning($"Buoy line '{Name}' needs a renderer, two buoy models and a count.");
            return;
        }
        int vertices = 0, indices = 0;
        for (int i = 0; i < Count; i++)
        {
            Mesh b = i % 2 == 0 ? BuoyA : BuoyB;
            vertices += b.VertexCount;
            indices += b.Indices.Length;
        }
        if (vertices > Mesh.MaxVertices)
        {
            Log.Warning($"Buoy line '{Name}': {Count} buoys are too many for one mesh.");
            return;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var tris = new int[indices];
        int v = 0, t = 0;
        for (int i = 0; i < Count; i++)
        {
            Mesh b = i % 2 == 0 ? BuoyA : BuoyB;
            float a = MathF.Tau * i / Count;
            var at = new Vector3(Radius * MathF.Cos(a), 0f, Radius * MathF.Sin(a));
            Vector3[] bp = b.Positions, bn = b.Normals;
            Vector2[] bu = b.Uvs;
            for (int k = 0; k < bp.Length; k++)
            {
                positions[v + k] = bp[k] + at;
                normals[v + k] = k < bn.Length ? bn[k] : Vector3.UnitY;
                uvs[v + k] = k < bu.Length ? bu[k] : Vector2.Zero;
            }
            int[] bi = b.Indices;
            for (int k = 0; k < bi.Length; k++) tris[t + k] = bi[k] + v;
            v += bp.Length;
            t += bi.Length;
        }
        renderer.Mesh = new Mesh(Name) { Positions = positions, Normals = normals, Uvs = uvs, Indices = tris };
    }
}
