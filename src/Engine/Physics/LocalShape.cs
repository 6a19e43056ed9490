using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// A collider's own fields, copied into the physics world's slot arrays when they change, so placing a
/// moved collider reads only its transform and this, never the collider object.
/// </summary>
internal struct LocalShape
{
    public ShapeKind Kind;
    public bool Trigger;

    /// <summary>Local axis of a capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction;

    public Vector3 Center;

    /// <summary>Full edge lengths of a box.</summary>
    public Vector3 Size;

    public float Radius, Height;

    /// <summary>Places the shape by <paramref name="m"/>, its transform's world matrix; sets the fields its kind uses.</summary>
    public readonly void Place(in Matrix4x4 m, ref WorldShape shape)
    {
        switch (Kind)
        {
            case ShapeKind.Box: PlaceBox(m, ref shape); break;
            case ShapeKind.Sphere: PlaceSphere(m, ref shape); break;
            default: PlaceCapsule(m, ref shape); break;
        }
        shape.Exact = true;
    }

    /// <summary>
    /// Sets at least the bounds: a box leaves its axes and extents for <see cref="Place"/>, which gives the same
    /// bounds, so only the few boxes the grid pairs up pay for them.
    /// </summary>
    public readonly void PlaceBounds(in Matrix4x4 m, ref WorldShape shape)
    {
        if (Kind != ShapeKind.Box)
        {
            Place(m, ref shape);
            return;
        }
        shape.Kind = ShapeKind.Box;
        BoxBounds(m, ref shape);
        shape.Exact = false;
    }

    // From the matrix rows as they are: a unit axis times its scaled half extent is the row times the half size.
    private readonly void BoxBounds(in Matrix4x4 m, ref WorldShape shape)
    {
        Vector3 c = Vector3.Transform(Center, m);
        Vector3 h = Vector3.Abs(Size) * 0.5f;
        Vector3 e = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * h.X + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * h.Y +
                    Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * h.Z;
        // Widened by a hair so rounding never makes the bounds miss a touch the exact test would find.
        e += e * BoundsSlack;
        shape.Center = shape.P0 = shape.P1 = c;
        shape.Min = c - e;
        shape.Max = c + e;
    }

    private const float BoundsSlack = 1e-5f;

    private readonly void PlaceBox(in Matrix4x4 m, ref WorldShape shape)
    {
        WorldShape.Basis(m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale);
        shape.Kind = ShapeKind.Box;
        BoxBounds(m, ref shape);
        shape.AxisX = ax;
        shape.AxisY = ay;
        shape.AxisZ = az;
        shape.Half = Vector3.Abs(Size) * 0.5f * scale;
    }

    private readonly void PlaceSphere(in Matrix4x4 m, ref WorldShape shape)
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

    private readonly void PlaceCapsule(in Matrix4x4 m, ref WorldShape shape)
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
