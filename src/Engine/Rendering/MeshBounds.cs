/*
 * Keeps a box as two corners and derives centre and size from them when asked. The constructor
 * stores the corners as given, without sorting them.
 */
using System.Numerics;

namespace KTGF.Engine;

/// <summary>An axis-aligned box given by its corners.</summary>
public readonly struct MeshBounds
{
    public MeshBounds(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    /// <summary>
    /// The comparisons are inclusive, so a point on a face counts as inside.
    /// </summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public static MeshBounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        // Without points the result is a zero-size box at the origin.
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return new MeshBounds(min, max);
    }

    public override string ToString() => $"Bounds({Min} .. {Max})";
}
