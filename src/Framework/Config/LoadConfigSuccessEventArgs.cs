/*
 * Carries the result of a finished config load as a pooled event, filled by Create and emptied by
 * Clear on release.
 */
namespace KTGF.Framework;

/// <summary>A config has been read.</summary>
public sealed class LoadConfigSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(LoadConfigSuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    public string ConfigAssetName { get; private set; } = "";

    /// <summary>Seconds from the request to the end of the load.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }

    public static LoadConfigSuccessEventArgs Create(string configAssetName, float duration, object? userData)
    {
        // This may be a recycled instance, so a new property must be set here and reset in Clear.
        LoadConfigSuccessEventArgs e = ReferencePool.Acquire<LoadConfigSuccessEventArgs>();
        e.ConfigAssetName = configAssetName;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        ConfigAssetName = "";
        Duration = 0f;
        // Dropping the reference keeps an idle pooled instance from holding the caller's object in
        // memory.
        UserData = null;
    }
}
