namespace KTGF.Engine;

/// <summary>
/// Everything that runs: the loaded scenes, the clock, the shared random generator, input, physics
/// and routines. One <see cref="Step"/> is one frame, in this order:
/// 1. behaviours created since the last step get <c>OnFirstFrame</c>;
/// 2. physics: per fixed step, every <c>OnPhysicsStep</c>, then bodies integrate, then trigger
///    contacts are reported;
/// 3. frame systems (input events, loads, tweens), then every <c>OnFrame</c>;
/// 4. routines waiting on frames or seconds resume;
/// 5. every <c>OnAfterFrame</c>.
/// The host then draws and calls <see cref="EndFrame"/>, which resumes routines waiting for the end
/// of the frame. Behaviours run in creation order; lists only change at the start of a phase.
/// </summary>
public sealed class World
{
    // Per thread and async flow, so worlds can run side by side in one process; threads and tasks
    // started from a flow see its world.
    private static readonly AsyncLocal<World?> s_current = new();

    /// <summary>The world that objects created without one join; set by the host, per async flow.</summary>
    public static World? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    private readonly List<Scene> _scenes = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _starting = new();
    private readonly TickList _physicsList = new();
    private readonly TickList _frameList = new();
    private readonly TickList _afterList = new();
    private readonly List<Behaviour> _pendingList = new();
    private readonly List<IFrameSystem> _systems = new();
    private float _physicsAccumulator;
    private Scene _activeScene;
    private AssetDatabase? _assets;

