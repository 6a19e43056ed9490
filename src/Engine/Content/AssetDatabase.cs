using System.Diagnostics;

namespace KTGF.Engine;

/// <summary>
/// Maps asset names ("Assets/GameMain/…", forward slashes, relative to <see cref="RootDirectory"/>)
/// to files and loads them as typed assets, cached per name and type. Built in: <see cref="TextAsset"/>,
/// string and byte[] for any file, <see cref="Template"/> for ".template", and settings classes for
/// ".asset"; other modules add loaders with <see cref="RegisterLoader"/>. A load as <c>object</c>
/// picks the type from the extension (<see cref="RegisterExtension"/>); each file yields one instance. Asynchronous loads
/// complete in <see cref="OnFrame"/> of a later frame, never inside the call.
/// </summary>
public sealed class AssetDatabase : IFrameSystem
{
    private readonly Dictionary<(string, Type), object> _cache = new();
    private readonly Dictionary<Type, Func<AssetDatabase, string, object>> _loaders = new();
    private readonly HashSet<(string, Type)> _loading = new();
    private readonly Dictionary<string, Type> _extensions = new(StringComparer.OrdinalIgnoreCase)
    {
        [".template"] = typeof(Template),
        [".mat"] = typeof(Material),
        [".png"] = typeof(Texture),
        [".obj"] = typeof(Mesh),
    };
    private readonly Dictionary<string, string> _refused = new(StringComparer.Ordinal);
    private readonly List<Request> _requests = new();
    private readonly List<Request> _due = new();
    private FrameGate _gate;

    /// <param name="rootDirectory">The folder that holds "Assets/" (the repository's assets/ folder).</param>
    public AssetDatabase(string rootDirectory)
    {
        RootDirectory = Path.GetFullPath(rootDirectory);
    }

    public string RootDirectory { get; }

    /// <summary>Asynchronous loads not yet completed.</summary>
    public int PendingCount => _requests.Count;

    /// <summary>Walks up from <paramref name="startDirectory"/> to a folder holding assets/Assets/GameMain and returns that assets folder.</summary>
    public static string? FindRoot(string startDirectory)
    {
        for (DirectoryInfo? dir = new(Path.GetFullPath(startDirectory)); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Assets", "GameMain"))) return candidate;
        }
        return null;
    }

