using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The resource manager: initialises the packaged assets and loads assets asynchronously through
/// the world's asset database. Every load reports through its callbacks on a later frame, at the
/// framework's asset step; loads asked for in the same frame start in order of priority, higher first.
/// </summary>
public sealed class ResourceComponent : FrameworkComponent, IFrameworkUpdatable, IAssetLoadReceiver
{
    /// <summary>Content setting: the resource mode's name ("Package", "Editor", ...).</summary>
    public string ResourceModeName = nameof(Framework.ResourceMode.Package);

    private readonly List<LoadRequest> _queued = new();
    private readonly List<Completion> _completions = new();
    private readonly Stack<LoadRequest> _spareRequests = new();
    private readonly List<Completion> _delivering = new();
    private readonly List<Action> _initCallbacks = new();
    private readonly List<Action<string>> _initFailureCallbacks = new();
    private Task<List<(string Name, string Problem, bool Refuse)>>? _manifestCheck;
    private int _initReadyFrame = -1;

    /// <summary>Editor mode when the base component asks for it, else the configured mode (package by default).</summary>
    public ResourceMode ResourceMode
    {
        get
        {
            if (BaseComponentSaysEditorMode()) return ResourceMode.Editor;
            return Enum.TryParse(ResourceModeName, ignoreCase: true, out ResourceMode mode) && mode != ResourceMode.Unspecified
                ? mode
                : ResourceMode.Package;
        }
    }

    /// <summary>The resource variant, such as "en-us"; null until set.</summary>
    public string? CurrentVariant { get; private set; }

    /// <summary>Loads asked for but not yet handed to the asset database.</summary>
    public int LoadingAssetCount => _queued.Count + _inFlight;

    private int _inFlight;

    public void SetCurrentVariant(string currentVariant)
    {
        ArgumentException.ThrowIfNullOrEmpty(currentVariant);
        CurrentVariant = currentVariant;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        FrameworkLoop.Register(FrameworkLoop.OrderAssets, this);
    }

    protected override void OnDestroyed() => FrameworkLoop.Unregister(this);

    /// <summary>True when the asset database knows the asset.</summary>
    public bool HasAsset(string assetName) => World.Assets is { } assets && assets.Exists(assetName);

    /// <summary>
    /// Package mode: reads the asset manifest and checks every listed asset against it (it exists, its
    /// length and the SHA-256 of its bytes match); an asset that does not match is logged by name and
    /// refused. The bytes are hashed off the main thread, from the component's first frame on (so they
    /// are long done by now); the callback runs on the next frame with the check applied. A manifest that cannot be read stops here: the callback never
    /// runs and <paramref name="initResourcesFailureCallback"/> gets the reason.
    /// </summary>
    public void InitResources(Action initResourcesCompleteCallback, Action<string>? initResourcesFailureCallback = null)
    {
        ArgumentNullException.ThrowIfNull(initResourcesCompleteCallback);
        if (ResourceMode == ResourceMode.Package)
        {
            string? error = _manifestCheck is null && !_manifestRead ? StartManifestCheck() : _manifestError;
            if (error is not null)
            {
                Log.Error(error);
                InitResourcesError = error;
                if (initResourcesFailureCallback is not null) _initFailureCallbacks.Add(initResourcesFailureCallback);
                _initReadyFrame = World.Time.FrameCount + 1;
                return;
            }
        }
        _initCallbacks.Add(initResourcesCompleteCallback);
        _initReadyFrame = World.Time.FrameCount + 1;
    }

    /// <summary>Why the resources could not be initialised (an unreadable manifest), or null.</summary>
    public string? InitResourcesError { get; private set; }

    // In package mode the check starts as soon as the services exist, so that the hashing is long
    // done when start-up asks for it; its outcome still lands at the frame InitResources gives.
    protected override void OnFirstFrame()
    {
        if (ResourceMode == ResourceMode.Package && !_manifestRead) _manifestError = StartManifestCheck();
    }

    private bool _manifestRead;
    private string? _manifestError;

