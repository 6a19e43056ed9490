namespace KTGF.Framework;

/// <summary>Recycles small objects by type so that per-frame events allocate nothing once warm.</summary>
public static class ReferencePool
{
    private static readonly Dictionary<Type, Stack<IReference>> s_pools = new();

    public static T Acquire<T>() where T : class, IReference, new()
    {
        if (s_pools.TryGetValue(typeof(T), out Stack<IReference>? pool) && pool.Count > 0) return (T)pool.Pop();
        return new T();
    }

    /// <summary>Clears the object and keeps it for reuse. Releasing the same object twice is an error.</summary>
    public static void Release(IReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        Type type = reference.GetType();
        if (!s_pools.TryGetValue(type, out Stack<IReference>? pool))
        {
            pool = new Stack<IReference>();
            s_pools[type] = pool;
        }
        if (pool.Contains(reference)) throw new InvalidOperationException($"'{type.FullName}' was released twice.");
        reference.Clear();
        pool.Push(reference);
    }

    public static int UnusedCount(Type type) => s_pools.TryGetValue(type, out Stack<IReference>? pool) ? pool.Count : 0;

    public static void ClearAll() => s_pools.Clear();
}
