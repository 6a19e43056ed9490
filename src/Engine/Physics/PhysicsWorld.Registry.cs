namespace KTGF.Engine;

// Bodies and collider slots: who takes part, and the cached shape of each slot.
public sealed partial class PhysicsWorld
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

    /// <summary>A registered collider's own fields changed: its copy is taken again at the next placing.</summary>
    internal void ShapeChanged(int slot) => _placed[slot].ShapeStale = true;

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

    /// <summary>Fills the rest of a shape placed by its bounds only; the bounds come out the same.</summary>
    private void MakeExact(int slot, ref WorldShape s) => _local[slot].Place(in _slotTransform[slot]!.WorldMatrix, ref s);

    /// <summary>What a slot's cached shape and body were computed from.</summary>
    private struct Placement
    {
        public int TransformVersion, HierarchyVersion;
        public bool ShapeStale;

        public static Placement Stale => new() { TransformVersion = -1, HierarchyVersion = -1, ShapeStale = true };
    }
}
