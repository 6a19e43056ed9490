using System.Diagnostics.CodeAnalysis;
using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The entity manager. Shows entities from ".template" assets in named groups, pools their objects
/// per group, attaches them to one another and steps every shown entity's <see cref="EntityLogic.OnUpdate"/>
/// once per frame. Shows complete on a later frame and report through the event pool
/// (<see cref="ShowEntitySuccessEventArgs"/> or <see cref="ShowEntityFailureEventArgs"/>); hides are
/// immediate and report <see cref="HideEntityCompleteEventArgs"/>.
/// </summary>
public sealed class EntityComponent : FrameworkComponent, IFrameworkUpdatable, ITemplateRequestHandler<EntityComponent.ShowRequest>
{
    /// <summary>Content setting: the groups made when the component is created.</summary>
    public EntityGroupSettings[] EntityGroups = Array.Empty<EntityGroupSettings>();

    private readonly List<EntityGroup> _groups = new();
    private readonly Dictionary<int, EntityInstance> _entities = new();
    private readonly List<EntityInstance> _shown = new();
    private readonly List<EntityInstance> _updateBuffer = new();
    private readonly TemplateRequestQueue<ShowRequest> _requests;
    // Preloads wait in the request queue under ids of their own, far from any the game gives its entities.
    private int _preloadSerial = int.MinValue;
    private readonly List<ShowRequest> _preloads = new();
    private bool _created;

    public EntityComponent()
    {
        _requests = new TemplateRequestQueue<ShowRequest>(this);
    }