    // Reads the manifest now and hashes the listed files on the thread pool; null, or why it cannot.
    private string? StartManifestCheck()
    {
        _manifestRead = true;
        AssetDatabase? assets = World.Assets;
        if (assets is null) return "Can not init resources: there is no asset database.";
        if (!assets.Exists(AssetManifest.AssetName)) return $"Can not init resources: the asset manifest '{AssetManifest.AssetName}' is missing.";
        AssetManifest manifest;
        try
        {
            manifest = AssetManifest.Parse(assets.ReadText(AssetManifest.AssetName));
        }
        catch (Exception e) when (e is ContentException or FormatException or System.Text.Json.JsonException)
        {
            return $"Can not init resources: the asset manifest can not be read ({e.Message}).";
        }
        var files = new List<(AssetManifestEntry Entry, string? Path)>(manifest.Entries.Count);
        foreach (AssetManifestEntry entry in manifest.Entries)
            files.Add((entry, assets.Exists(entry.Name) ? assets.GetFullPath(entry.Name) : null));
        _manifestCheck = Task.Run(() => CheckFiles(files));
        return null;
    }

    // Off the main thread: one problem per asset that is missing or differs, in manifest order.
    private static List<(string Name, string Problem, bool Refuse)> CheckFiles(List<(AssetManifestEntry Entry, string? Path)> files)
    {
        // One background thread is enough (the whole content hashes in some milliseconds) and leaves
        // the other cores to the frame.
        var problems = new (string Name, string Problem, bool Refuse)?[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            (AssetManifestEntry entry, string? path) = files[i];
            try
            {
                if (path is null || !File.Exists(path)) problems[i] = (entry.Name, $"Asset '{entry.Name}' of the asset manifest is missing{(path is null ? "" : $" (looked for '{path}')")}.", false);
                else if (AssetManifest.LengthOf(path) is long length && length != entry.Length)
                    problems[i] = (entry.Name, $"Asset '{entry.Name}' ('{path}') is {length} bytes, not the {entry.Length} of the asset manifest; it is refused.", true);
                else if (AssetManifest.HashOf(path) is { } hash && hash != entry.Sha256)
                    problems[i] = (entry.Name, $"Asset '{entry.Name}' ('{path}') has the SHA-256 {hash}, not the {entry.Sha256} of the asset manifest; it is refused.", true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems[i] = (entry.Name, $"Asset '{entry.Name}' ('{path}') can not be read to check it against the asset manifest ({e.Message}); it is refused.", true);
            }
        }
        var found = new List<(string Name, string Problem, bool Refuse)>();
        foreach (var p in problems) if (p is { } problem) found.Add(problem);
        return found;
    }

    // On the main thread, on the frame after the check began (waiting there for the hashing if it is
    // not done yet, so start-up takes the same frames on any machine): log and refuse what does not match.
    private void ApplyManifestCheck()
    {
        if (_manifestCheck is null) return;
        List<(string Name, string Problem, bool Refuse)> problems;
        try { problems = _manifestCheck.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            problems = new() { ("", $"Can not check the assets against the asset manifest: {e.Message}", false) };
        }
        _manifestCheck = null;
        foreach ((string name, string problem, bool refuse) in problems)
        {
            Log.Error(problem);
            if (refuse) World.Assets?.Refuse(name, problem);
        }
    }

    /// <summary>
    /// Loads an asset of <paramref name="assetType"/>. On a later frame the success callback gets the
    /// asset, or the failure callback an error message (a missing asset fails; nothing is thrown).
    /// </summary>
    public void LoadAsset(string assetName, Type assetType, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(loadAssetCallbacks);
        LoadRequest request = _spareRequests.Count > 0 ? _spareRequests.Pop() : new LoadRequest();
        (request.AssetName, request.AssetType, request.Priority, request.Callbacks, request.UserData) =
            (assetName, assetType, priority, loadAssetCallbacks, userData);
        // Keep the queue sorted by priority, higher first, and in asking order among equals.
        int at = _queued.Count;
        while (at > 0 && _queued[at - 1].Priority < priority) at--;
        _queued.Insert(at, request);
    }

    public void LoadAsset(string assetName, Type assetType, LoadAssetCallbacks loadAssetCallbacks, object? userData = null) =>
        LoadAsset(assetName, assetType, 0, loadAssetCallbacks, userData);

    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData = null) =>
        LoadAsset(assetName, typeof(object), priority, loadAssetCallbacks, userData);

