/*
 * Tells subscribers that LocalizationComponent.ReadData got no usable dictionary, whether the load
 * or the parse failed; the instance is pooled and valid only during dispatch.
 */
namespace KTGF.Framework;

/// <summary>A dictionary could not be loaded or parsed.</summary>
public sealed class LoadDictionaryFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(LoadDictionaryFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public string DictionaryAssetName { get; private set; } = "";

    /// <summary>
    /// Holds the loader's error, or a general "can not be parsed" text when ParseDictionary returns
    /// false; the message of an exception thrown by the helper goes to the log instead.
    /// </summary>
    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static LoadDictionaryFailureEventArgs Create(string dictionaryAssetName, string errorMessage, object? userData)
    {
        LoadDictionaryFailureEventArgs e = ReferencePool.Acquire<LoadDictionaryFailureEventArgs>();
        e.DictionaryAssetName = dictionaryAssetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        DictionaryAssetName = "";
        ErrorMessage = "";
        UserData = null;
    }
}
