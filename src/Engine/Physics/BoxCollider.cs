using System.Numerics;

namespace KTGF.Engine;

/// <summary>A box oriented and scaled by the transform.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local space.</summary>
    public Vector3 Size { get => _size; set { _size = value; ShapeVersion++; } }

    private Vector3 _size = Vector3.One;

    internal override void ComputeShape(in Matrix4x4 m, ref WorldShape shape)
    {
        WorldShape.Basis(m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale);
        Vector3 c = Vector3.Transform(Center, m);
        Vector3 h = Vector3.Abs(Size) * 0.5f * scale;
        shape.Kind = ShapeKind.Box;
        shape.Center = shape.P0 = shape.P1 = c;
        shape.AxisX = ax;
        shape.AxisY = ay;
        shape.AxisZ = az;
        shape.Half = h;
        Vector3 e = Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;
        shape.Min = c - e;
        shape.Max = c + e;
    }
}
