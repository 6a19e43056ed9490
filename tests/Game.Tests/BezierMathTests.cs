/*
 * Checks the quadratic and cubic Bezier functions at both ends and at an inner parameter, with
 * points equal when less than 1e-5 apart. The variants with an out parameter must agree with the
 * same curves.
 */
using System.Numerics;
using Xunit;

namespace KTGF.Tests;

public class BezierMathTests
{
    private static readonly Vector3 P0 = new(0, 0, 0);
    private static readonly Vector3 P1 = new(2, 4, -2);
    private static readonly Vector3 P2 = new(6, 0, 2);
    private static readonly Vector3 P3 = new(8, -4, 10);

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void QuadraticHitsTheEndsAndTheWeightedMidpoint()
    {
        Near(P0, BezierMath.Bezier_2(P0, P1, P2, 0f));
        Near(P2, BezierMath.Bezier_2(P0, P1, P2, 1f));
        // At t = 0.5 the weights are 0.25, 0.5 and 0.25, which gives (2.5, 2, -0.5) for these
        // points.
        Near(0.25f * P0 + 0.5f * P1 + 0.25f * P2, BezierMath.Bezier_2(P0, P1, P2, 0.5f));
        BezierMath.Bezier_2ref(out Vector3 r, P0, P1, P2, 0.3f);
        Near(BezierMath.Bezier_2(P0, P1, P2, 0.3f), r);
    }

    [Fact]
    public void CubicHitsTheEndsAndMatchesTheBernsteinForm()
    {
        Near(P0, BezierMath.Bezier_3(P0, P1, P2, P3, 0f));
        Near(P3, BezierMath.Bezier_3(P0, P1, P2, P3, 1f));
        const float t = 0.3f, s = 1f - t;
        // For t = 0.3 the four weights are 0.343, 0.441, 0.189 and 0.027, which add up to 1.
        Vector3 bernstein = s * s * s * P0 + 3 * s * s * t * P1 + 3 * s * t * t * P2 + t * t * t * P3;
        Near(bernstein, BezierMath.Bezier_3(P0, P1, P2, P3, t));
        BezierMath.Bezier_3ref(out Vector3 r, P0, P1, P2, P3, t);
        Near(bernstein, r);
    }
}
