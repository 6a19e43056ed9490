using System.Numerics;
using System.Runtime.CompilerServices;

namespace KTGF.Engine;

/// <summary>
/// Integrates bodies and reports trigger contacts once per fixed step. Each step: bodies move by their
/// velocity, those with solid colliders kept out of static solids; every registered collider is placed in
/// the world (its shape and its body are cached and recomputed only when its transform, its own fields or
/// the hierarchy above it changed); a uniform grid of cells about four times the colliders' mean size holds
/// the colliders with a body, and the others look up the cells they cover, so only pairs with at least one
/// body are tested; exact shape tests confirm the pairs; the pairs are compared with the previous step's,
/// and ended contacts then begun ones are reported. A contact
/// reaches every enabled behaviour on both colliders' objects and on each owning body's object when that
/// is another object, with the other collider as argument. A collider that is disabled, switched off or
/// destroyed ends its contacts at the next step (reported to whatever is still alive). Nothing is allocated
/// per step once the buffers have grown to the scene's size.
/// </summary>
public sealed class PhysicsWorld
{
    // Bodies, unordered.
    private PhysicsBody[] _bodies = new PhysicsBody[16];
    private int _bodyCount;

    // Collider slots; a freed slot is reused only after a step has run without it (which ended its contacts).
    private Collider?[] _slotCollider = new Collider?[16];
    private Transform?[] _slotTransform = new Transform?[16];
    private LocalShape[] _local = new LocalShape[16];
    private WorldShape[] _shapes = new WorldShape[16];
    private Placement[] _placed = new Placement[16];
    private int _slotHigh;
    private int _activeCount;
    private int[] _freeSlots = new int[16];
    private int _freeCount;
    private int[] _pendingFree = new int[16];
    private int _pendingCount;

