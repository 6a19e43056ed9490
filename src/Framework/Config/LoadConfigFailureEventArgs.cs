/*
 * Carries the details of a failed config load as a pooled event: Create fills an instance taken
 * from ReferencePool, and Clear empties it when it is released.
 */
namespace KTGF.Framework;

/// <summary>A config could not be loaded or parsed.</summary>
public sealed class LoadConfigFailureEventArgs : GameEventArgs
{
    /// <summary>
    /// Comes from the runtime hash of the type, so it holds for one run only and must not be
    /// stored.
    /// </summary>
    public static readonly int EventId = typeof(LoadConfigFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public string ConfigAssetName { get; private set; } = "";

    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static LoadConfigFailureEventArgs Create(string configAssetName, string errorMessage, object? userData)
    {
        LoadConfigFailureEventArgs e = ReferencePool.Acquire<LoadConfigFailureEventArgs>();
        e.ConfigAssetName = configAssetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        ConfigAssetName = "";
        ErrorMessage = "";
        UserData = null;
    }
}