    /// <summary>Null when the name is acceptable, else why not: names are relative, use '/', and never leave the root.</summary>
    public static string? CheckName(string assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return "the asset name is empty";
        if (assetName.Contains('\\')) return "asset names use '/', not '\\'";
        if (assetName.Contains('\0') || assetName.Contains(':')) return "the asset name holds an invalid character";
        if (assetName[0] == '/' || Path.IsPathRooted(assetName)) return "asset names are relative to the assets folder";
        foreach (string part in assetName.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return $"the asset name has an empty, '.' or '..' segment";
        return null;
    }

    public bool Exists(string assetName) => CheckName(assetName) is null && File.Exists(Combine(assetName));

    /// <summary>The file of an asset name; throws <see cref="ArgumentException"/> for names that are refused.</summary>
    public string GetFullPath(string assetName)
    {
        string? problem = CheckName(assetName);
        if (problem is not null) throw new ArgumentException($"'{assetName}': {problem}", nameof(assetName));
        return Combine(assetName);
    }

    private string Combine(string assetName)
    {
        string full = Path.GetFullPath(Path.Combine(RootDirectory, assetName));
        // Belt and braces: whatever the checks above missed must still land inside the root.
        if (!full.StartsWith(RootDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{assetName}' is outside the assets folder", nameof(assetName));
        return full;
    }

    /// <summary>Every file under the root as an asset name, sorted.</summary>
    public IReadOnlyList<string> AllAssetNames()
    {
        var names = new List<string>();
        if (!Directory.Exists(RootDirectory)) return names;
        foreach (string file in Directory.EnumerateFiles(RootDirectory, "*", SearchOption.AllDirectories))
            names.Add(Path.GetRelativePath(RootDirectory, file).Replace(Path.DirectorySeparatorChar, '/'));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// Refuses every later load of the asset, with <paramref name="reason"/> as the error (a file that
    /// does not match what was shipped); anything of it already cached is dropped.
    /// </summary>
    public void Refuse(string assetName, string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        _refused[assetName] = reason;
        Unload(assetName);
    }

    public bool IsRefused(string assetName) => _refused.ContainsKey(assetName);

    private void ThrowIfRefused(string assetName)
    {
        if (_refused.Count > 0 && _refused.TryGetValue(assetName, out string? reason))
            throw new ContentException(assetName, ContentException.WholeFile, reason);
    }

    /// <summary>Adds (or replaces) the loader for assets requested as <paramref name="assetType"/>.</summary>
    public void RegisterLoader(Type assetType, Func<AssetDatabase, string, object> loader) => _loaders[assetType] = loader;

    /// <summary>
    /// Files with this extension (".mat") requested as <c>object</c> load as <paramref name="assetType"/>, so a
    /// load by name alone yields the same instance as a typed load. Materials, textures and meshes are mapped.
    /// </summary>
    public void RegisterExtension(string extension, Type assetType) => _extensions[extension] = assetType;

    public T Load<T>(string assetName) where T : class => (T)Load(assetName, typeof(T));

    /// <summary>Loads now, or returns the cached asset. Throws <see cref="ContentException"/> when the file is missing or refused.</summary>
    public object Load(string assetName, Type assetType)
    {
        ThrowIfRefused(assetName);
        var key = (assetName, assetType);
        if (_cache.TryGetValue(key, out object? cached)) return cached;
        if (_warm is not null && TakeWarm(key, wait: false, out object? warm))
        {
            _cache[key] = warm;
            return warm;
        }
        string? problem = CheckName(assetName);
        if (problem is not null) throw new ContentException(assetName, ContentException.WholeFile, problem);
        if (!File.Exists(Combine(assetName))) throw new ContentException(assetName, ContentException.WholeFile, "asset not found");

        // One instance per file: an untyped load goes through the typed one, a typed settings load through the untyped one.
        string extension = Path.GetExtension(assetName);
        Type? via = null;
        if (assetType == typeof(object))
        {
            if (_extensions.TryGetValue(extension, out Type? mapped) && (mapped == typeof(Template) || _loaders.ContainsKey(mapped))) via = mapped;
        }
        else if (extension == ".asset" && !_loaders.ContainsKey(assetType) && IsSettingsRequest(assetType)) via = typeof(object);
        if (via is not null)
        {
            object shared = Load(assetName, via);
            if (!assetType.IsInstanceOfType(shared))
                throw new ContentException(assetName, ContentException.WholeFile, $"the asset is a {shared.GetType().FullName}, not a {assetType.FullName}");
            _cache[key] = shared;
            return shared;
        }

        if (!_loading.Add(key)) throw new ContentException(assetName, ContentException.WholeFile, "the asset refers to itself");
        try
        {
            object asset = LoadUncached(assetName, assetType, extension);
            if (!assetType.IsInstanceOfType(asset))
                throw new ContentException(assetName, ContentException.WholeFile, $"the asset is a {asset.GetType().FullName}, not a {assetType.FullName}");
            _cache[key] = asset;
            return asset;
        }
        catch (ContentException) { throw; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or FormatException or NotSupportedException)
        {
            throw new ContentException(assetName, ContentException.WholeFile, e.Message, e);
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    private static bool IsSettingsRequest(Type t) =>
        (t.IsClass || t.IsInterface) && t != typeof(string) && t != typeof(byte[]) && t != typeof(TextAsset) && t != typeof(Template)
        && !typeof(Behaviour).IsAssignableFrom(t);

    private object LoadUncached(string assetName, Type assetType, string extension)
    {
        if (_loaders.TryGetValue(assetType, out Func<AssetDatabase, string, object>? loader)) return loader(this, assetName);
        if (assetType == typeof(TextAsset)) return new TextAsset(assetName, ReadBytes(assetName));
        if (assetType == typeof(string)) return ReadText(assetName);
        if (assetType == typeof(byte[])) return ReadBytes(assetName);
        if (assetType == typeof(Template)) return Template.Parse(assetName, ReadText(assetName), this);
        if (assetType == typeof(object))
            return extension == ".asset" ? SettingsAsset.Load(this, assetName, ReadText(assetName)) : new TextAsset(assetName, ReadBytes(assetName));
        throw new ContentException(assetName, ContentException.WholeFile, $"no loader for assets of type {assetType.FullName}");
    }

    /// <summary>The file's bytes, for loaders.</summary>
    public byte[] ReadBytes(string assetName)
    {
        string? problem = CheckName(assetName);
        if (problem is not null) throw new ContentException(assetName, ContentException.WholeFile, problem);
        ThrowIfRefused(assetName);
        string path = Combine(assetName);
        if (!File.Exists(path)) throw new ContentException(assetName, ContentException.WholeFile, "asset not found");
        return File.ReadAllBytes(path);
    }

    /// <summary>The file as UTF-8 text, for loaders.</summary>
    public string ReadText(string assetName) => TextAsset.Decode(ReadBytes(assetName));

    /// <summary>Drops every cached asset of this name; the next load reads the file again.</summary>
    public void Unload(string assetName)
    {
        if (_warm is not null)
            lock (_warmLock)
                foreach ((string, Type) key in _warm.Keys)
                    if (key.Item1 == assetName) _warm.Remove(key);
        List<(string, Type)>? drop = null;
        foreach ((string, Type) key in _cache.Keys)
            if (key.Item1 == assetName) (drop ??= new()).Add(key);
        if (drop is null) return;
        foreach ((string, Type) key in drop) _cache.Remove(key);
    }

    // ---- prefetch: known assets read and parsed on a worker thread while the program starts ----

    private readonly object _warmLock = new();
    private Dictionary<(string, Type), object>? _warm;
    private HashSet<(string, Type)>? _warmPlanned;
    private bool _warmFinished;

    /// <summary>
    /// Starts reading and parsing <paramref name="scenes"/> (as checked scene documents) and then
    /// <paramref name="assets"/> on a worker thread, through a twin of this database with the same
    /// loaders; the loads asked for later find them ready. Nothing is reported from the worker: an
    /// asset it fails on is simply loaded again, and its error reported, when it is asked for. Call it
    /// after every loader is registered.
    /// </summary>
    public void Prefetch(IReadOnlyList<string> scenes, IReadOnlyList<(string Name, Type Type)> assets)
    {
        if (_warm is not null) return;
        var twin = new AssetDatabase(RootDirectory);
        foreach (KeyValuePair<Type, Func<AssetDatabase, string, object>> loader in _loaders) twin._loaders[loader.Key] = loader.Value;
        foreach (KeyValuePair<string, Type> ext in _extensions) twin._extensions[ext.Key] = ext.Value;
        var plan = new List<(string, Type)>();
        foreach (string scene in scenes) plan.Add((scene, typeof(ContentDocument)));
        foreach ((string Name, Type Type) a in assets) plan.Add((a.Name, a.Type));
        _warm = new Dictionary<(string, Type), object>();
        _warmPlanned = new HashSet<(string, Type)>(plan);
        var worker = new Thread(() => Warm(twin, plan)) { IsBackground = true, Name = "asset prefetch" };
        worker.Start();
    }

    private void Warm(AssetDatabase twin, List<(string Name, Type Type)> plan)
    {
        try
        {
            foreach ((string name, Type type) in plan)
            {
                try
                {
                    if (type == typeof(ContentDocument))
                        twin._cache[(name, type)] = ContentDocument.Parse(name, twin.ReadText(name), template: false, twin);
                    else twin.Load(name, type);
                }
                catch (Exception) when (!Environment.HasShutdownStarted)
                {
                    // Loaded again on the main thread when asked for; that load reports the problem.
                }
                lock (_warmLock)
                {
                    foreach (KeyValuePair<(string, Type), object> e in twin._cache) _warm!.TryAdd(e.Key, e.Value);
                    Monitor.PulseAll(_warmLock);
                }
            }
        }
        finally
        {
            lock (_warmLock)
            {
                _warmFinished = true;
                Monitor.PulseAll(_warmLock);
            }
        }
    }

    /// <summary>Waits until the prefetch has read everything it was given (tools and tests); false on time-out or when none runs.</summary>
    public bool WaitForPrefetch(TimeSpan timeout)
    {
        if (_warm is null) return false;
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_warmLock)
        {
            while (!_warmFinished)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_warmLock, (int)Math.Min(left, 100));
            }
        }
        return true;
    }

    /// <summary>Takes a prefetched asset; with <paramref name="wait"/> a planned one still being read is waited for.</summary>
    private bool TakeWarm((string, Type) key, bool wait, out object asset)
    {
        lock (_warmLock)
        {
            while (true)
            {
                if (_warm!.Remove(key, out asset!)) return true;
                if (!wait || _warmFinished || !_warmPlanned!.Contains(key)) return false;
                Monitor.Wait(_warmLock, 100);
            }
        }
    }

    /// <summary>The prefetched, checked document of a scene, once (later loads parse the file again); null when none was prefetched.</summary>
    internal ContentDocument? TakePrefetchedScene(string sceneAssetName) =>
        _warm is not null && TakeWarm((sceneAssetName, typeof(ContentDocument)), wait: true, out object doc) ? (ContentDocument)doc : null;

    /// <summary>Starts a load; <paramref name="done"/> is called on a later frame with the asset or the error.</summary>
    public void LoadAsync(string assetName, Type assetType, Action<AssetLoadResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _requests.Add(new Request(assetName, assetType, done, null, null, Stopwatch.GetTimestamp(), _gate.Stamp()));
    }

    /// <summary>
    /// Starts a load like <see cref="LoadAsync(string, Type, Action{AssetLoadResult})"/>, with the outcome
    /// handed to <paramref name="receiver"/> as plain values along with <paramref name="state"/>: a service
    /// that loads during play makes no garbage per load.
    /// </summary>
    public void LoadAsync(string assetName, Type assetType, IAssetLoadReceiver receiver, object? state)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        _requests.Add(new Request(assetName, assetType, null, receiver, state, Stopwatch.GetTimestamp(), _gate.Stamp()));
    }

    /// <summary>Completes the loads requested before this frame.</summary>
    public void OnFrame(World world)
    {
        if (!_gate.Begin(world) || _requests.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < _requests.Count; i++)
        {
            Request r = _requests[i];
            if (_gate.Due(r.Stamp)) _due.Add(r);
            else _requests[kept++] = r;
        }
        if (_due.Count == 0) return;
        _requests.RemoveRange(kept, _requests.Count - kept);
        foreach (Request r in _due)
        {
            object? asset = null;
            string? error = null;
            try { asset = Load(r.AssetName, r.AssetType); }
            catch (ContentException e) { error = e.Message; }
            float duration = (float)Stopwatch.GetElapsedTime(r.Started).TotalSeconds;
            try
            {
                if (r.Receiver is not null) r.Receiver.OnAssetLoaded(r.AssetName, asset, error, duration, r.State);
                else r.Done!(new AssetLoadResult(r.AssetName, asset, error, duration));
            }
            catch (Exception e) { Log.Error($"Asset load callback for '{r.AssetName}' failed: {e}"); }
        }
        _due.Clear();
    }

    private readonly record struct Request(string AssetName, Type AssetType, Action<AssetLoadResult>? Done,
        IAssetLoadReceiver? Receiver, object? State, long Started, int Stamp);
}
