/*
 * Turns requests for level scenes into calls on GameEntry.Scene and the loader's events back into
 * calls to subscribers. Each request passes one of three records as user data; the event returns
 * it, and its SceneType picks the branch that handles the result. A load that has to wait leaves
 * only a path and a waiting state in the play record, and the success handler of the unload or
 * preload starts it again through Load. Subscribers are called one by one from a copied list, so
 * an exception in one is reported and the others still run.
 */
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Puts level scenes on top of the launcher scene through the framework scene loader. It keeps one
/// record for the played scene, one for a preload and one for an unload, and queues a load behind a
/// running unload or preload.
/// </summary>
public class LevelSceneManager : SingletonBehaviour<LevelSceneManager>
{
    /// <summary>
    /// Handlers are called in the order they were added. One added twice is called twice, and each
    /// removal takes out a single entry.
    /// </summary>
    private readonly List<LevelSceneLoadHandler> OnLevelSceneLoadEvent = new();
    private readonly List<LevelSceneLoadHandler> OnLevelSceneUnLoadEvent = new();
    private readonly List<LevelSceneLoadHandler> OnLevelScenePreloadEvent = new();
    private readonly List<LevelSceneLoadUpateHandler> OnLevelSceneLoadUpdateEvent = new();
    private readonly List<LevelSceneLoadFailureHandler> OnLevelSceneLoadFailureEvent = new();

    /// <summary>
    /// These instances are reused for every request of their kind, so a new request overwrites the
    /// path and state of the one before it.
    /// </summary>
    private readonly LevelSceneInfo _playScene = new(LevelSceneType.SimpleLoad);
    private readonly LevelSceneInfo _preloadScene = new(LevelSceneType.Preload);
    private readonly LevelSceneInfo _unloadScene = new(LevelSceneType.Unload);

    // Notifications are sent over a copy so that subscribers may remove themselves while called; one
    // copy per nesting depth, since a subscriber may load a preloaded scene (and so notify) from inside one.
    private readonly List<List<LevelSceneLoadHandler>> _loadScratch = new();
    private readonly List<List<LevelSceneLoadUpateHandler>> _updateScratch = new();
    private readonly List<LevelSceneLoadFailureHandler> _failureScratch = new();
    /// <summary>
    /// Index of the scratch list the next notification takes, 0 when none is running. Load, unload
    /// and preload notifications share this counter; progress has its own because its handlers are
    /// of another type.
    /// </summary>
    private int _loadDepth;
    private int _updateDepth;

    /// <summary>The three request records (read-only views for diagnostics and tests).</summary>
    public LevelSceneInfo PlayScene => _playScene;
    public LevelSceneInfo PreloadScene => _preloadScene;
    public LevelSceneInfo UnloadScene => _unloadScene;

    protected override void OnCreate()
    {
        // Results arrive only as events, so the subscriptions are made here, before a request can
        // be sent through this object.
        base.OnCreate();
        EventComponent events = GameEntry.Event;
        events.Subscribe(LoadSceneSuccessEventArgs.EventId, OnLoadSceneSuccess);
        events.Subscribe(LoadSceneFailureEventArgs.EventId, OnLoadSceneFailure);
        events.Subscribe(LoadSceneUpdateEventArgs.EventId, OnLoadSceneUpdate);
        events.Subscribe(UnloadSceneSuccessEventArgs.EventId, OnUnloadSceneSuccess);
    }

    public void AddLevelSceneLoadHandler(LevelSceneLoadHandler handler) => OnLevelSceneLoadEvent.Add(handler);
    public void RemoveLevelSceneLoadHandler(LevelSceneLoadHandler handler) => OnLevelSceneLoadEvent.Remove(handler);
    public void AddLevelSceneUnLoadHandler(LevelSceneLoadHandler handler) => OnLevelSceneUnLoadEvent.Add(handler);
    public void RemoveLevelSceneUnLoadHandler(LevelSceneLoadHandler handler) => OnLevelSceneUnLoadEvent.Remove(handler);
    public void AddLevelScenePreloadHandler(LevelSceneLoadHandler handler) => OnLevelScenePreloadEvent.Add(handler);
    public void RemoveLevelScenePreloadHandler(LevelSceneLoadHandler handler) => OnLevelScenePreloadEvent.Remove(handler);
    public void AddLevelSceneLoadUpdateHandler(LevelSceneLoadUpateHandler handler) => OnLevelSceneLoadUpdateEvent.Add(handler);
    public void RemoveLevelSceneLoadUpdateHandler(LevelSceneLoadUpateHandler handler) => OnLevelSceneLoadUpdateEvent.Remove(handler);

