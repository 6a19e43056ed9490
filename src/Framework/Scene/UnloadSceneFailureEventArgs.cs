/*
 * Carries the name, reason and caller's data of an unload that failed; when SceneComponent fires
 * it, the scene counts as loaded again and may be unloaded anew.
 */
namespace KTGF.Framework;

/// <summary>A scene failed to unload.</summary>
public sealed class UnloadSceneFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(UnloadSceneFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";

    /// <summary>
    /// Either a fixed text when there is no scene loader, the message of the exception that stopped
    /// the start, or the operation's own error.
    /// </summary>
    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static UnloadSceneFailureEventArgs Create(string sceneAssetName, string errorMessage, object? userData)
    {
        UnloadSceneFailureEventArgs e = ReferencePool.Acquire<UnloadSceneFailureEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        ErrorMessage = "";
        UserData = null;
    }
}
