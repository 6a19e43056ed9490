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
        Stack<IReference> pool = PoolOf(type);
        if (pool.Contains(reference)) throw new InvalidOperationException($"'{type.FullName}' was released twice.");
        reference.Clear();
        pool.Push(reference);
    }

    /// <summary>
    /// Makes objects ahead until at least <paramref name="count"/> of the type are unused, so that as many
    /// acquired at once later allocate nothing; for bursts whose size is known while loading.
    /// </summary>
    public static void Reserve<T>(int count) where T : class, IReference, new()
    {
        Stack<IReference> pool = PoolOf(typeof(T));
        while (pool.Count < count) pool.Push(new T());
    }

    public static int UnusedCount(Type type) => s_pools.TryGetValue(type, out Stack<IReference>? pool) ? pool.Count : 0;

    public static void ClearAll() => s_pools.Clear();

    private static Stack<IReference> PoolOf(Type type)
    {
        if (!s_pools.TryGetValue(type, out Stack<IReference>? pool))
        {
            pool = new Stack<IReference>();
            s_pools[type] = pool;
        }
        return pool;
    }
}