    /// <summary>Subscribes to the failure of a play or preload scene load (the scene and the reason).</summary>
    public void AddLevelSceneLoadFailureHandler(LevelSceneLoadFailureHandler handler) => OnLevelSceneLoadFailureEvent.Add(handler);
    public void RemoveLevelSceneLoadFailureHandler(LevelSceneLoadFailureHandler handler) => OnLevelSceneLoadFailureEvent.Remove(handler);

    /// <summary>Loads a scene for play, queued behind a running unload or preload.</summary>
    public void Load(string path, object? userData = null)
    {
        // A running unload is checked first, even when the wanted scene is already preloaded. A
        // further Load during the same unload replaces the queued path, so the last one wins.
        if (_unloadScene.State == LevelSceneState.UnLoading)
        {
            _playScene.path = path;
            _playScene.State = LevelSceneState.WaitingForUnload;
            return;
        }
        // A scene other than the preloaded one goes straight to the loader, and the preload record
        // stays as it is.
        if (path != _preloadScene.path)
        {
            InternalLoad(path);
            return;
        }
        // No second request is sent for a scene already on its way. When the preload succeeds,
        // OnLoadSceneSuccess calls Load again, which then finds the record Loaded and takes the
        // branch below.
        if (_preloadScene.State == LevelSceneState.Loading)
        {
            _playScene.path = _preloadScene.path;
            _playScene.State = LevelSceneState.WaitingForPreload;
            return;
        }
        // The scene is already in, so no loader event will follow and subscribers are called from
        // within this call. The preload record is freed afterwards, which sends a later Load of
        // this path to the loader.
        if (_preloadScene.State == LevelSceneState.Loaded)
        {
            CallbackLoad(path, userData);
            _preloadScene.path = string.Empty;
            _preloadScene.State = LevelSceneState.None;
        }
    }

    /// <summary>Loads a scene ahead of time.</summary>
    public void Prelaod(string path, object? userData = null)
    {
        // A scene that is already loaded leaves the preload record untouched and notifies nobody.
        if (GameEntry.Scene.SceneIsLoaded(path)) return;
        _preloadScene.path = path;
        _preloadScene.State = LevelSceneState.Loading;
        _preloadScene.UserData = userData;
        GameEntry.Scene.LoadScene(path, Constant.AssetPriority.SceneAsset, _preloadScene);
    }

    public void Unload(string path, object? userData = null)
    {
        _unloadScene.path = path;
        // The state is set before the loader is called, so a Load made right after Unload is
        // queued until OnUnloadSceneSuccess runs.
        _unloadScene.State = LevelSceneState.UnLoading;
        _unloadScene.UserData = userData;
        GameEntry.Scene.UnloadScene(path, _unloadScene);
    }

    private void InternalLoad(string path)
    {
        // The record is filled before the loader gets it, because the event handlers read the
        // record and not the arguments of this call.
        _playScene.path = path;
        _playScene.State = LevelSceneState.Loading;
        _playScene.UserData = null;
        GameEntry.Scene.LoadScene(path, Constant.AssetPriority.SceneAsset, _playScene);
    }

    private void CallbackLoad(string sceneAssetName, object? userData)
    {
        Log.Debug("Level Load");
        Notify(OnLevelSceneLoadEvent, sceneAssetName, userData);
    }

