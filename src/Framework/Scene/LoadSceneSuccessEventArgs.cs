/*
 * Tells listeners that a scene is loaded and how long it took; SceneComponent obtains an instance
 * through Create and fires it after adding the name to its loaded list.
 */
namespace KTGF.Framework;

/// <summary>A scene has loaded.</summary>
public sealed class LoadSceneSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(LoadSceneSuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";

    /// <summary>Seconds from the request to the end of the load.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }

    public static LoadSceneSuccessEventArgs Create(string sceneAssetName, float duration, object? userData)
    {
        LoadSceneSuccessEventArgs e = ReferencePool.Acquire<LoadSceneSuccessEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        Duration = 0f;
        // Dropping the reference keeps a cleared instance from holding the caller's object in
        // memory.
        UserData = null;
    }
}
