using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Where the guide arrow aims on the way to its target: straight at it while the way is open water,
/// else at the corner of a pier or the shoulder of an island that leads round the first solid in the
/// way, so the arrow never points a boat into something it cannot sail through. The solids are the
/// level's fixed colliders (those without a body), read once per target.
/// </summary>
public sealed class NaviRoute
{
    /// <summary>The boat's own radius and some water: how far the aim keeps off a solid.</summary>
    public const float Clearance = 1.2f + 0.7f;

    // A way counts as blocked when the boat's sphere (and a hand's breadth) would touch the solid.
    private const float BlockMargin = 1.2f + 0.2f;
    // A corner the boat has reached is passed: the next one (or the target) is aimed at.
    private const float Reached = 1.0f;

    private struct Solid
    {
        public bool Box;
        public Vector2 Centre;
        public Vector2 Half;   // half extents for a box, (radius, radius) for an island
    }

    private readonly List<Solid> _solids = new();
    private readonly List<Collider> _scratch = new();
    private Transform? _builtFor;

    /// <summary>How many solids the route steers round (for tests and the debug view).</summary>
    public int SolidCount => _solids.Count;

    /// <summary>Reads the fixed solids of the target's world when the target is new.</summary>
    public void Prepare(Transform target)
    {
        if (_builtFor == target) return;
        _builtFor = target;
        _solids.Clear();
        World? world = target.SceneObject.World;
        if (world is null) return;
        _scratch.Clear();
        world.GetAllComponents(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Collider c = _scratch[i];
            if (c.IsTrigger || c.AttachedBody is not null || !c.SceneObject.ActiveInHierarchy) continue;
            Bounds b = c.Bounds;
            var centre = new Vector2(b.Center.X, b.Center.Z);
            var half = new Vector2(b.Extents.X, b.Extents.Z);
            if (c is SphereCollider) _solids.Add(new Solid { Box = false, Centre = centre, Half = new Vector2(half.X, half.X) });
            else _solids.Add(new Solid { Box = true, Centre = centre, Half = half });
        }
        _scratch.Clear();
    }

    /// <summary>Adds a solid by hand (tests build small worlds without colliders).</summary>
    public void AddBox(Vector2 centre, Vector2 half) => _solids.Add(new Solid { Box = true, Centre = centre, Half = half });

    /// <summary>Adds an island by hand.</summary>
    public void AddIsland(Vector2 centre, float radius) => _solids.Add(new Solid { Box = false, Centre = centre, Half = new Vector2(radius, radius) });

    /// <summary>The point to aim at from <paramref name="boat"/> on the way to <paramref name="target"/> (heights kept from the target).</summary>
    public Vector3 Aim(Vector3 boat, Vector3 target)
    {
        var from = new Vector2(boat.X, boat.Z);
        var to = new Vector2(target.X, target.Z);
        int first = FirstBlocking(from, to, out _);
        if (first < 0) return target;
        Solid s = _solids[first];
        Vector2 via = s.Box ? BestCorner(s, from, to) : Shoulder(s, from, to);
        return new Vector3(via.X, target.Y, via.Y);
    }

    /// <summary>Whether the straight way between the two points (xz) crosses a solid, with the boat's size.</summary>
    public bool Blocked(Vector2 from, Vector2 to) => FirstBlocking(from, to, out _) >= 0;

    private int FirstBlocking(Vector2 from, Vector2 to, out float at)
    {
        int best = -1;
        at = float.MaxValue;
        for (int i = 0; i < _solids.Count; i++)
        {
            if (!Hits(_solids[i], from, to, BlockMargin, out float t) || t >= at) continue;
            at = t;
            best = i;
        }
        return best;
    }

    // Where along the segment (0…1) it enters the solid grown by the margin; a segment starting inside
    // counts only when it heads further in, so a boat that brushed a pier can still be led away from it.
    private static bool Hits(Solid s, Vector2 a, Vector2 b, float margin, out float t)
    {
        t = 0f;
        Vector2 d = b - a;
        if (s.Box)
        {
            Vector2 min = s.Centre - s.Half - new Vector2(margin), max = s.Centre + s.Half + new Vector2(margin);
            float t0 = 0f, t1 = 1f;
            if (!Slab(a.X, d.X, min.X, max.X, ref t0, ref t1) || !Slab(a.Y, d.Y, min.Y, max.Y, ref t0, ref t1)) return false;
            bool inside = a.X > min.X && a.X < max.X && a.Y > min.Y && a.Y < max.Y;
            if (inside) return Vector2.Dot(d, s.Centre - a) > 0f;
            t = t0;
            return true;
        }
        float r = s.Half.X + margin;
        Vector2 f = a - s.Centre;
        float aa = Vector2.Dot(d, d);
        if (aa < 1e-8f) return false;
        float bb = 2f * Vector2.Dot(f, d);
        float cc = Vector2.Dot(f, f) - r * r;
        if (cc < 0f) return bb < 0f; // inside: blocked only when heading toward the centre
        float disc = bb * bb - 4f * aa * cc;
        if (disc < 0f) return false;
        t = (-bb - MathF.Sqrt(disc)) / (2f * aa);
        return t >= 0f && t <= 1f;
    }

    private static bool Slab(float p, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-8f) return p > min && p < max;
        float u0 = (min - p) / d, u1 = (max - p) / d;
        if (u0 > u1) (u0, u1) = (u1, u0);
        t0 = MathF.Max(t0, u0);
        t1 = MathF.Min(t1, u1);
        return t0 < t1;
    }

    // The corner of the grown box the boat can reach straight that makes the shortest way on to the target.
    private Vector2 BestCorner(Solid s, Vector2 from, Vector2 to)
    {
        Vector2 h = s.Half + new Vector2(Clearance);
        Vector2 best = to;
        float bestLength = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(s.Centre.X + (i % 2 == 0 ? -h.X : h.X), s.Centre.Y + (i < 2 ? -h.Y : h.Y));
            if (Vector2.DistanceSquared(corner, from) < Reached * Reached) continue;
            if (Hits(s, from, corner, BlockMargin, out _)) continue;
            float length = Vector2.Distance(from, corner) + Vector2.Distance(corner, to);
            // A corner from which the target is still behind the solid costs the way round its next corner.
            if (Hits(s, corner, to, BlockMargin, out _)) length += 2f * MathF.Min(h.X, h.Y);
            if (length < bestLength)
            {
                bestLength = length;
                best = corner;
            }
        }
        return best;
    }

    // The point beside an island, on the target's side, that the boat passes clear of it.
    private static Vector2 Shoulder(Solid s, Vector2 from, Vector2 to)
    {
        float r = s.Half.X + Clearance;
        Vector2 toCentre = s.Centre - from;
        float d = toCentre.Length();
        if (d < 1e-4f) return to;
        Vector2 dir = toCentre / d;
        var side = new Vector2(-dir.Y, dir.X);
        if (Vector2.Dot(to - from, side) < 0f) side = -side;
        if (d <= r) return s.Centre + side * r;
        // The tangent point from the boat to the grown circle.
        float along = r * r / d;
        float across = MathF.Sqrt(MathF.Max(r * r - along * along, 0f));
        return s.Centre - dir * along + side * across;
    }
}