    private void Notify(List<LevelSceneLoadHandler> handlers, string sceneAssetName, object? userData)
    {
        // The pool grows by one list when a new depth is first reached, and that list is reused
        // afterwards. The first notification takes list 0 and raises the depth to 1; one sent from
        // inside it takes list 1, and the depth then falls back to 1 and to 0.
        if (_loadDepth == _loadScratch.Count) _loadScratch.Add(new List<LevelSceneLoadHandler>());
        List<LevelSceneLoadHandler> snapshot = _loadScratch[_loadDepth++];
        snapshot.AddRange(handlers);
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                LevelSceneLoadHandler h = snapshot[i];
                // A handler removed by an earlier one in this round is skipped. One added during
                // the round is not in the copy and is first called at the next notification.
                if (!handlers.Contains(h)) continue;
                try { h(sceneAssetName, userData); }
                catch (Exception e) { World.Faults.Report("Level scene notification", h, e); }
            }
        }
        finally
        {
            // Runs however the loop ends. A nested notification finishes before the outer one
            // continues, so lowering the depth releases exactly the list taken above.
            snapshot.Clear();
            _loadDepth--;
        }
    }

    private void OnLoadSceneSuccess(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneSuccessEventArgs)e;
        // Scene loads requested elsewhere with other user data raise the same event and are passed
        // over here.
        if (ne.UserData is not LevelSceneInfo info) return;
        if (info.SceneType == LevelSceneType.Preload)
        {
            // The record still reads Loading during these calls. A subscriber that calls Load for
            // this scene therefore marks the play record WaitingForPreload, and the check below
            // picks it up.
            Notify(OnLevelScenePreloadEvent, ne.SceneAssetName, _preloadScene.UserData);
            _preloadScene.UserData = null;
            // Has to come before the Load below: with the state still Loading, Load would only
            // queue the scene again, and no further event would release it.
            _preloadScene.State = LevelSceneState.Loaded;
            if (_playScene.path == ne.SceneAssetName && _playScene.State == LevelSceneState.WaitingForPreload)
                Load(ne.SceneAssetName);
        }
        else if (info.SceneType == LevelSceneType.SimpleLoad)
        {
            // Subscribers run while the play record still reads Loading; it becomes Loaded once
            // they have returned.
            CallbackLoad(ne.SceneAssetName, _playScene.UserData);
            _playScene.State = LevelSceneState.Loaded;
            _playScene.UserData = null;
        }
    }

    // Mend of the silent failure: the record is freed (a later load of the scene can try again), the
    // failure is logged and its subscribers hear of it, so start-up can say so and fall back.
    private void OnLoadSceneFailure(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneFailureEventArgs)e;
        if (ne.UserData is not LevelSceneInfo info) return;
        if (info.SceneType == LevelSceneType.Preload)
        {
            _preloadScene.path = string.Empty;
            _preloadScene.State = LevelSceneState.None;
            _preloadScene.UserData = null;
            // A play load waiting for this preload is released, not retried; its requester learns
            // of it through the failure handlers below.
            if (_playScene.path == ne.SceneAssetName && _playScene.State == LevelSceneState.WaitingForPreload)
                _playScene.State = LevelSceneState.None;
        }
        else if (info.SceneType == LevelSceneType.SimpleLoad)
        {
            // Reset before the handlers are called, since one of them may start another load, as
            // LevelGame does with its fallback level. A reset after them would wipe out that
            // load's Loading state.
            _playScene.State = LevelSceneState.None;
            _playScene.UserData = null;
        }
        else return;
        Log.Error($"Can not load level scene '{ne.SceneAssetName}' with error message '{ne.ErrorMessage}'.");
        _failureScratch.Clear();
        _failureScratch.AddRange(OnLevelSceneLoadFailureEvent);
        try
        {
            for (int i = 0; i < _failureScratch.Count; i++)
            {
                LevelSceneLoadFailureHandler h = _failureScratch[i];
                if (!OnLevelSceneLoadFailureEvent.Contains(h)) continue;
                try { h(ne.SceneAssetName, ne.ErrorMessage); }
                catch (Exception ex) { World.Faults.Report("Level scene notification", h, ex); }
            }
        }
        finally { _failureScratch.Clear(); }
    }

    private void OnLoadSceneUpdate(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneUpdateEventArgs)e;
        // Progress of a preload is not passed on.
        if (ne.UserData is not LevelSceneInfo info || info.SceneType != LevelSceneType.SimpleLoad) return;
        if (_updateDepth == _updateScratch.Count) _updateScratch.Add(new List<LevelSceneLoadUpateHandler>());
        List<LevelSceneLoadUpateHandler> snapshot = _updateScratch[_updateDepth++];
        snapshot.AddRange(OnLevelSceneLoadUpdateEvent);
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                LevelSceneLoadUpateHandler h = snapshot[i];
                if (!OnLevelSceneLoadUpdateEvent.Contains(h)) continue;
                // Handlers receive the play record itself as user data, so they can read its state
                // and path.
                try { h(_playScene.path, _playScene, ne.Progress); }
                catch (Exception ex) { World.Faults.Report("Level scene notification", h, ex); }
            }
        }
        finally
        {
            snapshot.Clear();
            _updateDepth--;
        }
    }

    private void OnUnloadSceneSuccess(object? sender, GameEventArgs e)
    {
        var ne = (UnloadSceneSuccessEventArgs)e;
        if (ne.UserData is not LevelSceneInfo info || info.SceneType != LevelSceneType.Unload) return;
        Log.Debug("Level UnLoad");
        // The unload record still reads UnLoading here, so a Load called by a subscriber is queued
        // and then started by the last line of this method.
        Notify(OnLevelSceneUnLoadEvent, ne.SceneAssetName, _unloadScene.UserData);
        _unloadScene.path = string.Empty;
        // Leaving UnLoading has to precede the queued Load, which would otherwise go back to
        // waiting.
        _unloadScene.State = LevelSceneState.Unloaded;
        _unloadScene.UserData = null;
        if (_playScene.State == LevelSceneState.WaitingForUnload) Load(_playScene.path);
    }
}
