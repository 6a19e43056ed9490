using System.Numerics;
using System.Runtime.Intrinsics;

namespace KTGF.Engine;

/// <summary>
/// Integrates bodies and reports trigger contacts once per fixed step. Each step: bodies move by their
/// velocity; every registered collider is placed in the world; a sort-and-sweep along the axis of widest
/// spread finds bounds that touch; exact shape tests confirm the pairs; the pairs are compared with the
/// previous step's, and ended contacts then begun ones are reported. A contact reaches every enabled
/// behaviour on both colliders' objects and on each owning body's object when that is another object,
/// with the other collider as argument. A collider that is disabled, switched off or destroyed ends its
/// contacts at the next step (reported to whatever is still alive). Nothing is allocated per step once
/// the buffers have grown to the scene's size.
/// </summary>
public sealed class PhysicsWorld
{
    private const int FullSortThreshold = 32;

    // Bodies, unordered.
    private PhysicsBody[] _bodies = new PhysicsBody[16];
    private int _bodyCount;

    // Collider slots; a freed slot is reused only after the sweep order no longer lists it.
    private Collider?[] _slotCollider = new Collider?[16];
    private WorldShape[] _shapes = new WorldShape[16];
    private int _slotHigh;
    private int[] _freeSlots = new int[16];
    private int _freeCount;
    private int[] _pendingFree = new int[16];
    private int _pendingCount;

    // Sweep order: entries sorted by their bounds' minimum on the sweep axis. Each entry carries what the
    // sweep reads, so its inner loop walks memory in order.
    private SweepEntry[] _order = new SweepEntry[16];
    private float[] _keys = new float[16];
    private int _orderCount;
    private int _axis, _nextAxis;
    private bool _fullSort;
    private int _addedSinceSort;

    // Contacts of the previous and the current step, sorted by pair key.
    private ulong[] _prevKeys = new ulong[16], _curKeys = new ulong[16];
    private Contact[] _prev = new Contact[16], _cur = new Contact[16];
    private int _prevCount, _curCount;
    private Contact[] _ends = new Contact[16], _begins = new Contact[16];
    private int _endCount, _beginCount;
    private Behaviour[] _receivers = new Behaviour[8];
    private bool _stepping;
    private int _step;

    // Solid (non-trigger) colliders, rebuilt from the slots when a flag or the registry changes. Each step
    // they are placed before the bodies move: those of moving bodies first, then the static ones.
    private int[] _solidSlots = new int[16];
    private int _solidCount;
    private bool _solidsDirty;
    private WorldShape[] _solidShapes = new WorldShape[16];
    private int _movingSolidCount, _staticSolidCount;

    private const int MaxSubsteps = 64;
    private const int ResolveIterations = 4;

    internal PhysicsWorld(World world) => World = world;

    /// <summary>The world whose fixed steps drive this physics.</summary>
    public World World { get; }

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public const int LayerCount = 32;

    // Bit b of entry a: colliders on layers a and b may touch.
    private readonly uint[] _layerMatrix = CreateLayerMatrix();

    private static uint[] CreateLayerMatrix()
    {
        var m = new uint[LayerCount];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>Stops (or restarts) contacts between colliders whose objects are on these two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= LayerCount || (uint)layerB >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers run from 0 to 31.");
        if (ignore)
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (_layerMatrix[layerA & (LayerCount - 1)] & (1u << (layerB & (LayerCount - 1)))) == 0;

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => _orderCount - _pendingCount;

    /// <summary>Enabled bodies on active objects.</summary>
    public int BodyCount => _bodyCount;

    /// <summary>Contacts found by the last step.</summary>
    public int ContactCount => _prevCount;

    // ---- registration ----

    internal void AddBody(PhysicsBody body)
    {
        if (body.Index >= 0) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodyCount * 2);
        body.Index = _bodyCount;
        _bodies[_bodyCount++] = body;
    }

