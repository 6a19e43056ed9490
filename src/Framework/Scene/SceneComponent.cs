/*
 * Tracks each scene by name through three lists: a load puts a request in _loading, success moves
 * the name to _loaded, an unload moves it on to _unloading, and the end of the unload drops it. A
 * failed load leaves the name in no list, while a failed unload returns it to _loaded. Completion
 * arrives through the operation's Completed callback or an immediate IsDone check, both ending in
 * OnLoadDone or OnUnloadDone. FrameworkUpdate polls the running loads for progress and advances
 * the clock that load durations are measured with.
 */
using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The framework's scene loader: loads and unloads scenes additively through the engine's
/// <see cref="SceneLoader"/> and reports through the event pool with the caller's user data —
/// <see cref="LoadSceneUpdateEventArgs"/> on every frame the progress moves, then
/// <see cref="LoadSceneSuccessEventArgs"/> or <see cref="LoadSceneFailureEventArgs"/>;
/// <see cref="UnloadSceneSuccessEventArgs"/> or <see cref="UnloadSceneFailureEventArgs"/>.
/// A scene that is loaded, loading or unloading cannot be asked for again until that ends.
/// </summary>
public sealed class SceneComponent : FrameworkComponent, IFrameworkUpdatable
{
    /// <summary>
    /// Names in the order their loads finished; a name leaves when its unload starts and rejoins at
    /// the end if that unload fails.
    /// </summary>
    private readonly List<string> _loaded = new();
    private readonly List<SceneRequest> _loading = new();
    private readonly List<SceneRequest> _unloading = new();
    /// <summary>
    /// Sum of the real elapsed seconds passed to FrameworkUpdate; only the difference between two
    /// readings is used.
    /// </summary>
    private float _clock;

    protected override void OnCreate()
    {
        base.OnCreate();
        FrameworkLoop.Register(FrameworkLoop.OrderAssets, this);
    }

    protected override void OnDestroyed() => FrameworkLoop.Unregister(this);

    public bool SceneIsLoaded(string sceneAssetName) => _loaded.Contains(sceneAssetName);

    public bool SceneIsLoading(string sceneAssetName) => Find(_loading, sceneAssetName) is not null;

    public bool SceneIsUnloading(string sceneAssetName) => Find(_unloading, sceneAssetName) is not null;

    public string[] GetLoadedSceneAssetNames() => _loaded.ToArray();

