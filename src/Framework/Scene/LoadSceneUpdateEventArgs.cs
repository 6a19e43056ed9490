/*
 * Reports how far a running scene load has got; SceneComponent creates one for each change it
 * polls, and one with progress 1 at the end of a successful load if that was not reported yet.
 */
namespace KTGF.Framework;

/// <summary>A scene load has progressed.</summary>
public sealed class LoadSceneUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(LoadSceneUpdateEventArgs).GetHashCode();

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";

    /// <summary>0 to 1.</summary>
    public float Progress { get; private set; }

    public object? UserData { get; private set; }

    public static LoadSceneUpdateEventArgs Create(string sceneAssetName, float progress, object? userData)
    {
        LoadSceneUpdateEventArgs e = ReferencePool.Acquire<LoadSceneUpdateEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.Progress = progress;
        e.UserData = userData;
        return e;
    }

    /// <summary>
    /// Restores the initial values, so nothing of one load's report shows up in the next use of the
    /// instance.
    /// </summary>
    public override void Clear()
    {
        SceneAssetName = "";
        Progress = 0f;
        UserData = null;
    }
}
