namespace KTGF.Framework;

/// <summary>Recycles small objects by type so that per-frame events allocate nothing once warm; one pool per world.</summary>
public static class ReferencePool
{

    public static T Acquire<T>() where T : class, IReference, new()
    {
        Stack<IReference> pool = PoolOf(typeof(T));
        if (pool.Count > 0) return (T)pool.Pop();
        // Room for every object made to come back at once, made with the object: a release grows nothing.
        pool.EnsureCapacity(MadeOf(typeof(T), 1));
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
        if (pool.Count >= count) return;
        pool.EnsureCapacity(MadeOf(typeof(T), count - pool.Count));
        while (pool.Count < count) pool.Push(new T());
    }

    public static int UnusedCount(Type type) => FrameworkState.Current.Pools.TryGetValue(type, out Stack<IReference>? pool) ? pool.Count : 0;

    public static void ClearAll()
    {
        FrameworkState s = FrameworkState.Current;
        s.Pools.Clear();
        s.Made.Clear();
    }

    // How many objects of each type the pool has made, in use or not.
    private static int MadeOf(Type type, int more)
    {
        Dictionary<Type, int> madeByType = FrameworkState.Current.Made;
        int made = madeByType.GetValueOrDefault(type) + more;
        madeByType[type] = made;
        return made;
    }

    private static Stack<IReference> PoolOf(Type type)
    {
        Dictionary<Type, Stack<IReference>> pools = FrameworkState.Current.Pools;
        if (!pools.TryGetValue(type, out Stack<IReference>? pool))
        {
            pool = new Stack<IReference>();
            pools[type] = pool;
        }
        return pool;
    }
}
