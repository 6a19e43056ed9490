using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The resource manager: initialises the packaged assets and loads assets asynchronously through
/// the world's asset database. Every load reports through its callbacks on a later frame, at the
/// framework's asset step; loads asked for in the same frame start in order of priority, higher first.
/// </summary>
public sealed class ResourceComponent : FrameworkComponent, IFrameworkUpdatable
{
    /// <summary>Content setting: the resource mode's name ("Package", "Editor", ...).</summary>
    public string ResourceModeName = nameof(Framework.ResourceMode.Package);

    private readonly List<LoadRequest> _queued = new();
    private readonly List<Completion> _completions = new();
    private readonly List<Completion> _delivering = new();
    private readonly List<Action> _initCallbacks = new();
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
    /// Package mode: reads the asset manifest and checks that every listed asset exists, logging an
    /// error for each that does not. The callback runs on a later frame either way.
    /// </summary>
    public void InitResources(Action initResourcesCompleteCallback)
    {
        ArgumentNullException.ThrowIfNull(initResourcesCompleteCallback);
        if (ResourceMode == ResourceMode.Package) CheckManifest();
        _initCallbacks.Add(initResourcesCompleteCallback);
        _initReadyFrame = World.Time.FrameCount + 1;
    }

    private void CheckManifest()
    {
        AssetDatabase? assets = World.Assets;
        if (assets is null) { Log.Error("Can not init resources: there is no asset database."); return; }
        if (!assets.Exists(AssetManifest.AssetName)) { Log.Error($"Can not init resources: the asset manifest '{AssetManifest.AssetName}' is missing."); return; }
        AssetManifest manifest;
        try
        {
            manifest = AssetManifest.Parse(assets.ReadText(AssetManifest.AssetName));
        }
        catch (Exception e) when (e is ContentException or FormatException or System.Text.Json.JsonException)
        {
            Log.Error($"Can not init resources: the asset manifest can not be read ({e.Message}).");
            return;
        }
        foreach (AssetManifestEntry entry in manifest.Entries)
            if (!assets.Exists(entry.Name)) Log.Error($"Asset '{entry.Name}' of the asset manifest is missing.");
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
        var request = new LoadRequest(assetName, assetType, priority, loadAssetCallbacks, userData);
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
        if (_initCallbacks.Count > 0 && frame >= _initReadyFrame)
        {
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
            assets.LoadAsync(request.AssetName, request.AssetType, result =>
            {
                _inFlight--;
                _completions.Add(new Completion(request, result.Asset, result.Error, result.Duration, World.Time.FrameCount));
            });
        }
        catch (Exception e)
        {
            _inFlight--;
            Fail(request, e.Message, frame + 1);
        }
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
        }
        _delivering.Clear();
    }

    private static bool BaseComponentSaysEditorMode() => FrameworkComponents.Get<BaseComponent>() is { EditorResourceMode: true };

    private sealed record LoadRequest(string AssetName, Type AssetType, int Priority, LoadAssetCallbacks Callbacks, object? UserData);

    private readonly record struct Completion(LoadRequest Request, object? Asset, string? Error, float Duration, int ReadyFrame);
}
