using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// A capsule along one local axis: <see cref="Height"/> is the full length including both caps and is
/// never shorter than the diameter. The radius scales with the larger of the two other axes' scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { _radius = value; ShapeVersion++; } }
    public float Height { get => _height; set { _height = value; ShapeVersion++; } }

    /// <summary>Local axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction { get => _direction; set { _direction = value; ShapeVersion++; } }

    internal override void ComputeShape(in Matrix4x4 m, ref WorldShape shape)
    {
        WorldShape.Basis(m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale);
        Vector3 axis;
        float along, across;
        switch (Direction)
        {
            case 0: axis = ax; along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case 2: axis = az; along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: axis = ay; along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        float r = MathF.Abs(Radius) * across;
        float half = MathF.Max(MathF.Abs(Height) * 0.5f * along, r);
        Vector3 c = Vector3.Transform(Center, m);
        Vector3 seg = axis * (half - r);
        shape.Kind = ShapeKind.Capsule;
        shape.Center = c;
        shape.P0 = c - seg;
        shape.P1 = c + seg;
        shape.Radius = r;
        Vector3 e = Vector3.Abs(seg) + new Vector3(r);
        shape.Min = c - e;
        shape.Max = c + e;
    }
}
