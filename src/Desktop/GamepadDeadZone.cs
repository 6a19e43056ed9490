using System.Numerics;

namespace KTGF.Desktop;

/// <summary>The gamepad stick's dead zone: worn sticks rest a little off centre, which must not steer.</summary>
public static class GamepadDeadZone
{
    /// <summary>Deflection up to this length reads as idle.</summary>
    public const float Radius = 0.25f;

    /// <summary>Zero inside the zone; outside it the length is rescaled to run from 0 at the zone's rim to 1.</summary>
    public static Vector2 Apply(Vector2 v, float radius = Radius)
    {
        float len = v.Length();
        if (len <= radius || len < 1e-6f) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - radius) / (1f - radius));
        return v / len * scaled;
    }
}