    // The grid, rebuilt each step, holds the colliders with a body only (a pair needs one): one entry per
    // (collider, cell) counting-sorted by the cell's hash bucket. Colliders without a body are looked up in it,
    // cell by cell, once their bounds reach those of the grid. Colliders that would cover too many cells are
    // kept aside and tested against the others directly.
    private const int MaxCellsPerCollider = 64;
    private float _inverseCell = 0.25f, _nextInverseCell = 0.25f;
    private int[] _entrySlot = new int[64];
    private long[] _entryCell = new long[64];
    private int[] _entryBucket = new int[64];
    private int[] _sortedSlot = new int[64];
    private long[] _sortedCell = new long[64];
    private int[] _bucketStart = new int[65];
    private int[] _bucketFront = new int[64];
    private int _entryCount;
    private int[] _large = new int[8];
    private int _largeCount;
    private int[] _largeStep = new int[16], _largeIndex = new int[16];
    private int[] _bodied = new int[16];
    private int _bodiedCount;
    private int[] _unbodied = new int[16];
    private int _unbodiedCount;
    private Vector3 _gridMin, _gridMax;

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
    public int ColliderCount => _activeCount;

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
        BodyChanged(body);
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
        BodyChanged(body);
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
                Array.Resize(ref _slotTransform, n);
                Array.Resize(ref _local, n);
                Array.Resize(ref _shapes, n);
                Array.Resize(ref _placed, n);
            }
        }
        c.Slot = slot;
        _slotCollider[slot] = c;
        _slotTransform[slot] = c.Transform;
        _placed[slot] = Placement.Stale;
        _activeCount++;
        _solidsDirty = true;
    }

    internal void Unregister(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0) return;
        c.Slot = -1;
        _slotCollider[slot] = null;
        _slotTransform[slot] = null;
        _activeCount--;
        _solidsDirty = true;
        _shapes[slot].Body = null;
        if (_pendingCount == _pendingFree.Length) Array.Resize(ref _pendingFree, _pendingCount * 2);
        _pendingFree[_pendingCount++] = slot;
    }

    /// <summary>The colliders under <paramref name="body"/> may now belong to another body.</summary>
    private static void BodyChanged(PhysicsBody body) => body.Transform.MarkHierarchyChanged();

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
            FindPairs();
            Diff();
            Report();
        }
        finally
        {
            _stepping = false;
        }
    }

    internal void SolidsChanged() => _solidsDirty = true;

    /// <summary>A registered collider's own fields changed: its copy is taken again at the next placing.</summary>
    internal void ShapeChanged(int slot) => _placed[slot].ShapeStale = true;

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
            int slot = _solidSlots[i];
            Place(slot);
            ref WorldShape placed = ref _shapes[slot];
            if (!placed.Exact) MakeExact(slot, ref placed); // pushes need the whole shape
            PhysicsBody? body = placed.Body;
            bool isMoving = body is not null && !body.IsKinematic;
            ref WorldShape s = ref _solidShapes[isMoving ? moving++ : --end];
            s = placed;
            s.Slot = slot;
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
                _local[a.Slot].Place(in _slotTransform[a.Slot]!.WorldMatrix, ref a);
                for (int j = _movingSolidCount; j < staticEnd; j++)
                {
                    ref WorldShape b = ref _solidShapes[j];
                    if (b.Body == body) continue; // a compound never collides with itself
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
                    _local[a.Slot].Place(in _slotTransform[a.Slot]!.WorldMatrix, ref a);
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
    }

    private void DropFreedSlots()
    {
        if (_pendingCount == 0) return;
        if (_freeCount + _pendingCount > _freeSlots.Length) Array.Resize(ref _freeSlots, (_freeCount + _pendingCount) * 2);
        // Reuse low slots first by pushing them last.
        for (int i = _pendingCount - 1; i >= 0; i--) _freeSlots[_freeCount++] = _pendingFree[i];
        _pendingCount = 0;
    }

    /// <summary>
    /// Brings one slot's shape, body and flags up to date, recomputing only what may have changed. A collider
    /// that only moved is placed from its transform and the slot's copy of its fields, without reading it.
    /// </summary>
    private void Place(int slot)
    {
        Transform t = _slotTransform[slot]!;
        ref Placement p = ref _placed[slot];
        ref WorldShape s = ref _shapes[slot];
        ref LocalShape local = ref _local[slot];
        bool stale = p.ShapeStale;
        if (stale)
        {
            _slotCollider[slot]!.Describe(ref local);
            p.ShapeStale = false;
        }
        if (stale || p.TransformVersion != t.Version)
        {
            local.PlaceBounds(in t.WorldMatrix, ref s);
            s.Trigger = local.Trigger;
            p.TransformVersion = t.Version;
        }
        if (p.HierarchyVersion != t.HierarchyVersion)
        {
            Collider c = _slotCollider[slot]!;
            s.Body = c.AttachedBody;
            s.Layer = c.SceneObject.Layer & (LayerCount - 1);
            p.HierarchyVersion = t.HierarchyVersion;
        }
    }

    /// <summary>
    /// Places every collider and enters it into the cells its bounds cover, in cells sized from the previous
    /// step's colliders (so one pass does both).
    /// </summary>
    private void PlaceColliders()
    {
        Collider?[] colliders = _slotCollider;
        float extent = 0f;
        int count = 0;
        _bodiedCount = 0;
        _unbodiedCount = 0;
        _entryCount = 0;
        _gridMin = new Vector3(float.MaxValue);
        _gridMax = new Vector3(float.MinValue);
        _largeCount = 0;
        _inverseCell = _nextInverseCell;
        // Slot order follows creation order and so walks the objects' memory in order.
        for (int slot = 0; slot < _slotHigh; slot++)
        {
            if (colliders[slot] is null) continue;
            Place(slot);
            ref WorldShape s = ref _shapes[slot];
            Vector3 size = s.Max - s.Min;
            extent += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            count++;
            bool bodied = s.Body is not null;
            if (bodied)
            {
                if (_bodiedCount == _bodied.Length) Array.Resize(ref _bodied, _bodiedCount * 2);
                _bodied[_bodiedCount++] = slot;
            }
            Enter(slot, in s, bodied);
        }
        // Cells four times the mean size: most colliders cover one or two cells a side, so few entries are
        // made, and a cell still holds only a handful (measured against twice and three times the size).
        float cell = count > 0 ? 4f * extent / count : 4f;
        if (!(cell > 1e-3f) || float.IsInfinity(cell)) cell = 4f;
        _nextInverseCell = 1f / cell;
        SortEntries();
    }

    private const int CellBias = 1 << 20;

    // Cell walls sit half a cell off the planes through the origin: most content rests at the origin's height
    // (the sea), and a wall there would put every floating collider in two cells.
    private int CellIndex(float v) => (int)Math.Clamp(MathF.Floor(v * _inverseCell + 0.5f), -CellBias + 1, CellBias - 2);

    private static long CellKey(int x, int y, int z) =>
        ((long)(x + CellBias) << 42) | ((long)(y + CellBias) << 21) | (long)(z + CellBias);

    private static int Hash(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 33);

    /// <summary>Counting-sorts the entries by bucket.</summary>
    private void SortEntries()
    {
        int buckets = 64;
        while (buckets < _entryCount) buckets <<= 1;
        if (_bucketStart.Length < buckets + 1)
        {
            _bucketStart = new int[buckets + 1];
            _bucketFront = new int[buckets];
        }
        int mask = buckets - 1;
        int[] start = _bucketStart, front = _bucketFront;
        Array.Clear(start, 0, buckets + 1);
        int[] entryBucket = _entryBucket;
        int n = _entryCount;
        for (int i = 0; i < n; i++) start[(entryBucket[i] & mask) + 1]++;
        for (int b = 0; b < buckets; b++) start[b + 1] += start[b];
        if (_sortedSlot.Length < n)
        {
            _sortedSlot = new int[_entrySlot.Length];
            _sortedCell = new long[_entrySlot.Length];
        }
        Array.Copy(start, 0, front, 0, buckets);
        for (int i = 0; i < n; i++)
        {
            int at = front[entryBucket[i] & mask]++;
            _sortedSlot[at] = _entrySlot[i];
            _sortedCell[at] = _entryCell[i];
        }
        _bucketMask = mask;
    }

    private int _bucketMask;

    /// <summary>
    /// Lists a collider without a body for the lookup; keeps one with a body that would cover too many cells
    /// aside, and enters the others into the cells they cover.
    /// </summary>
    private void Enter(int slot, in WorldShape s, bool bodied)
    {
        if (!bodied)
        {
            if (_unbodiedCount == _unbodied.Length) Array.Resize(ref _unbodied, _unbodiedCount * 2);
            _unbodied[_unbodiedCount++] = slot;
            return;
        }
        int x0 = CellIndex(s.Min.X), x1 = CellIndex(s.Max.X);
        int y0 = CellIndex(s.Min.Y), y1 = CellIndex(s.Max.Y);
        int z0 = CellIndex(s.Min.Z), z1 = CellIndex(s.Max.Z);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerCollider)
        {
            if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
            if (_largeStep.Length < _slotHigh)
            {
                Array.Resize(ref _largeStep, _slotCollider.Length);
                Array.Resize(ref _largeIndex, _slotCollider.Length);
            }
            _largeStep[slot] = _step;
            _largeIndex[slot] = _largeCount;
            _large[_largeCount++] = slot;
            return;
        }
        _gridMin = Vector3.Min(_gridMin, s.Min);
        _gridMax = Vector3.Max(_gridMax, s.Max);
        int need = _entryCount + (int)cells;
        if (need > _entrySlot.Length)
        {
            int n = Math.Max(need, _entrySlot.Length * 2);
            Array.Resize(ref _entrySlot, n);
            Array.Resize(ref _entryCell, n);
            Array.Resize(ref _entryBucket, n);
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = CellKey(x, y, z);
                    _entrySlot[_entryCount] = slot;
                    _entryCell[_entryCount] = key;
                    _entryBucket[_entryCount] = Hash(key);
                    _entryCount++;
                }
    }

    /// <summary>
    /// Tests the pairs that share a cell (at least one with a body), each once: in the cell that holds the
    /// low corner of the overlap of their bounds. Pairs of two bodied colliders are found in the grid; a
    /// collider without a body looks up the cells it covers. Colliders kept aside are tested against every other.
    /// </summary>
    private void FindPairs()
    {
        _curCount = 0;
        int[] start = _bucketStart;
        int[] slots = _sortedSlot;
        long[] cells = _sortedCell;
        WorldShape[] shapes = _shapes;
        int buckets = _bucketMask + 1;
        for (int bucket = 0; bucket < buckets; bucket++)
        {
            int end = start[bucket + 1];
            for (int i = start[bucket]; i < end; i++)
            {
                int sa = slots[i];
                MeetInCell(sa, ref shapes[sa], cells[i], i + 1, end);
            }
        }
        if (_entryCount > 0) LookUpUnbodied();
        // Only colliders with a body are kept aside (a large one without a body is met in the lookup).
        for (int i = 0; i < _largeCount; i++)
        {
            int sa = _large[i];
            ref WorldShape a = ref shapes[sa];
            for (int sb = 0; sb < _slotHigh; sb++)
            {
                if (sb == sa || _slotCollider[sb] is null || IsLarge(sb, i)) continue;
                ref WorldShape b = ref shapes[sb];
                if (BoundsTouch(a, b)) TestPair(sa, ref a, sb, ref b);
            }
        }
        if (_curCount > 1) Array.Sort(_curKeys, _cur, 0, _curCount);
    }

    /// <summary>
    /// Tests collider <paramref name="sa"/> against the grid entries [from, end) of <paramref name="cell"/>'s
    /// bucket that lie in that cell, each pair once: in the one cell both cover that is its home.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MeetInCell(int sa, ref WorldShape a, long cell, int from, int end)
    {
        int[] slots = _sortedSlot;
        long[] cells = _sortedCell;
        WorldShape[] shapes = _shapes;
        for (int j = from; j < end; j++)
        {
            if (cells[j] != cell) continue; // another cell in the same bucket
            int sb = slots[j];
            ref WorldShape b = ref shapes[sb];
            if (!BoundsTouch(a, b)) continue;
            if (HomeCell(a, b) != cell) continue; // found in another cell both cover
            TestPair(sa, ref a, sb, ref b);
        }
    }

    /// <summary>
    /// Each collider without a body that reaches the grid's bounds meets the bodied ones in the cells it covers,
    /// or, when it would cover too many cells, every bodied one in the grid directly.
    /// </summary>
    private void LookUpUnbodied()
    {
        int[] start = _bucketStart;
        WorldShape[] shapes = _shapes;
        int mask = _bucketMask;
        Vector3 gridMin = _gridMin, gridMax = _gridMax;
        for (int k = 0; k < _unbodiedCount; k++)
        {
            int sa = _unbodied[k];
            ref WorldShape a = ref shapes[sa];
            if (Vector3.LessThanAny(a.Max, gridMin) || Vector3.LessThanAny(gridMax, a.Min)) continue;
            int x0 = CellIndex(a.Min.X), x1 = CellIndex(a.Max.X);
            int y0 = CellIndex(a.Min.Y), y1 = CellIndex(a.Max.Y);
            int z0 = CellIndex(a.Min.Z), z1 = CellIndex(a.Max.Z);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
            {
                for (int i = 0; i < _bodiedCount; i++)
                {
                    int sb = _bodied[i];
                    if (_largeCount > 0 && _largeStep[sb] == _step) continue; // kept aside: it tests this pair itself
                    ref WorldShape b = ref shapes[sb];
                    if (BoundsTouch(a, b)) TestPair(sa, ref a, sb, ref b);
                }
                continue;
            }
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        long cell = CellKey(x, y, z);
                        int bucket = Hash(cell) & mask;
                        MeetInCell(sa, ref a, cell, start[bucket], start[bucket + 1]);
                    }
        }
    }

    /// <summary>Whether the slot is a large collider listed at or before <paramref name="current"/>: each pair of large
    /// colliders is tested once, from the earlier one.</summary>
    private bool IsLarge(int slot, int current) => _largeStep[slot] == _step && _largeIndex[slot] <= current;

    private static bool BoundsTouch(in WorldShape a, in WorldShape b) =>
        !(Vector3.LessThanAny(a.Max, b.Min) || Vector3.LessThanAny(b.Max, a.Min));

    private long HomeCell(in WorldShape a, in WorldShape b)
    {
        Vector3 low = Vector3.Max(a.Min, b.Min);
        return CellKey(CellIndex(low.X), CellIndex(low.Y), CellIndex(low.Z));
    }

    private void TestPair(int sa, ref WorldShape a, int sb, ref WorldShape b)
    {
        if (a.Body == b.Body) return; // one compound, or two static colliders
        if (!a.Trigger && !b.Trigger) return;
        if ((_layerMatrix[a.Layer] & (1u << b.Layer)) == 0) return;
        if (!a.Exact) MakeExact(sa, ref a);
        if (!b.Exact) MakeExact(sb, ref b);
        if (!Overlap.Test(a, b)) return;
        AddCurrent(sa, a.Body, sb, b.Body);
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

    /// <summary>Fills the rest of a shape placed by its bounds only; the bounds come out the same.</summary>
    private void MakeExact(int slot, ref WorldShape s) => _local[slot].Place(in _slotTransform[slot]!.WorldMatrix, ref s);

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

    /// <summary>What a slot's cached shape and body were computed from.</summary>
    private struct Placement
    {
        public int TransformVersion, HierarchyVersion;
        public bool ShapeStale;

        public static Placement Stale => new() { TransformVersion = -1, HierarchyVersion = -1, ShapeStale = true };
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
