/*
 * Tells listeners that a scene is gone; SceneComponent fires it once the name has left all its
 * lists, so the scene can be requested again.
 */
namespace KTGF.Framework;

/// <summary>A scene has been unloaded.</summary>
public sealed class UnloadSceneSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(UnloadSceneSuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";

    public object? UserData { get; private set; }

    public static UnloadSceneSuccessEventArgs Create(string sceneAssetName, object? userData)
    {
        UnloadSceneSuccessEventArgs e = ReferencePool.Acquire<UnloadSceneSuccessEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.UserData = userData;
        return e;
    }

    /// <summary>
    /// Empties the instance for its next use and releases the caller's object.
    /// </summary>
    public override void Clear()
    {
        SceneAssetName = "";
        UserData = null;
    }
}
