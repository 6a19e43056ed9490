using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// How deep a moving shape sits in a static one, and along which direction it leaves it fastest: what the
/// solid response pushes by. Spheres and capsules are handled as a radius around a point or a segment.
/// </summary>
internal static class Penetration
{
    /// <summary>
    /// True when <paramref name="a"/> overlaps <paramref name="b"/> by more than nothing; <paramref name="normal"/>
    /// is the unit direction that moves a out of b, <paramref name="depth"/> how far it has to go.
    /// </summary>
    public static bool Test(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        bool boxA = a.Kind == ShapeKind.Box, boxB = b.Kind == ShapeKind.Box;
        bool hit;
        if (!boxA && !boxB) hit = RoundRound(a, b, out normal, out depth);
        else if (!boxA) hit = RoundBox(a, b, out normal, out depth);
        else if (!boxB)
        {
            hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
        }
        else hit = BoxBox(a, b, out normal, out depth);
        return hit && depth > 0f;
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        Overlap.ClosestPoints(a.P0, a.P1, b.P0, b.P1, out Vector3 ca, out Vector3 cb);
        Vector3 d = ca - cb;
        float dist2 = d.LengthSquared();
        float reach = a.Radius + b.Radius;
        if (dist2 > reach * reach)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        normal = dist > 1e-6f ? d / dist : Fallback(a.Center - b.Center);
        depth = reach - dist;
        return true;
    }

    /// <summary>A sphere or capsule a against box b.</summary>
    private static bool RoundBox(in WorldShape a, in WorldShape box, out Vector3 normal, out float depth)
    {
        Vector3 p = a.Kind == ShapeKind.Sphere ? a.Center : ClosestOnSegmentToBox(a.P0, a.P1, box);
        Vector3 d = p - box.Center;
        Vector3 q = new(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        Vector3 h = box.Half;
        Vector3 clamped = Vector3.Clamp(q, -h, h);
        Vector3 outside = q - clamped;
        float out2 = outside.LengthSquared();
        if (out2 > 0f)
        {
            if (out2 > a.Radius * a.Radius)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            float dist = MathF.Sqrt(out2);
            normal = (box.AxisX * outside.X + box.AxisY * outside.Y + box.AxisZ * outside.Z) / dist;
            depth = a.Radius - dist;
            return true;
        }
        // The centre is inside the box: leave through the nearest face.
        Vector3 room = h - Vector3.Abs(q);
        if (room.X <= room.Y && room.X <= room.Z)
        {
            normal = box.AxisX * (q.X < 0f ? -1f : 1f);
            depth = a.Radius + room.X;
        }
        else if (room.Y <= room.Z)
        {
            normal = box.AxisY * (q.Y < 0f ? -1f : 1f);
            depth = a.Radius + room.Y;
        }
        else
        {
            normal = box.AxisZ * (q.Z < 0f ? -1f : 1f);
            depth = a.Radius + room.Z;
        }
        return true;
    }

    /// <summary>Separating axes of two oriented boxes; the axis of least overlap is the way out.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        Vector3 d = a.Center - b.Center;
        normal = default;
        depth = float.MaxValue;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
            {
                Vector3 c = Vector3.Cross(axes[i], axes[j]);
                float len2 = c.LengthSquared();
                if (len2 > 1e-6f) axes[n++] = c / MathF.Sqrt(len2); // parallel edges add nothing
            }
        for (int i = 0; i < n; i++)
        {
            Vector3 l = axes[i];
            float overlap = Extent(a, l) + Extent(b, l) - MathF.Abs(Vector3.Dot(d, l));
            if (overlap <= 0f) return false;
            if (overlap < depth)
            {
                depth = overlap;
                normal = Vector3.Dot(d, l) < 0f ? -l : l;
            }
        }
        return true;
    }

    private static float Extent(in WorldShape box, Vector3 l) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, l)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, l)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l));

    private static Vector3 Fallback(Vector3 d)
    {
        float len2 = d.LengthSquared();
        return len2 > 1e-12f ? d / MathF.Sqrt(len2) : Vector3.UnitX;
    }

    /// <summary>The point of segment s0-s1 nearest the box (the distance is convex along the segment).</summary>
    private static Vector3 ClosestOnSegmentToBox(Vector3 s0, Vector3 s1, in WorldShape box)
    {
        Vector3 d = s1 - s0;
        const float inv = 0.618034f;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = hi - inv * (hi - lo), m2 = lo + inv * (hi - lo);
            if (Overlap.PointBoxDistanceSquared(s0 + d * m1, box) < Overlap.PointBoxDistanceSquared(s0 + d * m2, box)) hi = m2;
            else lo = m1;
        }
        return s0 + d * ((lo + hi) * 0.5f);
    }
}