    public World(int? seed = null)
    {
        Random = new EngineRandom(seed);
        Routines = new RoutineRunner(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner();
        _activeScene = CreateScene("Untitled");
        PersistentScene = new Scene(this, "KeepAcrossScenes");
        _systems.Add(Input);
        _systems.Add(Tweens);
    }

    // What the renderer draws, registered by the components as they come on and go off.
    internal List<Camera> Cameras { get; } = new();
    internal List<Light> Lights { get; } = new();
    internal List<MeshRenderer> Renderers { get; } = new();

    // Every service type has one place in every world's slots, numbered once per type; a read of a service
    // that exists is one array index, with no lock, as the game asks for its services many times a frame.
    private static int s_serviceTypes;

    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_serviceTypes) - 1;
    }

    private object?[] _services = new object?[64];
    private readonly object _servicesGate = new();

    /// <summary>
    /// This world's own <typeparamref name="T"/>, made on first use: where the layers above keep the state of
    /// their services, so that every world has its own and worlds can run side by side.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        int at = ServiceSlot<T>.Index;
        object?[] slots = Volatile.Read(ref _services);
        if (at < slots.Length && Volatile.Read(ref slots[at]) is T found) return found;
        lock (_servicesGate)
        {
            slots = _services;
            if (at < slots.Length && slots[at] is T again) return again;
            if (at >= slots.Length) Array.Resize(ref slots, Math.Max(at + 1, slots.Length * 2));
            var made = new T();
            Volatile.Write(ref slots[at], made);
            Volatile.Write(ref _services, slots);
            return made;
        }
    }

    public GameTime Time { get; } = new();
    public EngineRandom Random { get; }
    public Screen Screen { get; } = new();
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Exceptions thrown by handlers, routines and callbacks: logged once per place, never out of the frame.</summary>
    public FaultLog Faults { get; } = new();

    /// <summary>
    /// Why start-up cannot go on (a fault of the boot scene's setup), or null. The first message
    /// wins; the host ends the run with it and a non-zero exit.
    /// </summary>
    public string? StartupFailure { get; private set; }

    /// <summary>Marks start-up as failed with a message for the user; later calls keep the first message.</summary>
    public void FailStartup(string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        if (StartupFailure is not null) return;
        StartupFailure = message;
        Log.Error(message);
    }
    public TweenRunner Tweens { get; }

    /// <summary>The content the world loads from; setting it also steps the database each frame.</summary>
    public AssetDatabase? Assets
    {
        get => _assets;
        set
        {
            _assets = value;
            if (value is not null && !_systems.Contains(value)) _systems.Add(value);
        }
    }

    /// <summary>Scenes in load order.</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>The scene that new root objects join.</summary>
    public Scene ActiveScene
    {
        get => _activeScene;
        set => _activeScene = value;
    }

    /// <summary>Holds objects marked to survive scene changes.</summary>
    public Scene PersistentScene { get; }

    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (IFrameSystem s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Adds an empty loaded scene with this path at the end of the load order.</summary>
    public Scene CreateScene(string path)
    {
        var scene = new Scene(this, path);
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>Destroys every root object of the scene and drops it from the loaded scenes.</summary>
    public void UnloadScene(Scene scene)
    {
        foreach (SceneObject root in scene.GetRootObjects()) Destroy(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (_activeScene == scene) _activeScene = _scenes.Count > 0 ? _scenes[0] : CreateScene("Untitled");
    }

    public Scene? FindScene(string path)
    {
        foreach (Scene s in _scenes) if (s.Path == path) return s;
        return null;
    }

    internal void MarkPersistent(SceneObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null);
        obj.Scene?.RemoveRoot(obj);
        PersistentScene.AddRoot(obj);
    }

    /// <summary>Adds every component of type T in the loaded scenes (and the persistent one), on active objects or not.</summary>
    public void GetAllComponents<T>(List<T> results) where T : class
    {
        foreach (Scene s in AllScenes())
            foreach (SceneObject root in s.RootObjects)
                root.GetComponentsInChildren(includeInactive: true, results);
    }

    /// <summary>Searches the loaded scenes (and the persistent one) for an active component of type T.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (Scene s in _scenes)
            foreach (SceneObject root in s.RootObjects)
                if (root.GetComponentInChildren<T>() is T hit) return hit;
        foreach (SceneObject root in PersistentScene.RootObjects)
            if (root.GetComponentInChildren<T>() is T hit) return hit;
        return null;
    }

    /// <summary>Finds a scene object by name anywhere in the loaded scenes (active objects only).</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (Scene s in AllScenes())
            foreach (SceneObject root in s.RootObjects)
            {
                if (!root.ActiveInHierarchy) continue;
                if (root.Name == name) return root;
                Transform? t = root.Transform.FindDeep(name);
                if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
        return null;
    }

    /// <summary>Objects tagged with <paramref name="tag"/>, active ones only.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (Scene s in AllScenes())
            foreach (SceneObject root in s.RootObjects)
            {
                SceneObject? hit = FindTag(root, tag);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static SceneObject? FindTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Tag == tag) return obj;
        foreach (Transform c in obj.Transform.Children)
        {
            SceneObject? hit = FindTag(c.SceneObject, tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    public IEnumerable<Scene> AllScenes()
    {
        foreach (Scene s in _scenes) yield return s;
        yield return PersistentScene;
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.DestroyTree();
        if (obj.Transform.Parent is { } parent) parent.RemoveChildInternal(obj.Transform);
        else obj.RootScene?.RemoveRoot(obj);
    }

    public void Destroy(Behaviour component)
    {
        if (component.IsDestroyed) return;
        bool wasCreated = component.Created;
        component.IsDestroyed = true;
        RefreshLive(component, stopRoutines: true);
        if (wasCreated) component.InvokeDestroyed();
        component.SceneObject.RemoveComponentInternal(component);
    }

    /// <summary>Brings a behaviour's handlers in line with its enabled and active flags.</summary>
    internal void RefreshLive(Behaviour b, bool stopRoutines)
    {
        SceneObject obj = b.SceneObject;
        bool objActive = obj.ActiveInHierarchy && !b.IsDestroyed;
        if (objActive && !b.Created)
        {
            b.Created = true;
            b.InvokeCreate();
            objActive = obj.ActiveInHierarchy && !b.IsDestroyed;
        }
        bool live = objActive && b.Enabled;
        if (live == b.Live)
        {
            if (!live && stopRoutines) Routines.StopAll(b);
            return;
        }
        b.Live = live;
        if (live)
        {
            if (!b.Started)
            {
                if (!b.QueuedForStart) { b.QueuedForStart = true; _startQueue.Add(b); }
            }
            else SetTicking(b, true);
            b.InvokeActivate();
        }
        else
        {
            SetTicking(b, false);
            if (stopRoutines || !obj.ActiveInHierarchy) Routines.StopAll(b);
            b.InvokeDeactivate();
        }
    }

    private void SetTicking(Behaviour b, bool on)
    {
        if ((b.Mask & (Behaviour.TickMask.PhysicsStep | Behaviour.TickMask.Frame | Behaviour.TickMask.AfterFrame)) == 0) return;
        b.Ticking = on;
        if (on && !b.Listed && !_pendingList.Contains(b)) _pendingList.Add(b);
        if (!on)
        {
            _physicsList.Dirty = _frameList.Dirty = _afterList.Dirty = true;
        }
    }

    private void ApplyTickChanges()
    {
        if (_physicsList.Dirty || _frameList.Dirty || _afterList.Dirty)
        {
            _physicsList.Compact();
            _frameList.Compact();
            _afterList.Compact();
            // A behaviour dropped from the lists is no longer listed anywhere.
            _physicsList.Unlist(); _frameList.Unlist(); _afterList.Unlist();
        }
        if (_pendingList.Count == 0) return;
        foreach (Behaviour b in _pendingList)
        {
            if (!b.Ticking || b.Listed) continue;
            b.Listed = true;
            if ((b.Mask & Behaviour.TickMask.PhysicsStep) != 0) _physicsList.Insert(b);
            if ((b.Mask & Behaviour.TickMask.Frame) != 0) _frameList.Insert(b);
            if ((b.Mask & Behaviour.TickMask.AfterFrame) != 0) _afterList.Insert(b);
        }
        _pendingList.Clear();
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds (steps 1 to 5).</summary>
    public void Step(float deltaSeconds)
    {
        World? previous = Current;
        Current = this;
        try
        {
            Time.BeginFrame(deltaSeconds);
            Input.BeginFrame(Time.UnscaledDeltaTime);

            // 1. First-frame handlers.
            if (_startQueue.Count > 0)
            {
                _starting.AddRange(_startQueue);
                _startQueue.Clear();
                foreach (Behaviour b in _starting)
                {
                    b.QueuedForStart = false;
                    if (!b.Live || b.Started) continue;
                    b.Started = true;
                    if ((b.Mask & Behaviour.TickMask.FirstFrame) != 0) b.InvokeFirstFrame();
                    if (b.Live) SetTicking(b, true);
                }
                _starting.Clear();
            }
            ApplyTickChanges();

            // 2. Physics at a fixed step.
            _physicsAccumulator += Time.DeltaTime;
            float fixedDt = Time.FixedDeltaTime;
            while (_physicsAccumulator >= fixedDt - 1e-6f)
            {
                _physicsAccumulator -= fixedDt;
                float frameDelta = Time.SwapDelta(fixedDt);
                _physicsList.Run(static b => b.InvokePhysicsStep(), "OnPhysicsStep", Faults);
                Physics.Step(fixedDt);
                Time.SwapDelta(frameDelta);
            }
            ApplyTickChanges();

            // 3. Frame systems and frame handlers.
            for (int i = 0; i < _systems.Count; i++)
            {
                // A system that throws (loads, input, layout) loses only its own step; the frame goes on.
                try { _systems[i].OnFrame(this); }
                catch (Exception e) { Faults.Report("Frame system", _systems[i], e); }
            }
            _frameList.Run(static b => b.InvokeFrame(), "OnFrame", Faults);

            // 4. Timed routines.
            Routines.ResumeTimed();

            // 5. After-frame handlers.
            ApplyTickChanges();
            _afterList.Run(static b => b.InvokeAfterFrame(), "OnAfterFrame", Faults);
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    /// <summary>Step 6, after drawing: routines waiting for the end of the frame resume.</summary>
    public void EndFrame()
    {
        World? previous = Current;
        Current = this;
        try { Routines.ResumeEndOfFrame(); }
        finally { Current = previous ?? this; }
        Input.EndFrame();
    }

    /// <summary>One behaviour list of a phase, kept in creation order.</summary>
    private sealed class TickList
    {
        // Room for a level's ticking behaviours, so a form that opens the first time in play grows no list.
        private readonly List<Behaviour> _items = new(128);
        private readonly List<Behaviour> _dropped = new(32);
        public bool Dirty;

        public void Insert(Behaviour b)
        {
            int i = _items.Count;
            while (i > 0 && _items[i - 1].Order > b.Order) i--;
            _items.Insert(i, b);
        }

        public void Compact()
        {
            if (!Dirty) return;
            Dirty = false;
            int kept = 0;
            for (int i = 0; i < _items.Count; i++)
            {
                Behaviour b = _items[i];
                if (b.Ticking) _items[kept++] = b;
                else _dropped.Add(b);
            }
            _items.RemoveRange(kept, _items.Count - kept);
        }

        public void Unlist()
        {
            foreach (Behaviour b in _dropped) b.Listed = false;
            _dropped.Clear();
        }

        public void Run(Action<Behaviour> handler, string phase, FaultLog faults)
        {
            // Count is read once: entries are only appended at the phase boundary, never during a run.
            int count = _items.Count;
            int next = 0;
            // The guarded region sits outside the tight loop, so the loop runs as fast as an unguarded
            // one: a behaviour that throws is logged and the run resumes with the one after it.
            while (next < count)
            {
                try
                {
                    next = RunFrom(next, count, handler);
                }
                catch (Exception e)
                {
                    faults.Report(phase, _items[_current], e);
                    next = _current + 1;
                }
            }
        }

        private int _current;

        private int RunFrom(int start, int count, Action<Behaviour> handler)
        {
            for (int i = start; i < count; i++)
            {
                Behaviour b = _items[i];
                if (!b.Ticking || !b.Live) continue;
                _current = i;
                handler(b);
            }
            return count;
        }
    }
}
