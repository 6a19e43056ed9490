/*
 * Answers whether two placed shapes meet, without changing either. Test orders the pair by kind,
 * then treats a sphere as a point and a capsule as a segment, each with a radius, so those cases
 * come down to a squared distance compared with a squared reach; two boxes go to a separating-axis
 * test instead. PhysicsWorld calls it once bounds touch, and must first make both shapes exact,
 * because a box placed by its bounds alone has no up-to-date axes or half extents. Penetration
 * borrows ClosestPoints and PointBoxDistanceSquared, so a change to either also alters how solids
 * are pushed apart.
 */
using System.Numerics;

namespace KTGF.Engine;

/// <summary>Exact (to float precision) overlap tests between placed shapes; touching counts as overlapping.</summary>
internal static class Overlap
{
    public static bool Test(in WorldShape a, in WorldShape b)
    {
        // Swapping leaves only pairs with a.Kind <= b.Kind, so the switch needs the kinds to rise
        // in the order sphere, capsule, box. The call recurses at most once.
        if (a.Kind > b.Kind) return Test(b, a);
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                        return Within(Vector3.DistanceSquared(a.Center, b.Center), a.Radius + b.Radius);
                    case ShapeKind.Capsule:
                        return Within(PointSegmentDistanceSquared(a.Center, b.P0, b.P1), a.Radius + b.Radius);
                    default:
                        return Within(PointBoxDistanceSquared(a.Center, b), a.Radius);
                }
            case ShapeKind.Capsule:
                if (b.Kind == ShapeKind.Capsule)
                    return Within(SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1), a.Radius + b.Radius);
                return SegmentBoxWithin(a.P0, a.P1, b, a.Radius);
            default:
                return BoxBox(a, b);
        }
    }

    /// <summary>
    /// Comparing squares saves a root but needs a reach of zero or more: -1 would act like 1.
    /// LocalShape takes the absolute radius, which keeps this true.
    /// </summary>
    private static bool Within(float distanceSquared, float reach) => distanceSquared <= reach * reach;

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 s0, Vector3 s1)
    {
        Vector3 d = s1 - s0;
        float len2 = d.LengthSquared();
        // A capsule no taller than its own width has P0 equal to P1; t = 0 then avoids dividing by
        // zero and measures to that single point.
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - s0, d) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, s0 + d * t);
    }

    public static float PointBoxDistanceSquared(Vector3 p, in WorldShape box)
    {
        Vector3 d = p - box.Center;
        // The squares may be summed only because the box axes are perpendicular unit vectors. With
        // half extents (1, 1, 1), a point at (3, 2, 0) in the box's frame gives 4 + 1 + 0 = 5; a
        // point inside gives 0.
        float sum = Excess(Vector3.Dot(d, box.AxisX), box.Half.X)
                  + Excess(Vector3.Dot(d, box.AxisY), box.Half.Y)
                  + Excess(Vector3.Dot(d, box.AxisZ), box.Half.Z);
        return sum;
    }

    private static float Excess(float coord, float half)
    {
        float e = MathF.Abs(coord) - half;
        return e > 0f ? e * e : 0f;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points clamped to both).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        ClosestPoints(p1, q1, p2, q2, out Vector3 c1, out Vector3 c2);
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Compared with squared lengths, so a segment up to about 1e-6 long counts as a point.
        const float eps = 1e-12f;
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= eps && e <= eps)
        {
            s = t = 0f;
        }
        else if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For parallel segments denom is near zero and no single closest pair exists, so s
                // starts at 0 and the steps below fit t, then s again if t is clamped.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that end. With p1 = (0,0,0), q1 = (4,0,0), p2 = (3,1,0), q2 = (4,2,0), s starts
                // at 0.5 and t at -1; t becomes 0 and s becomes 0.75, giving the points (3,0,0)
                // and (3,1,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Whether segment s0-s1 comes within <paramref name="radius"/> of the box. The distance from a point
    /// moving along a segment to a convex box is convex in the segment parameter, so a golden-section
    /// search finds its minimum.
    /// </summary>
    public static bool SegmentBoxWithin(Vector3 s0, Vector3 s1, in WorldShape box, float radius)
    {
        float r2 = radius * radius;
        Vector3 d = s1 - s0;
        const float inv = 0.618034f;
        float lo = 0f, hi = 1f;
        // The golden ratio lets one probe be reused after each cut: from 0.382 and 0.618, keeping
        // the left part makes 0.382 the new m2, and only 0.236 has to be measured.
        float m1 = hi - inv * (hi - lo), m2 = lo + inv * (hi - lo);
        float f1 = PointBoxDistanceSquared(s0 + d * m1, box), f2 = PointBoxDistanceSquared(s0 + d * m2, box);
        for (int i = 0; i < 40; i++)
        {
            // One sample within the radius already proves contact, so the search runs on only
            // while the shapes still seem apart.
            if (f1 <= r2 || f2 <= r2) return true;
            if (f1 < f2)
            {
                hi = m2; m2 = m1; f2 = f1;
                m1 = hi - inv * (hi - lo);
                f1 = PointBoxDistanceSquared(s0 + d * m1, box);
            }
            else
            {
                lo = m1; m1 = m2; f1 = f2;
                m2 = lo + inv * (hi - lo);
                f2 = PointBoxDistanceSquared(s0 + d * m2, box);
            }
            // Each pass keeps 0.618 of the interval, so this is reached after about 29 passes; 40
            // is only a cap.
            if (hi - lo < 1e-6f) break;
        }
        // The probes approach the segment's ends but don't land on them, so both ends are measured
        // here, along with the last probe, which the loop has not yet compared.
        return PointBoxDistanceSquared(s0, box) <= r2 || PointBoxDistanceSquared(s1, box) <= r2
            || MathF.Min(f1, f2) <= r2;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes of both, then the nine edge cross axes).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Parallel edges have a cross product near zero, leaving rounding noise on both sides of
        // the test. The padding enlarges the reach, so that noise is not taken for a gap.
        const float eps = 1e-6f;
        Vector3 a0 = a.AxisX, a1 = a.AxisY, a2 = a.AxisZ;
        Vector3 b0 = b.AxisX, b1 = b.AxisY, b2 = b.AxisZ;
        float ea0 = a.Half.X, ea1 = a.Half.Y, ea2 = a.Half.Z;
        float eb0 = b.Half.X, eb1 = b.Half.Y, eb2 = b.Half.Z;

        // Rotation of b in a's frame, and its absolute value padded for near-parallel edges.
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;

        Vector3 d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);

        // a's face axes.
        if (MathF.Abs(t0) > ea0 + eb0 * q00 + eb1 * q01 + eb2 * q02) return false;
        // The strict comparison makes touching boxes overlap: aligned cubes with half extents 0.5
        // and centres 1 apart stay under a reach just over 1, while 1.1 apart separates them.
        if (MathF.Abs(t1) > ea1 + eb0 * q10 + eb1 * q11 + eb2 * q12) return false;
        if (MathF.Abs(t2) > ea2 + eb0 * q20 + eb1 * q21 + eb2 * q22) return false;

        // b's face axes.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea0 * q00 + ea1 * q10 + ea2 * q20 + eb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea0 * q01 + ea1 * q11 + ea2 * q21 + eb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea0 * q02 + ea1 * q12 + ea2 * q22 + eb2) return false;

        // a_i x b_j.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea1 * q20 + ea2 * q10 + eb1 * q02 + eb2 * q01) return false;
        // The cross axes are not normalised: both sides scale by the same length, so no root is
        // needed. The two edges that form an axis are perpendicular to it, which is why their half
        // extents are missing from its sum.
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea1 * q21 + ea2 * q11 + eb0 * q02 + eb2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea1 * q22 + ea2 * q12 + eb0 * q01 + eb1 * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ea0 * q20 + ea2 * q00 + eb1 * q12 + eb2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea0 * q21 + ea2 * q01 + eb0 * q12 + eb2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea0 * q22 + ea2 * q02 + eb0 * q11 + eb1 * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ea0 * q10 + ea1 * q00 + eb1 * q22 + eb2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea0 * q11 + ea1 * q01 + eb0 * q22 + eb2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea0 * q12 + ea1 * q02 + eb0 * q21 + eb1 * q20) return false;
        // For two boxes these fifteen axes are enough: if none separates them, they meet.
        return true;
    }
}
