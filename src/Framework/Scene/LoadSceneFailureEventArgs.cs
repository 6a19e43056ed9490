/*
 * Carries the name, error text and caller's data of a scene load that could not be started or
 * ended in an error; SceneComponent fills an instance from the reference pool through Create and
 * fires it.
 */
namespace KTGF.Framework;

/// <summary>A scene failed to load.</summary>
public sealed class LoadSceneFailureEventArgs : GameEventArgs
{
    /// <summary>
    /// Comes from the type's hash code, which may differ between runs, so it must not be saved or
    /// sent elsewhere.
    /// </summary>
    public static readonly int EventId = typeof(LoadSceneFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";

    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static LoadSceneFailureEventArgs Create(string sceneAssetName, string errorMessage, object? userData)
    {
        LoadSceneFailureEventArgs e = ReferencePool.Acquire<LoadSceneFailureEventArgs>();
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