    void IFrameworkUpdatable.FrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        int frame = World.Time.FrameCount;
        if (_initFailureCallbacks.Count > 0 && frame >= _initReadyFrame)
        {
            Action<string>[] failures = _initFailureCallbacks.ToArray();
            _initFailureCallbacks.Clear();
            foreach (Action<string> failure in failures)
            {
                try { failure(InitResourcesError ?? ""); }
                catch (Exception e) { FaultLog.ReportFor(this, "Init resources failure callback", e); }
            }
        }
        if (_initCallbacks.Count > 0 && frame >= _initReadyFrame)
        {
            ApplyManifestCheck();
            Action[] callbacks = _initCallbacks.ToArray();
            _initCallbacks.Clear();
            foreach (Action callback in callbacks)
            {
                try { callback(); }
                catch (Exception e) { Log.Error($"Init resources callback failed: {e}"); }
            }
        }

        Deliver(frame);

        if (_queued.Count > 0)
        {
            AssetDatabase? assets = World.Assets;
            // A missing asset is left to the database too, so that every outcome keeps the priority order.
            for (int i = 0; i < _queued.Count; i++)
            {
                LoadRequest request = _queued[i];
                if (assets is null) Fail(request, "There is no asset database.", frame + 1);
                else Start(assets, request, frame);
            }
            _queued.Clear();
        }
    }

    private void Start(AssetDatabase assets, LoadRequest request, int frame)
    {
        _inFlight++;
        try
        {
            assets.LoadAsync(request.AssetName, request.AssetType, this, request);
        }
        catch (Exception e)
        {
            _inFlight--;
            Fail(request, e.Message, frame + 1);
        }
    }

    void IAssetLoadReceiver.OnAssetLoaded(string assetName, object? asset, string? error, float duration, object? state)
    {
        _inFlight--;
        _completions.Add(new Completion((LoadRequest)state!, asset, error, duration, World.Time.FrameCount));
    }

    private void Fail(LoadRequest request, string error, int readyFrame) =>
        _completions.Add(new Completion(request, null, error, 0f, readyFrame));

    private void Deliver(int frame)
    {
        if (_completions.Count == 0) return;
        _delivering.Clear();
        for (int i = _completions.Count - 1; i >= 0; i--)
        {
            if (_completions[i].ReadyFrame > frame) continue;
            _delivering.Add(_completions[i]);
            _completions.RemoveAt(i);
        }
        // Collected backwards; report in completion order.
        for (int i = _delivering.Count - 1; i >= 0; i--)
        {
            Completion c = _delivering[i];
            LoadRequest r = c.Request;
            try
            {
                if (c.Error is null && c.Asset is not null)
                {
                    r.Callbacks.LoadAssetSuccessCallback(r.AssetName, c.Asset, c.Duration, r.UserData);
                }
                else
                {
                    string message = c.Error ?? $"Asset '{r.AssetName}' loaded as nothing.";
                    if (r.Callbacks.LoadAssetFailureCallback is { } failure) failure(r.AssetName, message, r.UserData);
                    else Log.Error($"Can not load asset '{r.AssetName}' with error message '{message}'.");
                }
            }
            catch (Exception e)
            {
                // A failing callback must not stop the other completions of the frame.
                Log.Error($"Load asset callback of '{r.AssetName}' failed: {e}");
            }
            // Delivered: the request serves a later load.
            (r.Callbacks, r.UserData) = (null!, null);
            _spareRequests.Push(r);
        }
        _delivering.Clear();
    }

    private static bool BaseComponentSaysEditorMode() => FrameworkComponents.Get<BaseComponent>() is { EditorResourceMode: true };

    // Reused once delivered: a load during play makes no garbage of its own.
    private sealed class LoadRequest
    {
        public string AssetName = "";
        public Type AssetType = typeof(object);
        public int Priority;
        public LoadAssetCallbacks Callbacks = null!;
        public object? UserData;
    }

    private readonly record struct Completion(LoadRequest Request, object? Asset, string? Error, float Duration, int ReadyFrame);
}