    public int EntityCount => _entities.Count;
    public int EntityGroupCount => _groups.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        FrameworkLoop.Register(FrameworkLoop.OrderEntity, this);
        _created = true;
        foreach (EntityGroupSettings g in EntityGroups)
        {
            if (!AddEntityGroup(g.Name, g.InstanceAutoReleaseInterval, g.InstanceCapacity, g.InstanceExpireTime, g.InstancePriority))
                Log.Warning($"Add entity group '{g.Name}' failure.");
        }
    }

    protected override void OnDestroyed() => FrameworkLoop.Unregister(this);

    // ---- groups ----

    public bool HasEntityGroup(string entityGroupName) => GetEntityGroup(entityGroupName) is not null;

    public EntityGroup? GetEntityGroup(string entityGroupName)
    {
        foreach (EntityGroup g in _groups) if (g.Name == entityGroupName) return g;
        return null;
    }

    public EntityGroup[] GetAllEntityGroups() => _groups.ToArray();

    /// <summary>Adds a group with its own root object; false when the name is empty or taken.</summary>
    public bool AddEntityGroup(string entityGroupName, float instanceAutoReleaseInterval = 60f, int instanceCapacity = 16, float instanceExpireTime = 60f, int instancePriority = 0)
    {
        if (string.IsNullOrEmpty(entityGroupName) || HasEntityGroup(entityGroupName)) return false;
        if (!_created) throw new InvalidOperationException("The entity component is not created yet.");
        var root = new SceneObject(World, $"Entity Group - {entityGroupName}", Transform);
        _groups.Add(new EntityGroup(entityGroupName, instanceAutoReleaseInterval, instanceCapacity, instanceExpireTime, instancePriority, root));
        return true;
    }

    // ---- queries ----

    public bool HasEntity(int entityId) => _entities.ContainsKey(entityId);

    public bool HasEntity(string entityAssetName) => GetEntity(entityAssetName) is not null;

    public EntityInstance? GetEntity(int entityId) => _entities.TryGetValue(entityId, out EntityInstance? e) ? e : null;

    public EntityInstance? GetEntity(string entityAssetName)
    {
        foreach (EntityInstance e in _shown) if (e.EntityAssetName == entityAssetName) return e;
        return null;
    }

    public EntityInstance[] GetAllLoadedEntities() => _shown.ToArray();

    public void GetAllLoadedEntities(List<EntityInstance> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_shown);
    }

    public int[] GetAllLoadingEntityIds() => _requests.GetIds();

    public bool IsLoadingEntity(int entityId) => _requests.Contains(entityId);

    /// <summary>True when the id is shown and its show data are final (not loading, not hidden).</summary>
    public bool IsValidEntity(EntityLogic entity) => entity.Entity is { Shown: true } e && GetEntity(e.Id) == e;

    public EntityInstance? GetParentEntity(int childEntityId) => GetEntity(childEntityId)?.Parent;

    public EntityInstance? GetParentEntity(EntityLogic childEntity) => Own(childEntity)?.Parent;

    public EntityInstance[] GetChildEntities(int parentEntityId) => GetEntity(parentEntityId)?.Children.ToArray() ?? Array.Empty<EntityInstance>();

    public void GetChildEntities(int parentEntityId, List<EntityInstance> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (GetEntity(parentEntityId) is { } parent) results.AddRange(parent.Children);
    }

    // ---- show ----

    /// <summary>
    /// Shows the entity <paramref name="entityId"/> made from the template <paramref name="entityAssetName"/>
    /// with a logic of <paramref name="entityLogicType"/>, in the named group. Completes on a later frame:
    /// a hidden object of the same asset from the group's pool is reused, else the template is loaded
    /// and instantiated. An id that is already shown or loading is refused with an error.
    /// </summary>
    public void ShowEntity(int entityId, Type entityLogicType, string entityAssetName, string entityGroupName, int priority, object? userData)
    {
        ArgumentNullException.ThrowIfNull(entityLogicType);
        if (!typeof(EntityLogic).IsAssignableFrom(entityLogicType) || entityLogicType.IsAbstract)
        {
            Log.Error($"Entity logic type '{entityLogicType.FullName}' is invalid.");
            return;
        }
        if (string.IsNullOrEmpty(entityAssetName))
        {
            Log.Error("Entity asset name is invalid.");
            return;
        }
        if (_entities.ContainsKey(entityId))
        {
            Log.Error($"Entity id '{entityId}' is already shown.");
            return;
        }
        if (_requests.Contains(entityId))
        {
            Log.Error($"Entity '{entityId}' is already being loaded.");
            return;
        }

        ShowRequest request = _requests.Add(entityId, entityAssetName, entityGroupName, userData, World.Time.FrameCount);
        request.LogicType = entityLogicType;
        EntityGroup? group = GetEntityGroup(entityGroupName);
        if (group is null) _requests.FailLater(request, $"Entity group '{entityGroupName}' does not exist.");
        else if ((request.Pooled = group.TakePooled(entityAssetName, entityLogicType)) is not null) _requests.Defer(request);
        else _requests.Load(request, priority, "There is no resource component to load the entity template.");
    }

    /// <summary>
    /// Makes hidden objects of the template ahead of their first shows and keeps them in the group's
    /// pool, so that shows during play reuse them instead of loading and building them then: as many as
    /// it takes for <paramref name="count"/> of that asset and logic type to be pooled, never filling
    /// the pool past the group's capacity. Preloads of the same objects asked while one loads are one
    /// preload of their total. Each object gets <see cref="EntityLogic.OnInit"/> (with no user data) when
    /// made, and its first show is no reuse (no <see cref="EntityLogic.OnRecycle"/>). Completes on a
    /// later frame; shows nothing and fires no event.
    /// </summary>
    public void PreloadEntities(Type entityLogicType, string entityAssetName, string entityGroupName, int count, int priority = 0)
    {
        ArgumentNullException.ThrowIfNull(entityLogicType);
        ArgumentException.ThrowIfNullOrEmpty(entityAssetName);
        if (count <= 0) return;
        if (!typeof(EntityLogic).IsAssignableFrom(entityLogicType) || entityLogicType.IsAbstract)
        {
            Log.Error($"Entity logic type '{entityLogicType.FullName}' is invalid.");
            return;
        }
        if (GetEntityGroup(entityGroupName) is null)
        {
            Log.Warning($"Can not preload entity '{entityAssetName}': entity group '{entityGroupName}' does not exist.");
            return;
        }
        foreach (ShowRequest pending in _preloads)
        {
            if (pending.AssetName != entityAssetName || pending.LogicType != entityLogicType || pending.GroupName != entityGroupName) continue;
            pending.PreloadCount += count;
            return;
        }
        ShowRequest request = _requests.Add(_preloadSerial++, entityAssetName, entityGroupName, null, World.Time.FrameCount);
        request.LogicType = entityLogicType;
        request.PreloadCount = count;
        _preloads.Add(request);
        _requests.Load(request, priority, "There is no resource component to load the entity template.");
    }

    private void Preload(ShowRequest request, EntityGroup group, string assetName, object asset)
    {
        _preloads.RemoveInstance(request);
        int room = Math.Max(0, group.InstanceCapacity) - group.PooledCount;
        for (int pooled = group.PooledCountOf(assetName, request.LogicType); pooled < request.PreloadCount && room > 0; pooled++, room--)
        {
            if (!TryBuild(request, 0, group, assetName, asset, null, out EntityInstance? entity, out string? error))
            {
                Log.Warning($"Can not preload entity '{assetName}': {error}");
                return;
            }
            // Put away in the same callback, before anything steps or draws it.
            entity.Logic.ResetState();
            entity.Handle.SetActive(false);
            group.ReturnToPool(entity, _requests.Clock);
        }
    }

    public void ShowEntity<T>(int entityId, string entityAssetName, string entityGroupName, int priority = 0, object? userData = null) where T : EntityLogic =>
        ShowEntity(entityId, typeof(T), entityAssetName, entityGroupName, priority, userData);

    public void ShowEntity(int entityId, Type entityLogicType, string entityAssetName, string entityGroupName, object? userData = null) =>
        ShowEntity(entityId, entityLogicType, entityAssetName, entityGroupName, 0, userData);

    void ITemplateRequestHandler<ShowRequest>.OnTemplateLoaded(ShowRequest request, string assetName, object asset)
    {
        EntityGroup? group = GetEntityGroup(request.GroupName);
        if (group is null) { Fail(request, $"Entity group '{request.GroupName}' does not exist."); return; }
        if (request.PreloadCount > 0)
        {
            Preload(request, group, assetName, asset);
            return;
        }
        if (!TryBuild(request, request.Id, group, assetName, asset, request.UserData, out EntityInstance? entity, out string? error))
        {
            Fail(request, error);
            return;
        }
        Show(entity, request, reused: false);
    }

    /// <summary>
    /// Makes an object of the template with the request's logic on it and calls the logic's
    /// <see cref="EntityLogic.OnInit"/>; false, with the reason, when the object or its logic cannot be made.
    /// </summary>
    private bool TryBuild(ShowRequest request, int entityId, EntityGroup group, string assetName, object asset, object? userData,
        [NotNullWhen(true)] out EntityInstance? entity, [NotNullWhen(false)] out string? error)
    {
        entity = null;
        if (!TemplateSpawner.TryInstantiate(World, assetName, asset, group.Root.Transform, out SceneObject? obj, out error)) return false;
        EntityLogic logic;
        try
        {
            logic = (EntityLogic)obj.AddComponent(request.LogicType);
        }
        catch (Exception e)
        {
            World.Destroy(obj);
            error = e.Message;
            return false;
        }
        entity = new EntityInstance(entityId, request.AssetName, obj, logic, group);
        logic.Entity = entity;
        AddObject(group);
        try { logic.OnInit(userData); }
        catch (Exception e) { Fault(logic, nameof(EntityLogic.OnInit), e); }
        return true;
    }

    // Room for every object made, taken when it is made (mostly while a level loads): a show or hide of an
    // object that exists then grows none of the manager's lists, nor the pool of show requests.
    private void AddObject(EntityGroup group)
    {
        group.AddObject();
        // Hidden objects wait under the group's root: room for all of them coming back at once.
        group.Root.Transform.ReserveChildren(group.ObjectCount);
        int objects = 0;
        for (int i = 0; i < _groups.Count; i++) objects += _groups[i].ObjectCount;
        _entities.EnsureRoom(objects);
        _shown.EnsureCapacity(objects);
        _updateBuffer.EnsureCapacity(objects);
        _requests.Reserve(objects);
        // Their events wait a frame in the event pool: a burst of shows or hides takes its arguments from here.
        ReferencePool.Reserve<ShowEntitySuccessEventArgs>(objects);
        ReferencePool.Reserve<HideEntityCompleteEventArgs>(objects);
    }

    void ITemplateRequestHandler<ShowRequest>.OnRequestFailed(ShowRequest request, string errorMessage) => Fail(request, errorMessage);

    void ITemplateRequestHandler<ShowRequest>.OnDeferredDue(ShowRequest request)
    {
        if (request.Pooled is { } pooled) Show(pooled, request, reused: true);
    }

    void ITemplateRequestHandler<ShowRequest>.OnRequestCancelled(ShowRequest request)
    {
        if (request.PreloadCount > 0) _preloads.RemoveInstance(request);
        if (request.Pooled is { } pooled) pooled.EntityGroup.ReturnToPool(pooled, _requests.Clock);
    }

    private void Show(EntityInstance entity, ShowRequest request, bool reused)
    {
        entity.Id = request.Id;
        entity.Shown = true;
        _entities.Add(entity.Id, entity);
        _shown.Add(entity);
        entity.EntityGroup.AddShown(entity);
        try
        {
            if (reused && entity.EverShown) entity.Logic.OnRecycle();
            entity.EverShown = true;
            entity.Logic.OnShow(request.UserData);
        }
        catch (Exception e) { Fault(entity.Logic, nameof(EntityLogic.OnShow), e); }
        ManagerEvents.Fire(this, ShowEntitySuccessEventArgs.Create(entity.Logic, request.LogicType, _requests.Clock - request.StartClock, request.UserData));
    }

    private void Fail(ShowRequest request, string errorMessage)
    {
        if (request.PreloadCount > 0)
        {
            _preloads.RemoveInstance(request);
            // Nothing was asked to show: the objects are just made when they are shown.
            Log.Warning($"Can not preload entity '{request.AssetName}': {errorMessage}");
            return;
        }
        ManagerEvents.Fire(this, ShowEntityFailureEventArgs.Create(request.Id, request.LogicType, request.AssetName, request.GroupName, errorMessage, request.UserData));
    }

    // ---- hide ----

    /// <summary>Hides the entity: its attached children are detached and hidden first; its object goes back to the group's pool. A loading show is cancelled.</summary>
    public void HideEntity(int entityId, object? userData = null)
    {
        if (_requests.Cancel(entityId)) return;
        if (!_entities.TryGetValue(entityId, out EntityInstance? entity))
        {
            Log.Error($"Can not find entity '{entityId}'.");
            return;
        }
        Hide(entity, isShutdown: false, userData);
    }

    public void HideEntity(EntityLogic entity, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(entity);
        EntityInstance? own = Own(entity);
        if (own is null)
        {
            Log.Error($"Can not find entity '{entity.Name}'.");
            return;
        }
        Hide(own, isShutdown: false, userData);
    }

    public void HideAllLoadedEntities(object? userData = null)
    {
        // Children go with their parents, so take the roots; a copy, since hiding changes the list.
        EntityInstance[] all = _shown.ToArray();
        foreach (EntityInstance e in all)
            if (e.Shown && e.Parent is null) Hide(e, isShutdown: false, userData);
        foreach (EntityInstance e in all)
            if (e.Shown) Hide(e, isShutdown: false, userData);
    }

    /// <summary>Cancels every show still loading; none of them will appear.</summary>
    public void HideAllLoadingEntities() => _requests.CancelAll();

    private void Hide(EntityInstance entity, bool isShutdown, object? userData)
    {
        while (entity.Children.Count > 0)
        {
            EntityInstance child = entity.Children[0];
            Detach(child, userData);
            if (child.Shown) Hide(child, isShutdown, userData);
        }
        if (entity.Parent is not null) Detach(entity, userData);

        entity.Shown = false;
        _entities.Remove(entity.Id);
        _shown.RemoveInstance(entity);
        entity.EntityGroup.RemoveShown(entity);
        try { entity.Logic.OnHide(isShutdown, userData); }
        catch (Exception e) { Fault(entity.Logic, nameof(EntityLogic.OnHide), e); }
        entity.Logic.ResetState();
        if (!entity.Handle.IsDestroyed)
        {
            entity.Handle.SetActive(false);
            entity.EntityGroup.ReturnToPool(entity, _requests.Clock);
        }
        else entity.EntityGroup.RemoveObject();
        ManagerEvents.Fire(this, HideEntityCompleteEventArgs.Create(entity.Id, entity.EntityAssetName, entity.EntityGroup, userData));
    }

    // ---- attach ----

    /// <summary>
    /// Attaches a shown child entity to a shown parent: the child's object moves under
    /// <paramref name="parentTransform"/> (the parent's root when null) keeping its local placement;
    /// then the child's <see cref="EntityLogic.OnAttachTo"/> and the parent's <see cref="EntityLogic.OnAttached"/> run.
    /// </summary>
    public void AttachEntity(int childEntityId, int parentEntityId, Transform? parentTransform = null, object? userData = null)
    {
        EntityInstance? child = GetEntity(childEntityId);
        EntityInstance? parent = GetEntity(parentEntityId);
        if (child is null) { Log.Error($"Can not find child entity '{childEntityId}'."); return; }
        if (parent is null) { Log.Error($"Can not find parent entity '{parentEntityId}'."); return; }
        Attach(child, parent, parentTransform, userData);
    }

    public void AttachEntity(EntityLogic childEntity, int parentEntityId, Transform? parentTransform = null, object? userData = null)
    {
        EntityInstance? child = Own(childEntity);
        EntityInstance? parent = GetEntity(parentEntityId);
        if (child is null) { Log.Error($"Can not find child entity '{childEntity.Name}'."); return; }
        if (parent is null) { Log.Error($"Can not find parent entity '{parentEntityId}'."); return; }
        Attach(child, parent, parentTransform, userData);
    }

    public void AttachEntity(EntityLogic childEntity, EntityLogic parentEntity, Transform? parentTransform = null, object? userData = null)
    {
        EntityInstance? child = Own(childEntity);
        EntityInstance? parent = Own(parentEntity);
        if (child is null) { Log.Error($"Can not find child entity '{childEntity.Name}'."); return; }
        if (parent is null) { Log.Error($"Can not find parent entity '{parentEntity.Name}'."); return; }
        Attach(child, parent, parentTransform, userData);
    }

    private void Attach(EntityInstance child, EntityInstance parent, Transform? parentTransform, object? userData)
    {
        for (EntityInstance? p = parent; p is not null; p = p.Parent)
        {
            if (p == child)
            {
                Log.Error($"Can not attach entity '{child.Id}' to its own descendant '{parent.Id}'.");
                return;
            }
        }
        Transform target = parentTransform ?? parent.Handle.Transform;
        if (child.Parent is not null) Detach(child, userData);
        child.Handle.Transform.SetParent(target, worldPositionStays: false);
        child.Parent = parent;
        parent.Children.Add(child);
        try { child.Logic.OnAttachTo(parent.Logic, target, userData); }
        catch (Exception e) { Fault(child.Logic, nameof(EntityLogic.OnAttachTo), e); }
        try { parent.Logic.OnAttached(child.Logic, target, userData); }
        catch (Exception e) { Fault(parent.Logic, nameof(EntityLogic.OnAttached), e); }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> entities attached to <paramref name="parent"/> at once, so that
    /// attaching that many later allocates nothing; for a parent whose load of children is known ahead.
    /// </summary>
    public void ReserveChildren(EntityLogic parent, int count)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (Own(parent) is { } own) own.Children.EnsureCapacity(count);
        else Log.Error($"Can not find parent entity '{parent.Name}'.");
    }

    /// <summary>Detaches the child from its parent; its object goes back under its group, keeping its world placement.</summary>
    public void DetachEntity(int childEntityId, object? userData = null)
    {
        EntityInstance? child = GetEntity(childEntityId);
        if (child is null) { Log.Error($"Can not find child entity '{childEntityId}'."); return; }
        if (child.Parent is null) return;
        Detach(child, userData);
    }

    public void DetachEntity(EntityLogic childEntity, object? userData = null)
    {
        EntityInstance? child = Own(childEntity);
        if (child is null) { Log.Error($"Can not find child entity '{childEntity.Name}'."); return; }
        if (child.Parent is null) return;
        Detach(child, userData);
    }

    public void DetachChildEntities(int parentEntityId, object? userData = null)
    {
        EntityInstance? parent = GetEntity(parentEntityId);
        if (parent is null) { Log.Error($"Can not find parent entity '{parentEntityId}'."); return; }
        while (parent.Children.Count > 0) Detach(parent.Children[0], userData);
    }

    private void Detach(EntityInstance child, object? userData)
    {
        EntityInstance parent = child.Parent!;
        parent.Children.RemoveInstance(child);
        child.Parent = null;
        if (!child.Handle.IsDestroyed && !child.EntityGroup.Root.IsDestroyed)
            child.Handle.Transform.SetParent(child.EntityGroup.Root.Transform, worldPositionStays: true);
        try { child.Logic.OnDetachFrom(parent.Logic, userData); }
        catch (Exception e) { Fault(child.Logic, nameof(EntityLogic.OnDetachFrom), e); }
        try { parent.Logic.OnDetached(child.Logic, userData); }
        catch (Exception e) { Fault(parent.Logic, nameof(EntityLogic.OnDetached), e); }
    }

    private EntityInstance? Own(EntityLogic? logic)
    {
        if (logic?.Entity is not { Shown: true } e) return null;
        return GetEntity(e.Id) == e ? e : null;
    }

    // ---- frame ----

    void IFrameworkUpdatable.FrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        _requests.Update(realElapseSeconds, World.Time.FrameCount);

        if (_shown.Count > 0)
        {
            _updateBuffer.Clear();
            _updateBuffer.AddRange(_shown);
            // Guarded outside the tight loop: an entity that throws is logged and the next one goes on.
            int next = 0;
            while (next < _updateBuffer.Count)
            {
                try { next = UpdateFrom(next, elapseSeconds, realElapseSeconds); }
                catch (Exception ex)
                {
                    Fault(_updateBuffer[_updating].Logic, nameof(EntityLogic.OnUpdate), ex);
                    next = _updating + 1;
                }
            }
            _updateBuffer.Clear();
        }

        float now = _requests.Clock;
        for (int i = 0; i < _groups.Count; i++) _groups[i].ReleaseExpired(now);
    }

    private int _updating;

    private int UpdateFrom(int start, float elapseSeconds, float realElapseSeconds)
    {
        for (int i = start; i < _updateBuffer.Count; i++)
        {
            EntityInstance e = _updateBuffer[i];
            if (!e.Shown) continue;
            if (e.Handle.IsDestroyed) { Forget(e); continue; }
            _updating = i;
            e.Logic.OnUpdate(elapseSeconds, realElapseSeconds);
        }
        return _updateBuffer.Count;
    }

    // Callbacks into entity logic run guarded: a faulty entity is logged once per place and the
    // manager's own bookkeeping (pools, lists, events) still completes.
    private static void Fault(EntityLogic logic, string handler, Exception e) => FaultLog.ReportFor(logic, handler, e);

    // An entity whose object was destroyed behind the manager's back is dropped without callbacks.
    private void Forget(EntityInstance e)
    {
        Log.Warning($"Entity '{e.Id}' was destroyed while shown.");
        if (e.Parent is not null) { e.Parent.Children.RemoveInstance(e); e.Parent = null; }
        foreach (EntityInstance c in e.Children) c.Parent = null;
        e.Children.Clear();
        e.Shown = false;
        _entities.Remove(e.Id);
        _shown.RemoveInstance(e);
        e.EntityGroup.RemoveShown(e);
        e.EntityGroup.RemoveObject();
    }

    /// <summary>A show in flight: what the entity manager adds to the shared request.</summary>
    private sealed class ShowRequest : TemplateRequest
    {
        public Type LogicType = null!;
        public EntityInstance? Pooled;

        /// <summary>Objects a preload makes for the pool; 0 for a show.</summary>
        public int PreloadCount;

        protected override void OnClear()
        {
            Pooled = null;
            PreloadCount = 0;
        }
    }
}
