using System.Numerics;

namespace KTGF.Engine;

/// <summary>A sphere; its radius scales with the largest axis of the transform's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; ShapeVersion++; } }

    internal override void ComputeShape(in Matrix4x4 m, ref WorldShape shape)
    {
        // Only the largest axis scale matters: one square root.
        float sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        Vector3 c = Vector3.Transform(Center, m);
        float r = MathF.Abs(Radius) * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        shape.Kind = ShapeKind.Sphere;
        shape.Center = shape.P0 = shape.P1 = c;
        shape.Radius = r;
        Vector3 e = new(r);
        shape.Min = c - e;
        shape.Max = c + e;
    }
}
