using System.Numerics;

namespace KTGF.Engine;

/// <summary>A sphere; its radius scales with the largest axis of the transform's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override void ComputeShape(out WorldShape shape)
    {
        Matrix4x4 m = Transform.LocalToWorld;
        WorldShape.Basis(m, out _, out _, out _, out Vector3 scale);
        Vector3 c = Vector3.Transform(Center, m);
        float r = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        shape = default;
        shape.Kind = ShapeKind.Sphere;
        shape.Center = shape.P0 = shape.P1 = c;
        shape.Radius = r;
        Vector3 e = new(r);
        shape.Min = c - e;
        shape.Max = c + e;
    }
}
