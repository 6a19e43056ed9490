using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The level's play area: a circle on the water around the object's position that the level's fish
/// areas, shops and islands fit inside, marked in the scene by a line of buoys. The boat is turned
/// back softly at its edge: over the last <see cref="EdgeWidth"/> metres the outward part of its
/// velocity fades to zero while the rest is kept, so it slides along the edge, never stops dead and
/// can always sail back in.
/// </summary>
public class ScenePlayArea : Behaviour
{
    /// <summary>How far from the centre the boat's centre may sail.</summary>
    public float Radius = 30f;

    /// <summary>The band inside the edge over which the outward velocity fades.</summary>
    public float EdgeWidth = 4f;

    // A boat found beyond the edge (pushed there, or placed) drifts back in at this rate per metre, up to the cap.
    private const float ReturnRate = 2f;
    private const float MaxReturnSpeed = 3f;

    /// <summary>The centre on the water (y is 0).</summary>
    public Vector3 Center
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector3(p.X, 0f, p.Z);
        }
    }

    /// <summary>How far <paramref name="position"/> lies from the centre, on the water.</summary>
    public float DistanceFromCenter(Vector3 position)
    {
        Vector3 c = Transform.Position;
        float dx = position.X - c.X, dz = position.Z - c.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Whether a circle of <paramref name="radius"/> at <paramref name="position"/> lies inside the area.</summary>
    public bool Contains(Vector3 position, float radius = 0f) => DistanceFromCenter(position) + radius <= Radius;

    /// <summary>
    /// The velocity of a boat at <paramref name="position"/> that wants <paramref name="velocity"/>, once
    /// the edge has acted on it: unchanged well inside the area and for every inward, sideways or vertical
    /// part; the outward part fades smoothly to zero across the edge band, so a boat held against the edge
    /// slides along it and comes to rest where the stick points straight out, without a jolt.
    /// </summary>
    public Vector3 Steer(Vector3 position, Vector3 velocity)
    {
        Vector3 c = Transform.Position;
        float dx = position.X - c.X, dz = position.Z - c.Z;
        float dist = MathF.Sqrt(dx * dx + dz * dz);
        if (dist <= Radius - EdgeWidth || dist < 1e-4f) return velocity;
        float nx = dx / dist, nz = dz / dist;
        float vx = velocity.X, vz = velocity.Z;
        float outward = vx * nx + vz * nz;
        if (outward > 0f)
        {
            float k = Math.Clamp((Radius - dist) / EdgeWidth, 0f, 1f);
            float removed = outward * (1f - k * k * (3f - 2f * k));
            vx -= nx * removed;
            vz -= nz * removed;
        }
        if (dist > Radius)
        {
            float back = MathF.Min(MaxReturnSpeed, (dist - Radius) * ReturnRate);
            vx -= nx * back;
            vz -= nz * back;
        }
        return new Vector3(vx, velocity.Y, vz);
    }
}
