using System.Numerics;
using System.Runtime.CompilerServices;

namespace KTGF.Engine;

// The broadphase: a uniform grid of cells finds the pairs worth an exact test.
public sealed partial class PhysicsWorld
{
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
}
