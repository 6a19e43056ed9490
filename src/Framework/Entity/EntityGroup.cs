using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// A named set of entities with its own root object and pool. Hidden objects wait in the pool for a
/// show of the same asset. The pool keeps up to <see cref="InstanceCapacity"/> of them however long
/// they wait; the ones beyond it (the longest waiting) are destroyed at the first release check after
/// they have waited <see cref="InstanceExpireTime"/> seconds. So a group that comes back to its usual
/// size after a quiet minute reuses its objects instead of loading them again.
/// </summary>
public sealed class EntityGroup
{
    private readonly List<EntityInstance> _entities = new();
    private readonly List<EntityInstance> _pool = new();
    private float _nextReleaseAt;
    private int _made;

    internal EntityGroup(string name, float instanceAutoReleaseInterval, int instanceCapacity, float instanceExpireTime, int instancePriority, SceneObject root)
    {
        Name = name;
        InstanceAutoReleaseInterval = instanceAutoReleaseInterval;
        InstanceCapacity = instanceCapacity;
        InstanceExpireTime = instanceExpireTime;
        InstancePriority = instancePriority;
        Root = root;
        _nextReleaseAt = instanceAutoReleaseInterval;
    }

    public string Name { get; }
    public float InstanceAutoReleaseInterval { get; set; }
    public int InstanceCapacity { get; set; }
    public float InstanceExpireTime { get; set; }
    public int InstancePriority { get; set; }

    /// <summary>The object under which the group's entity objects live.</summary>
    public SceneObject Root { get; }

    /// <summary>Entities of this group that are shown now.</summary>
    public int EntityCount => _entities.Count;

    /// <summary>Hidden objects waiting for reuse.</summary>
    public int PooledCount => _pool.Count;

    public IReadOnlyList<EntityInstance> Entities => _entities;

    /// <summary>Objects of this group that exist now, shown or pooled.</summary>
    public int ObjectCount => _made;

    /// <summary>
    /// Counts a newly made object and makes room for it in both lists: an object can only be shown or
    /// pooled, so shows and hides of objects already made never grow them.
    /// </summary>
    internal void AddObject()
    {
        _made++;
        _entities.EnsureCapacity(_made);
        _pool.EnsureCapacity(_made);
    }

    /// <summary>An object of this group was destroyed (expired, or destroyed behind the manager's back).</summary>
    internal void RemoveObject() => _made--;

    public bool HasEntity(int entityId) => GetEntity(entityId) is not null;

    public bool HasEntity(string entityAssetName) => GetEntity(entityAssetName) is not null;

    public EntityInstance? GetEntity(int entityId)
    {
        foreach (EntityInstance e in _entities) if (e.Id == entityId) return e;
        return null;
    }

    public EntityInstance? GetEntity(string entityAssetName)
    {
        foreach (EntityInstance e in _entities) if (e.EntityAssetName == entityAssetName) return e;
        return null;
    }

    public EntityInstance[] GetAllEntities() => _entities.ToArray();

    public void GetAllEntities(List<EntityInstance> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_entities);
    }

    internal void AddShown(EntityInstance entity) => _entities.Add(entity);

    internal void RemoveShown(EntityInstance entity) => _entities.RemoveInstance(entity);

    /// <summary>Takes a pooled object of that asset and logic type out of the pool, most recently hidden first.</summary>
    internal EntityInstance? TakePooled(string entityAssetName, Type logicType)
    {
        for (int i = _pool.Count - 1; i >= 0; i--)
        {
            EntityInstance e = _pool[i];
            if (e.EntityAssetName != entityAssetName || e.Logic.GetType() != logicType) continue;
            _pool.RemoveAt(i);
            if (e.Handle.IsDestroyed) { _made--; continue; }
            return e;
        }
        return null;
    }

    /// <summary>Pooled objects of that asset and logic type.</summary>
    public int PooledCountOf(string entityAssetName, Type logicType)
    {
        int n = 0;
        foreach (EntityInstance e in _pool)
            if (e.EntityAssetName == entityAssetName && e.Logic.GetType() == logicType && !e.Handle.IsDestroyed) n++;
        return n;
    }

    internal void ReturnToPool(EntityInstance entity, float now)
    {
        entity.ReleasedAt = now;
        _pool.Add(entity);
    }

    /// <summary>
    /// Once per release interval, destroys the pooled objects beyond the capacity that have waited at
    /// least the expiry time, the longest waiting first. The pool is in hiding order, so they are at its start.
    /// </summary>
    internal void ReleaseExpired(float now)
    {
        if (now < _nextReleaseAt) return;
        _nextReleaseAt = now + Math.Max(InstanceAutoReleaseInterval, 0.001f);
        int surplus = _pool.Count - Math.Max(0, InstanceCapacity);
        int released = 0;
        while (released < surplus && now - _pool[released].ReleasedAt >= InstanceExpireTime) released++;
        for (int i = 0; i < released; i++) Destroy(_pool[i]);
        _pool.RemoveRange(0, released);
        _made -= released;
    }

    private static void Destroy(EntityInstance entity)
    {
        if (!entity.Handle.IsDestroyed) entity.Handle.World.Destroy(entity.Handle);
    }
}
