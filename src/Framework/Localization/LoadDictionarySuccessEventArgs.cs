/*
 * Announces that LocalizationComponent.ReadData loaded a dictionary and its helper accepted the
 * text, so parsing is over before any handler runs; the instance is cleared after dispatch.
 */
namespace KTGF.Framework;

/// <summary>A dictionary has been read.</summary>
public sealed class LoadDictionarySuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(LoadDictionarySuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    public string DictionaryAssetName { get; private set; } = "";

    /// <summary>Seconds from the request to the end of the load.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }

    /// <summary>
    /// The duration reaches ReadData's callback before ParseDictionary starts, so it does not
    /// include parsing time.
    /// </summary>
    public static LoadDictionarySuccessEventArgs Create(string dictionaryAssetName, float duration, object? userData)
    {
        LoadDictionarySuccessEventArgs e = ReferencePool.Acquire<LoadDictionarySuccessEventArgs>();
        e.DictionaryAssetName = dictionaryAssetName;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        DictionaryAssetName = "";
        Duration = 0f;
        UserData = null;
    }
}