    internal void RemoveBody(PhysicsBody body)
    {
        int i = body.Index;
        if (i < 0) return;
        PhysicsBody last = _bodies[--_bodyCount];
        _bodies[i] = last;
        last.Index = i;
        _bodies[_bodyCount] = null!;
        body.Index = -1;
    }

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        int slot;
        if (_freeCount > 0) slot = _freeSlots[--_freeCount];
        else
        {
            slot = _slotHigh++;
            if (slot == _slotCollider.Length)
            {
                int n = slot * 2;
                Array.Resize(ref _slotCollider, n);
                Array.Resize(ref _shapes, n);
            }
        }
        c.Slot = slot;
        _slotCollider[slot] = c;
        _solidsDirty = true;
        if (_orderCount == _order.Length)
        {
            Array.Resize(ref _order, _orderCount * 2);
            Array.Resize(ref _keys, _orderCount * 2);
        }
        _keys[_orderCount] = float.NegativeInfinity;
        _order[_orderCount++] = new SweepEntry { Slot = slot };
        _addedSinceSort++;
    }

    internal void Unregister(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0) return;
        c.Slot = -1;
        _slotCollider[slot] = null;
        _solidsDirty = true;
        _shapes[slot].Body = null;
        if (_pendingCount == _pendingFree.Length) Array.Resize(ref _pendingFree, _pendingCount * 2);
        _pendingFree[_pendingCount++] = slot;
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        if (_stepping) return; // a contact handler stepping the world again is ignored
        _stepping = true;
        try
        {
            Vector3 gravity = Gravity;
            _step++;
            DropFreedSlots();
            PlaceSolids();
            for (int i = 0; i < _bodyCount; i++)
            {
                PhysicsBody body = _bodies[i];
                Vector3 move = body.Advance(dt, gravity);
                if (body.SolidStamp == _step && _staticSolidCount > 0) SlideMove(body, move);
                else if (move != Vector3.Zero) body.Transform.Position += move;
            }
            PlaceColliders();
            SortOrder();
            Sweep();
            Diff();
            Report();
        }
        finally
        {
            _stepping = false;
        }
    }

    internal void SolidsChanged() => _solidsDirty = true;

    /// <summary>Places the solid colliders: those of moving bodies at the front of the list, static ones after.</summary>
    private void PlaceSolids()
    {
        if (_solidsDirty)
        {
            _solidsDirty = false;
            _solidCount = 0;
            for (int slot = 0; slot < _slotHigh; slot++)
            {
                Collider? c = _slotCollider[slot];
                if (c is null || c.IsTrigger) continue;
                if (_solidCount == _solidSlots.Length) Array.Resize(ref _solidSlots, _solidCount * 2);
                _solidSlots[_solidCount++] = slot;
            }
            if (_solidShapes.Length < _solidCount) Array.Resize(ref _solidShapes, Math.Max(_solidCount, _solidShapes.Length * 2));
        }
        int moving = 0, end = _solidCount;
        // Moving ones fill the list from the front, static ones from the back; then the static half is reversed
        // back into slot order so the pushes come out the same from run to run.
        for (int i = 0; i < _solidCount; i++)
        {
            Collider c = _slotCollider[_solidSlots[i]]!;
            PhysicsBody? body = c.AttachedBody;
            bool isMoving = body is not null && !body.IsKinematic;
            ref WorldShape s = ref _solidShapes[isMoving ? moving++ : --end];
            c.ComputeShape(ref s);
            s.Body = body;
            s.Trigger = false;
            s.Layer = c.SceneObject.Layer & (LayerCount - 1);
            s.Slot = _solidSlots[i];
            if (isMoving) body!.SolidStamp = _step;
        }
        Array.Reverse(_solidShapes, moving, _solidCount - moving);
        _movingSolidCount = moving;
        _staticSolidCount = _solidCount - moving;
    }

    /// <summary>
    /// Moves a body with solid colliders in substeps no longer than half its thinnest solid, pushing it out of
    /// static solids after each: the push and the velocity's part into the surface are taken along the surface
    /// normal with the frozen axes removed, so the body slides along the surface without bouncing.
    /// </summary>
    private void SlideMove(PhysicsBody body, Vector3 move)
    {
        float thinnest = float.MaxValue;
        for (int i = 0; i < _movingSolidCount; i++)
        {
            ref WorldShape s = ref _solidShapes[i];
            if (s.Body != body) continue;
            float size = s.Kind == ShapeKind.Box ? MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : s.Radius;
            thinnest = MathF.Min(thinnest, size);
        }
        float length = move.Length();
        int steps = 1;
        if (thinnest > 1e-4f && length > 0.5f * thinnest)
            steps = (int)MathF.Min(MaxSubsteps, MathF.Ceiling(length / (0.5f * thinnest)));
        Vector3 part = move / steps;
        Transform t = body.Transform;
        for (int k = 0; k < steps; k++)
        {
            if (part != Vector3.Zero) t.Position += part;
            Resolve(body, ref part);
        }
    }

    private void Resolve(PhysicsBody body, ref Vector3 part)
    {
        Transform t = body.Transform;
        int staticEnd = _solidCount;
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            bool pushed = false;
            for (int i = 0; i < _movingSolidCount; i++)
            {
                ref WorldShape a = ref _solidShapes[i];
                if (a.Body != body) continue;
                _slotCollider[a.Slot]!.ComputeShape(ref a);
                for (int j = _movingSolidCount; j < staticEnd; j++)
                {
                    ref WorldShape b = ref _solidShapes[j];
                    if (b.Body == body) continue; // its own kinematic part cannot happen, but a compound never self-collides
                    if ((_layerMatrix[a.Layer] & (1u << b.Layer)) == 0) continue;
                    if (Vector3.LessThanOrEqualAny(a.Max, b.Min) || Vector3.GreaterThanOrEqualAny(a.Min, b.Max)) continue;
                    if (!Penetration.Test(a, b, out Vector3 normal, out float depth)) continue;
                    // Only the free axes can carry the push; its length grows as the normal tilts toward a frozen axis.
                    Vector3 free = body.Free(normal);
                    float along2 = free.LengthSquared();
                    if (along2 < 1e-6f) continue;
                    float along = MathF.Sqrt(along2);
                    Vector3 dir = free / along;
                    float distance = MathF.Min(depth / along, 4f * depth);
                    t.Position += dir * distance;
                    Vector3 v = body.Velocity;
                    float into = Vector3.Dot(v, dir);
                    if (into < 0f) body.Velocity = v - dir * into;
                    float partInto = Vector3.Dot(part, dir);
                    if (partInto < 0f) part -= dir * partInto;
                    _slotCollider[a.Slot]!.ComputeShape(ref a);
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
    }

    private void DropFreedSlots()
    {
        if (_pendingCount == 0) return;
        int kept = 0;
        for (int i = 0; i < _orderCount; i++)
        {
            if (_slotCollider[_order[i].Slot] is null) continue;
            _order[kept] = _order[i];
            _keys[kept] = _keys[i];
            kept++;
        }
        Array.Clear(_order, kept, _orderCount - kept); // no stale body references
        _orderCount = kept;
        if (_freeCount + _pendingCount > _freeSlots.Length) Array.Resize(ref _freeSlots, (_freeCount + _pendingCount) * 2);
        // Reuse low slots first by pushing them last.
        for (int i = _pendingCount - 1; i >= 0; i--) _freeSlots[_freeCount++] = _pendingFree[i];
        _pendingCount = 0;
    }

    private void PlaceColliders()
    {
        if (_nextAxis != _axis)
        {
            _axis = _nextAxis;
            _fullSort = true;
        }
        int axis = _axis;
        Vector3 sum = Vector3.Zero, sumSq = Vector3.Zero;
        // Place in slot order, which follows creation order and so walks the objects' memory in order.
        Collider?[] colliders = _slotCollider;
        for (int slot = 0; slot < _slotHigh; slot++)
        {
            Collider? c = colliders[slot];
            if (c is null) continue;
            ref WorldShape s = ref _shapes[slot];
            c.ComputeShape(ref s);
            s.Body = c.AttachedBody;
            s.Trigger = c.IsTrigger;
            s.Layer = c.SceneObject.Layer & (LayerCount - 1);
            Vector3 mid = (s.Min + s.Max) * 0.5f;
            sum += mid;
            sumSq += mid * mid;
        }
        for (int i = 0; i < _orderCount; i++)
        {
            ref SweepEntry entry = ref _order[i];
            ref WorldShape s = ref _shapes[entry.Slot];
            entry.SetBounds(s.Min, s.Max, axis);
            entry.Body = s.Body;
            entry.Trigger = s.Trigger;
            entry.Layer = s.Layer;
            _keys[i] = Component(s.Min, axis);
        }
        if (_orderCount < 2) return;
        // From the next step on, sweep along the axis where the colliders spread most; switch only on a clear win.
        float n = _orderCount;
        Vector3 variance = sumSq / n - (sum / n) * (sum / n);
        int best = variance.X >= variance.Y ? (variance.X >= variance.Z ? 0 : 2) : (variance.Y >= variance.Z ? 1 : 2);
        if (Component(variance, best) > 1.5f * Component(variance, axis)) _nextAxis = best;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private void SortOrder()
    {
        int n = _orderCount;
        if (_fullSort || _addedSinceSort > FullSortThreshold)
        {
            Array.Sort(_keys, _order, 0, n);
        }
        else
        {
            // Bodies move little per step, so the order is nearly sorted: insertion sort is close to linear.
            float[] keys = _keys;
            SweepEntry[] order = _order;
            for (int i = 1; i < n; i++)
            {
                float k = keys[i];
                if (keys[i - 1] <= k) continue;
                SweepEntry o = order[i];
                int j = i - 1;
                while (j >= 0 && keys[j] > k)
                {
                    keys[j + 1] = keys[j];
                    order[j + 1] = order[j];
                    j--;
                }
                keys[j + 1] = k;
                order[j + 1] = o;
            }
        }
        _fullSort = false;
        _addedSinceSort = 0;
    }

    private void Sweep()
    {
        _curCount = 0;
        int n = _orderCount;
        float[] keys = _keys;
        SweepEntry[] order = _order;
        WorldShape[] shapes = _shapes;
        Vector128<int> swap = Vector128.Create(2, 3, 0, 1);
        for (int i = 0; i < n; i++)
        {
            ref SweepEntry a = ref order[i];
            float reach = a.MaxU;
            // b overlaps a on the two other axes when b.Cross >= (a.minV, a.minW, -a.maxV, -a.maxW).
            Vector128<float> need = -Vector128.Shuffle(a.Cross, swap);
            for (int j = i + 1; j < n && keys[j] <= reach; j++)
            {
                ref SweepEntry b = ref order[j];
                if (!Vector128.GreaterThanOrEqualAll(b.Cross, need)) continue;
                if (a.Body == b.Body) continue; // one compound, or two static colliders
                if (!a.Trigger && !b.Trigger) continue;
                if ((_layerMatrix[a.Layer] & (1u << b.Layer)) == 0) continue;
                if (!Overlap.Test(shapes[a.Slot], shapes[b.Slot])) continue;
                AddCurrent(a.Slot, a.Body, b.Slot, b.Body);
            }
        }
        if (_curCount > 1) Array.Sort(_curKeys, _cur, 0, _curCount);
    }

    private void AddCurrent(int sa, PhysicsBody? ba, int sb, PhysicsBody? bb)
    {
        if (sa > sb)
        {
            (sa, sb) = (sb, sa);
            (ba, bb) = (bb, ba);
        }
        if (_curCount == _cur.Length)
        {
            Array.Resize(ref _cur, _curCount * 2);
            Array.Resize(ref _curKeys, _curCount * 2);
        }
        Collider a = _slotCollider[sa]!, b = _slotCollider[sb]!;
        _curKeys[_curCount] = ((ulong)(uint)sa << 32) | (uint)sb;
        _cur[_curCount++] = new Contact(a, b, ba, bb);
    }

    /// <summary>Merges the sorted pair lists: pairs only in the previous step ended, pairs only in this one began.</summary>
    private void Diff()
    {
        _endCount = _beginCount = 0;
        int i = 0, j = 0;
        while (i < _prevCount || j < _curCount)
        {
            if (j >= _curCount || (i < _prevCount && _prevKeys[i] < _curKeys[j]))
            {
                Push(ref _ends, ref _endCount, _prev[i++]);
            }
            else if (i >= _prevCount || _curKeys[j] < _prevKeys[i])
            {
                Push(ref _begins, ref _beginCount, _cur[j++]);
            }
            else
            {
                // Same pair of slots, so the same two colliders: a freed slot is only reused once a sweep
                // has run without it, which ended every contact it had.
                i++;
                j++;
            }
        }
        Array.Clear(_prev, 0, _prevCount);
        (_prev, _cur) = (_cur, _prev);
        (_prevKeys, _curKeys) = (_curKeys, _prevKeys);
        _prevCount = _curCount;
        _curCount = 0;
    }

    private static void Push(ref Contact[] list, ref int count, in Contact c)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = c;
    }

    private void Report()
    {
        // Handlers may create, disable or destroy anything: the lists reported here are not touched by that.
        int ends = _endCount, begins = _beginCount;
        for (int i = 0; i < ends; i++) Deliver(_ends[i], begin: false);
        for (int i = 0; i < begins; i++) Deliver(_begins[i], begin: true);
        Array.Clear(_ends, 0, ends);
        Array.Clear(_begins, 0, begins);
        _endCount = _beginCount = 0;
    }

    private void Deliver(in Contact c, bool begin)
    {
        SceneObject objA = c.A.SceneObject, objB = c.B.SceneObject;
        Send(objA, c.B, begin);
        if (c.BodyA is { } ba && ba.SceneObject != objA) Send(ba.SceneObject, c.B, begin);
        Send(objB, c.A, begin);
        if (c.BodyB is { } bb && bb.SceneObject != objB) Send(bb.SceneObject, c.A, begin);
    }

    private void Send(SceneObject target, Collider other, bool begin)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        // Copy first: a handler may add or remove components of this very object.
        IReadOnlyList<Behaviour> components = target.Components;
        int n = components.Count;
        if (_receivers.Length < n) _receivers = new Behaviour[Math.Max(n, _receivers.Length * 2)];
        Behaviour[] receivers = _receivers;
        for (int i = 0; i < n; i++) receivers[i] = components[i];
        for (int i = 0; i < n; i++)
        {
            Behaviour b = receivers[i];
            receivers[i] = null!;
            if (!b.IsActiveAndEnabled) continue;
            if (begin) b.InvokeContactBegin(other);
            else b.InvokeContactEnd(other);
        }
    }

    private struct SweepEntry
    {
        /// <summary>Bounds on the two axes other than the sweep axis U: (maxV, maxW, -minV, -minW).</summary>
        public Vector128<float> Cross;
        public float MaxU;
        public int Slot;
        public PhysicsBody? Body;
        public bool Trigger;
        public int Layer;

        public void SetBounds(Vector3 min, Vector3 max, int axis)
        {
            switch (axis)
            {
                case 0: MaxU = max.X; Cross = Vector128.Create(max.Y, max.Z, -min.Y, -min.Z); break;
                case 1: MaxU = max.Y; Cross = Vector128.Create(max.X, max.Z, -min.X, -min.Z); break;
                default: MaxU = max.Z; Cross = Vector128.Create(max.X, max.Y, -min.X, -min.Y); break;
            }
        }
    }

    private readonly struct Contact
    {
        public readonly Collider A, B;
        public readonly PhysicsBody? BodyA, BodyB;

        public Contact(Collider a, Collider b, PhysicsBody? bodyA, PhysicsBody? bodyB)
        {
            A = a;
            B = b;
            BodyA = bodyA;
            BodyB = bodyB;
        }
    }
}
