using System.Numerics;

namespace KTGF.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>A collider's shape placed in the world, scale applied: what the overlap tests work on.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>The collider object's layer, for the layer collision matrix.</summary>
    public int Layer;

    /// <summary>Centre of the sphere or box; midpoint of the capsule.</summary>
    public Vector3 Center;

    /// <summary>Ends of the capsule's inner segment (both equal <see cref="Center"/> for a sphere).</summary>
    public Vector3 P0, P1;

    public float Radius;

    /// <summary>Unit axes and half extents of the box.</summary>
    public Vector3 AxisX, AxisY, AxisZ, Half;

    /// <summary>World-aligned bounds.</summary>
    public Vector3 Min, Max;

    /// <summary>Every field its kind uses is set, not only the bounds (see <see cref="LocalShape.PlaceBounds"/>).</summary>
    public bool Exact;

    // Filled by the physics step only, not by the shape's placement.
    public PhysicsBody? Body;
    public bool Trigger;
    public int Slot;

    /// <summary>Unit row axes and their scale lengths from a row-vector world matrix.</summary>
    public static void Basis(in Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale)
    {
        ax = new Vector3(m.M11, m.M12, m.M13);
        ay = new Vector3(m.M21, m.M22, m.M23);
        az = new Vector3(m.M31, m.M32, m.M33);
        scale = Vector3.SquareRoot(new Vector3(ax.LengthSquared(), ay.LengthSquared(), az.LengthSquared()));
        ax = scale.X > 1e-12f ? ax * (1f / scale.X) : Vector3.UnitX;
        ay = scale.Y > 1e-12f ? ay * (1f / scale.Y) : Vector3.UnitY;
        az = scale.Z > 1e-12f ? az * (1f / scale.Z) : Vector3.UnitZ;
    }
}
