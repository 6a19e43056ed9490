using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace KTGF.Engine;

/// <summary>
/// A component on a scene object. The engine calls its handlers in this order:
/// <see cref="OnCreate"/> once, the first time its object is active in the hierarchy;
/// <see cref="OnActivate"/> whenever it becomes enabled and active;
/// <see cref="OnFirstFrame"/> once, at the start of the first tick after that;
/// then every tick <see cref="OnPhysicsStep"/> (per fixed step), <see cref="OnFrame"/> and
/// <see cref="OnAfterFrame"/>; <see cref="OnDeactivate"/> when it is disabled or its object is
/// switched off; <see cref="OnDestroyed"/> once when it or its object is destroyed.
/// Parents are activated before their children. Only handlers a type overrides are ticked, so a
/// behaviour without a frame handler costs nothing per frame.
/// </summary>
public abstract class Behaviour
{
    private static readonly ConcurrentDictionary<Type, TickMask> s_masks = new();
    private static long s_nextOrder;

    private SceneObject? _sceneObject;
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool Live;
    internal bool Ticking;
    internal bool Listed;
    internal bool QueuedForStart;
    internal readonly long Order = Interlocked.Increment(ref s_nextOrder);
    internal readonly TickMask Mask;
    internal List<Routine>? Routines;

    protected Behaviour()
    {
        Mask = s_masks.GetOrAdd(GetType(), ComputeMask);
    }

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Behaviour is not on a scene object.");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;

    /// <summary>True once the behaviour or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.World.RefreshLive(this, stopRoutines: false);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Attach(SceneObject obj) => _sceneObject = obj;

    protected virtual void OnCreate() { }
    protected virtual void OnActivate() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnDeactivate() { }
    protected virtual void OnDestroyed() { }

    /// <summary>A trigger contact began between one of this object's (or this body's) colliders and <paramref name="other"/>.</summary>
    protected virtual void OnContactBegin(Collider other) { }

    /// <summary>A trigger contact ended.</summary>
    protected virtual void OnContactEnd(Collider other) { }

    // Each handler runs guarded: an exception is logged once per place and the engine goes on with
    // the other behaviours. The per-tick handlers are guarded by the world's tick loop instead, once
    // per list, so that each call stays as cheap as before.
    internal void InvokeCreate()
    {
        try { OnCreate(); }
        catch (Exception e) { Fault(nameof(OnCreate), e); }
    }

    internal void InvokeActivate()
    {
        try { OnActivate(); }
        catch (Exception e) { Fault(nameof(OnActivate), e); }
    }

    internal void InvokeFirstFrame()
    {
        try { OnFirstFrame(); }
        catch (Exception e) { Fault(nameof(OnFirstFrame), e); }
    }

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokeFrame() => OnFrame();

    internal void InvokeAfterFrame() => OnAfterFrame();

    internal void InvokeDeactivate()
    {
        try { OnDeactivate(); }
        catch (Exception e) { Fault(nameof(OnDeactivate), e); }
    }

    internal void InvokeDestroyed()
    {
        try { OnDestroyed(); }
        catch (Exception e) { Fault(nameof(OnDestroyed), e); }
    }

    internal void InvokeContactBegin(Collider other)
    {
        try { OnContactBegin(other); }
        catch (Exception e) { Fault(nameof(OnContactBegin), e); }
    }

    internal void InvokeContactEnd(Collider other)
    {
        try { OnContactEnd(other); }
        catch (Exception e) { Fault(nameof(OnContactEnd), e); }
    }

    /// <summary>Hands a handler's exception to the world's fault log (the log alone when the behaviour is on no object).</summary>
    internal void Fault(string handler, Exception e)
    {
        if (_sceneObject is null) Log.Error($"{handler} of '{GetType().FullName}' failed: {e}");
        else _sceneObject.World.Faults.Report(handler, this, e);
    }

    /// <summary>False only before the behaviour is put on an object.</summary>
    public bool HasSceneObject => _sceneObject is not null;

    // ---- routines ----

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    // ---- component access ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";

    [Flags]
    internal enum TickMask
    {
        None = 0,
        PhysicsStep = 1,
        Frame = 2,
        AfterFrame = 4,
        FirstFrame = 8,
    }

    private static TickMask ComputeMask(Type type)
    {
        TickMask mask = TickMask.None;
        if (Overrides(type, nameof(OnPhysicsStep))) mask |= TickMask.PhysicsStep;
        if (Overrides(type, nameof(OnFrame))) mask |= TickMask.Frame;
        if (Overrides(type, nameof(OnAfterFrame))) mask |= TickMask.AfterFrame;
        if (Overrides(type, nameof(OnFirstFrame))) mask |= TickMask.FirstFrame;
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
