namespace KTGF.Engine;

/// <summary>
/// The runtime remembers the outcome of type checks (casts to an interface or an array, <c>is T</c> in
/// shared generic code) in one process-wide table that doubles on demand up to its cap, about 96 KB.
/// Each doubling allocates the new table on whichever thread first finds no room for a pair of types:
/// the game's frame when it meets a new pair in play, or the background compiler. Checking a few thousand
/// distinct pairs while the program starts takes the table to its cap, where it stays (a full table
/// replaces old pairs instead of growing), so no later frame pays for it.
/// </summary>
public static class TypeCheckCache
{
    // Twice the runtime's cap of 4,096 pairs: more pairs than fit in any smaller table, so it must reach the cap.
    private const int Pairs = 8192;

    /// <summary>Grows the table to its cap; well under a millisecond once the types are loaded.</summary>
    public static void Grow()
    {
        Type[] types = typeof(TypeCheckCache).Assembly.GetTypes();
        int pairs = 0;
        foreach (Type target in types)
            foreach (Type source in types)
            {
                if (source == target) continue;
                target.IsAssignableFrom(source);
                if (++pairs == Pairs) return;
            }
    }
}
