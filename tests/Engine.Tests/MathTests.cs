/*
 * Checks the rotation helpers and the scalar and vector math helpers against known vectors, worked
 * numbers and each other. Rotations are judged by the vectors they turn or by the angle between
 * two quaternions, because q and -q are the same rotation and a comparison by component could fail
 * for equal ones. Each test builds its own values and shares no state, so order does not matter.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class MathTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]    // yaw right: forward turns to +x
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]   // pitch down: forward turns to -y
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]    // roll: right turns to +y
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    public void EulerAnglesTurnVectorsTheWorldsWay(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        Vector3 turned = Vector3.Transform(new Vector3(vx, vy, vz), Rotation.Euler(ex, ey, ez));
        Assert.True(Vector3.Distance(new Vector3(rx, ry, rz), turned) < 1e-5f, turned.ToString());
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 5f, 0f)]
    [InlineData(45f, 270f, 120f)]
    [InlineData(0f, 0f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Quaternion q = Rotation.Euler(x, y, z);
        // Compares rotations, not angles, since different Euler triples can describe one rotation:
        // 350 and -10 about x are equal.
        Quaternion back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // A System.Numerics product applies its right factor first, so this turns 50 about z, then
        // 40 about x, then 30 about y.
        Quaternion composed = Rotation.Euler(0, 30, 0) * Rotation.Euler(40, 0, 0) * Rotation.Euler(0, 0, 50);
        Assert.True(Rotation.Angle(composed, Rotation.Euler(40, 30, 50)) < 0.01f);
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUpUp()
    {
        // The direction is level, so up is already perpendicular to it and must come through
        // unchanged.
        Vector3 dir = Vector3.Normalize(new Vector3(1, 0, 1));
        Quaternion q = Rotation.LookRotation(dir, Vector3.UnitY);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-5f);
        // Straight up still gives a valid rotation.
        Quaternion up = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitY);
        // Forward and up are parallel here, so their cross product is zero and gives no right
        // axis. A NaN result would fail too, as NaN < 1e-4 is false.
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up)) < 1e-4f);
    }

    [Fact]
    public void NlerpTakesTheShortArcAndStaysNormalised()
    {
        Quaternion a = Rotation.Euler(0, 10, 0);
        Quaternion b = -Rotation.Euler(0, 50, 0); // same rotation, other hemisphere
        // Halfway from 10 to 50 degrees is 30. Blending without flipping the sign of b would go
        // the long way round and land on 210.
        Quaternion mid = Rotation.Nlerp(a, b, 0.5f);
        Assert.Equal(1f, mid.Length(), 4);
        Assert.True(Rotation.Angle(mid, Rotation.Euler(0, 30, 0)) < 0.5f);
        Assert.True(Rotation.Angle(Rotation.Slerp(a, b, 0.5f), Rotation.Euler(0, 30, 0)) < 0.01f);
    }

    /// <summary>
    /// The wave repeats every 2 * length: with length 0.5, 0.75 is on the way down (1 - 0.75 =
    /// 0.25) and 3.5 wraps to 0.5, the peak.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0.25f)]
    [InlineData(0.75f, 0.5f, 0.25f)]
    [InlineData(1.0f, 0.5f, 0f)]
    [InlineData(3.5f, 0.5f, 0.5f)]
    public void PingPongIsATriangleWave(float t, float length, float expected) =>
        Assert.Equal(expected, MathEx.PingPong(t, length), 4);

    [Fact]
    public void SmoothDampFollowsTheCriticallyDampedStepAndNeverOvershoots()
    {
        float v = 0f;
        float c = MathEx.SmoothDamp(0f, 10f, ref v, 0.5f, 0.02f);
        // One step by hand: omega 4, x 0.08.
        float x = 0.08f, k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        // w is (0 + 4 * -10) * 0.02 = -0.8 and k is about 0.9232, so the value moves to about
        // 0.0295 and the velocity to about 2.954.
        float w = (0f + 4f * (0f - 10f)) * 0.02f;
        Assert.Equal(10f + (-10f + w) * k, c, 4);
        Assert.Equal((0f - 4f * w) * k, v, 4);

        float value = 0f, vel = 0f;
        // 500 steps of 0.02 make 10 seconds, a hundred smoothing times, so the value must have
        // settled. The velocity has to be carried from call to call through the ref argument.
        for (int i = 0; i < 500; i++)
        {
            value = MathEx.SmoothDamp(value, 1f, ref vel, 0.1f, 0.02f);
            Assert.True(value <= 1f);
        }
        Assert.Equal(1f, value, 3);

        Vector3 vv = Vector3.Zero;
        Vector3 p = new(5, 0, 0);
        for (int i = 0; i < 500; i++) p = MathEx.SmoothDamp(p, Vector3.Zero, ref vv, 0.1f, 0.02f);
        Assert.True(p.Length() < 1e-3f);
    }

    [Fact]
    public void ClampAndLerpStayInRange()
    {
        Assert.Equal(1f, MathEx.Clamp01(3f));
        Assert.Equal(-2, MathEx.Clamp(-5, -2, 2));
        // Lerp limits t to 1, so 2 gives the end value; LerpUnclamped carries on past it to 20.
        Assert.Equal(10f, MathEx.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, MathEx.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(new Vector3(5, 5, 5), MathEx.Lerp(Vector3.Zero, new Vector3(10), 0.5f));
    }
}