    /// <summary>
    /// Fills the caller's list instead of allocating an array; whatever the list held before is
    /// dropped.
    /// </summary>
    public void GetLoadedSceneAssetNames(List<string> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_loaded);
    }

    public string[] GetLoadingSceneAssetNames() => Names(_loading);

    public string[] GetUnloadingSceneAssetNames() => Names(_unloading);

    /// <summary>Starts loading the scene additively; refused with an error when it is loaded, loading or unloading.</summary>
    public void LoadScene(string sceneAssetName, int priority = 0, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneAssetName);
        // A refusal only logs and returns: no failure event is fired, so a caller must not wait
        // for one.
        if (SceneIsUnloading(sceneAssetName)) { Log.Error($"Scene asset '{sceneAssetName}' is being unloaded."); return; }
        if (SceneIsLoading(sceneAssetName)) { Log.Error($"Scene asset '{sceneAssetName}' is being loaded."); return; }
        if (SceneIsLoaded(sceneAssetName)) { Log.Error($"Scene asset '{sceneAssetName}' is already loaded."); return; }

        var request = new SceneRequest(sceneAssetName, priority, userData, _clock);
        SceneLoader? loader = Loader();
        if (loader is null)
        {
            ManagerEvents.Fire(this, LoadSceneFailureEventArgs.Create(sceneAssetName, "There is no scene loader.", userData));
            return;
        }
        SceneLoadOperation operation;
        try
        {
            operation = loader.LoadSceneAsync(sceneAssetName);
        }
        catch (Exception e)
        {
            ManagerEvents.Fire(this, LoadSceneFailureEventArgs.Create(sceneAssetName, e.Message, userData));
            return;
        }
        // Set before the request enters _loading, because FrameworkUpdate and OnLoadDone
        // dereference Operation without a null check.
        request.Operation = operation;
        _loading.Add(request);
        operation.Completed += _ => OnLoadDone(request);
        // Covers an operation that had already finished when the handler was attached; if the
        // callback runs as well, the Done flag makes the second call return at once.
        if (operation.IsDone) OnLoadDone(request);
    }

    /// <summary>
    /// An int passed as the second argument binds to the other overload and becomes the priority,
    /// not the user data.
    /// </summary>
    public void LoadScene(string sceneAssetName, object? userData) => LoadScene(sceneAssetName, 0, userData);

    /// <summary>Starts unloading a loaded scene; refused with an error when it is not loaded or still loading.</summary>
    public void UnloadScene(string sceneAssetName, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneAssetName);
        if (SceneIsUnloading(sceneAssetName)) { Log.Error($"Scene asset '{sceneAssetName}' is being unloaded."); return; }
        if (SceneIsLoading(sceneAssetName)) { Log.Error($"Scene asset '{sceneAssetName}' is being loaded."); return; }
        if (!SceneIsLoaded(sceneAssetName)) { Log.Error($"Scene asset '{sceneAssetName}' is not loaded yet."); return; }

        SceneLoader? loader = Loader();
        if (loader is null)
        {
            ManagerEvents.Fire(this, UnloadSceneFailureEventArgs.Create(sceneAssetName, "There is no scene loader.", userData));
            return;
        }
        var request = new SceneRequest(sceneAssetName, 0, userData, _clock);
        SceneLoadOperation operation;
        try
        {
            // An exception here leaves the name in _loaded, since the lists change only after the
            // call has returned.
            operation = loader.UnloadSceneAsync(sceneAssetName);
        }
        catch (Exception e)
        {
            ManagerEvents.Fire(this, UnloadSceneFailureEventArgs.Create(sceneAssetName, e.Message, userData));
            return;
        }
        request.Operation = operation;
        // Taken out before the completion check below, as OnUnloadDone adds the name back on
        // failure and would otherwise list it twice.
        _loaded.Remove(sceneAssetName);
        _unloading.Add(request);
        operation.Completed += _ => OnUnloadDone(request);
        if (operation.IsDone) OnUnloadDone(request);
    }

    private void OnLoadDone(SceneRequest request)
    {
        if (request.Done) return;
        request.Done = true;
        _loading.Remove(request);
        SceneLoadOperation op = request.Operation!;
        if (op.Error is { } error)
        {
            ManagerEvents.Fire(this, LoadSceneFailureEventArgs.Create(request.SceneAssetName, error, request.UserData));
            return;
        }
        // The last progress report is always the full one, before the success.
        if (request.LastProgress < 1f) ManagerEvents.Fire(this, LoadSceneUpdateEventArgs.Create(request.SceneAssetName, 1f, request.UserData));
        // Listed before the success event is fired, so SceneIsLoaded is already true when the
        // event goes out.
        _loaded.Add(request.SceneAssetName);
        // With the clock at 12.0 at the request and 12.5 now, Duration is 0.5; a load that ends
        // before the next FrameworkUpdate reports 0.
        ManagerEvents.Fire(this, LoadSceneSuccessEventArgs.Create(request.SceneAssetName, _clock - request.StartClock, request.UserData));
    }

    private void OnUnloadDone(SceneRequest request)
    {
        if (request.Done) return;
        request.Done = true;
        _unloading.Remove(request);
        if (request.Operation!.Error is { } error)
        {
            _loaded.Add(request.SceneAssetName);
            ManagerEvents.Fire(this, UnloadSceneFailureEventArgs.Create(request.SceneAssetName, error, request.UserData));
            return;
        }
        ManagerEvents.Fire(this, UnloadSceneSuccessEventArgs.Create(request.SceneAssetName, request.UserData));
    }

    void IFrameworkUpdatable.FrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        _clock += realElapseSeconds;
        for (int i = 0; i < _loading.Count; i++)
        {
            SceneRequest r = _loading[i];
            float progress = r.Operation!.Progress;
            // Unchanged values send nothing: readings of 0, 0, 0.4, 0.4 give two events. A
            // finished operation is left to OnLoadDone, which sends the closing 1.
            if (progress == r.LastProgress || r.Operation.IsDone) continue;
            r.LastProgress = progress;
            ManagerEvents.Fire(this, LoadSceneUpdateEventArgs.Create(r.SceneAssetName, progress, r.UserData));
        }
    }

    // The world's loader; one is added for the world's asset database when there is none yet.
    private SceneLoader? Loader() => World.GetSystem<SceneLoader>() ?? (World.Assets is not null ? SceneLoader.Of(World) : null);

    /// <summary>
    /// Linear search by exact, case-sensitive name; null means there is no such request.
    /// </summary>
    private static SceneRequest? Find(List<SceneRequest> list, string sceneAssetName)
    {
        foreach (SceneRequest r in list) if (r.SceneAssetName == sceneAssetName) return r;
        return null;
    }

    private static string[] Names(List<SceneRequest> list)
    {
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].SceneAssetName;
        return names;
    }

    /// <summary>
    /// One load or unload from its call to its end; the completion lambda captures it, so the
    /// callback needs no lookup by name.
    /// </summary>
    private sealed class SceneRequest
    {
        public SceneRequest(string sceneAssetName, int priority, object? userData, float startClock)
        {
            SceneAssetName = sceneAssetName;
            Priority = priority;
            UserData = userData;
            StartClock = startClock;
        }

        public readonly string SceneAssetName;
        public readonly int Priority;
        public readonly object? UserData;
        public readonly float StartClock;
        public SceneLoadOperation? Operation;
        /// <summary>
        /// Below the 0 to 1 range, so the first poll differs even from a progress of 0 and is
        /// reported.
        /// </summary>
        public float LastProgress = -1f;
        public bool Done;
    }
}
