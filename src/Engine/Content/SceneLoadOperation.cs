namespace KTGF.Engine;

/// <summary>A scene load or unload in progress. <see cref="Completed"/> fires once, on the frame it finishes (at once if subscribed later).</summary>
public sealed class SceneLoadOperation
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneAssetName, bool isUnload, int stamp)
    {
        SceneAssetName = sceneAssetName;
        IsUnload = isUnload;
        Stamp = stamp;
    }

    public string SceneAssetName { get; }

    public bool IsUnload { get; }

    /// <summary>0 when queued, rising to 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>Why the operation failed; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The loaded (or unloaded) scene; null when a load failed.</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneLoadOperation>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    // Loader state.
    internal int Stamp;
    internal int Stage;
    internal ContentDocument? Document;
    internal ContentBuilder? Builder;

    internal void Finish(string? error)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        Action<SceneLoadOperation>? handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (Action<SceneLoadOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Error($"Scene operation handler for '{SceneAssetName}' failed: {e}"); }
        }
    }

    public override string ToString() => $"{(IsUnload ? "unload" : "load")} {SceneAssetName} {Progress:P0}{(Error is null ? "" : " failed")}";
}
