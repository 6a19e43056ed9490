namespace KTGF.Engine;

public static class CollectionExtensions
{
    /// <summary>
    /// Removes this very object, as <see cref="List{T}.Remove"/> would for a type that keeps identity
    /// equality. <see cref="List{T}.Remove"/> compares through the type's default comparer, which the runtime
    /// makes (and allocates) at the type's first removal: for a list first emptied in play, a frame's garbage.
    /// </summary>
    public static bool RemoveInstance<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> entries, at least doubling the room when it grows: sized to the
    /// exact count, a dictionary that a load keeps growing would be copied again at every call.
    /// </summary>
    public static void EnsureRoom<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, int count) where TKey : notnull
    {
        int room = dictionary.EnsureCapacity(0);
        if (room < count) dictionary.EnsureCapacity(Math.Max(count, 2 * room));
    }
}
