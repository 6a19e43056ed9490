using System.Numerics;

namespace KTGF;

/// <summary>Quadratic and cubic Bezier points (de Casteljau). t is not clamped.</summary>
public static class BezierMath
{
    public static Vector3 Bezier_2(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        Bezier_2ref(out Vector3 result, p0, p1, p2, t);
        return result;
    }

    /// <summary>The quadratic point written into a caller-owned vector, for per-frame callers.</summary>
    public static void Bezier_2ref(out Vector3 outValue, Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float s = 1f - t;
        Vector3 a = s * p0 + t * p1;
        Vector3 b = s * p1 + t * p2;
        outValue = s * a + t * b;
    }

    public static Vector3 Bezier_3(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        Bezier_3ref(out Vector3 result, p0, p1, p2, p3, t);
        return result;
    }

    /// <summary>The cubic point written into a caller-owned vector, for per-frame callers.</summary>
    public static void Bezier_3ref(out Vector3 outValue, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float s = 1f - t;
        Bezier_2ref(out Vector3 q0, p0, p1, p2, t);
        Bezier_2ref(out Vector3 q1, p1, p2, p3, t);
        outValue = s * q0 + t * q1;
    }
}
