using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Where the guide arrow aims on the way to its target: straight at it while the way is open water,
/// else at the first corner of the shortest way round the piers and islands in the way (over their
/// corners and points round them), so the arrow never points a boat into something it cannot sail through. The solids are the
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

    // Room for a level's solids and colliders, taken with the boat: the arrow's first showing grows nothing.
    private readonly List<Solid> _solids = new(64);
    private readonly List<Collider> _scratch = new(256);
    private Transform? _builtFor;

    /// <summary>How many solids the route steers round (for tests and the debug view).</summary>
    public int SolidCount => _solids.Count;

    /// <summary>Reads the fixed solids of the target's world when the target is new.</summary>
    public void Prepare(Transform target)
    {
        if (_builtFor == target) return;
        _builtFor = target;
        _solids.Clear();
        _lastTo = new Vector2(float.NaN);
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
    public void AddBox(Vector2 centre, Vector2 half)
    {
        _solids.Add(new Solid { Box = true, Centre = centre, Half = half });
        _lastTo = new Vector2(float.NaN);
    }

    /// <summary>Adds an island by hand.</summary>
    public void AddIsland(Vector2 centre, float radius)
    {
        _solids.Add(new Solid { Box = false, Centre = centre, Half = new Vector2(radius, radius) });
        _lastTo = new Vector2(float.NaN);
    }

    // The way is found over the corners of the solids near it (a box's four, an island's eight points round
    // it), in buffers made once; it is found again only when the boat has moved a little or the target changed.
    private const int MaxNodes = 64;
    private const float NearWay = 12f;
    private const float Remeasure = 0.2f;
    private readonly Vector2[] _nodes = new Vector2[MaxNodes];
    private readonly float[] _distance = new float[MaxNodes];
    private readonly int[] _previous = new int[MaxNodes];
    private readonly bool[] _done = new bool[MaxNodes];
    private Vector2 _lastFrom = new(float.NaN), _lastTo = new(float.NaN), _lastVia;

    /// <summary>The point to aim at from <paramref name="boat"/> on the way to <paramref name="target"/> (heights kept from the target).</summary>
    public Vector3 Aim(Vector3 boat, Vector3 target)
    {
        var from = new Vector2(boat.X, boat.Z);
        var to = new Vector2(target.X, target.Z);
        if (!(Vector2.DistanceSquared(from, _lastFrom) < Remeasure * Remeasure && to == _lastTo))
        {
            _lastFrom = from;
            _lastTo = to;
            _lastVia = FirstBlocking(from, to, out _) < 0 ? to : Via(from, to);
        }
        return new Vector3(_lastVia.X, target.Y, _lastVia.Y);
    }

    // The first point of the shortest way round the solids; the greedy corner when the nodes find no way.
    private Vector2 Via(Vector2 from, Vector2 to)
    {
        int n = 0;
        _nodes[n++] = from;
        _nodes[n++] = to;
        for (int i = 0; i < _solids.Count; i++)
        {
            Solid s = _solids[i];
            if (DistanceToSegment(s.Centre, from, to) - MathF.Max(s.Half.X, s.Half.Y) > NearWay) continue;
            if (s.Box)
            {
                Vector2 h = s.Half + new Vector2(Clearance);
                for (int k = 0; k < 4 && n < MaxNodes; k++)
                    n = AddNode(n, new Vector2(s.Centre.X + (k % 2 == 0 ? -h.X : h.X), s.Centre.Y + (k < 2 ? -h.Y : h.Y)));
            }
            else
            {
                // Eight points whose joining lines stay clear of the grown circle.
                float r = (s.Half.X + Clearance) / MathF.Cos(MathF.PI / 8f);
                for (int k = 0; k < 8 && n < MaxNodes; k++)
                {
                    float a = k * MathF.PI / 4f;
                    n = AddNode(n, s.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            _distance[i] = float.MaxValue;
            _previous[i] = -1;
            _done[i] = false;
        }
        _distance[0] = 0f;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
                if (!_done[i] && _distance[i] < float.MaxValue && (u < 0 || _distance[i] < _distance[u])) u = i;
            if (u < 0 || u == 1) break;
            _done[u] = true;
            for (int v = 1; v < n; v++)
            {
                if (_done[v]) continue;
                float d = _distance[u] + Vector2.Distance(_nodes[u], _nodes[v]);
                if (d >= _distance[v] || FirstBlocking(_nodes[u], _nodes[v], out _) >= 0) continue;
                _distance[v] = d;
                _previous[v] = u;
            }
        }
        if (_previous[1] < 0)
        {
            Solid s = _solids[FirstBlocking(from, to, out _)];
            return s.Box ? BestCorner(s, from, to) : Shoulder(s, from, to);
        }
        // Walk back to the node right after the boat; one the boat is already at gives way to the next.
        int next = 1, after = 1;
        while (_previous[next] != 0)
        {
            after = next;
            next = _previous[next];
        }
        if (next != 1 && Vector2.Distance(from, _nodes[next]) < 0.3f && FirstBlocking(from, _nodes[after], out _) < 0) next = after;
        return _nodes[next];
    }

    // A node inside a solid (grown by the boat's size) cannot be sailed to: it is left out.
    private int AddNode(int n, Vector2 p)
    {
        for (int i = 0; i < _solids.Count; i++)
            if (Inside(_solids[i], p, BlockMargin)) return n;
        _nodes[n] = p;
        return n + 1;
    }

    private static bool Inside(Solid s, Vector2 p, float margin)
    {
        if (s.Box)
        {
            Vector2 d = Vector2.Abs(p - s.Centre) - s.Half;
            return d.X < margin && d.Y < margin;
        }
        return Vector2.Distance(p, s.Centre) < s.Half.X + margin;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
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
        if (d <= r) return from + (side - dir) * r; // too close: along and away from it
        // The tangent point from the boat to the grown circle.
        float along = r * r / d;
        float across = MathF.Sqrt(MathF.Max(r * r - along * along, 0f));
        return s.Centre - dir * along + side * across;
    }
}
