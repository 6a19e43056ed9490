/*
 * Reports a failed opening by pairing the details of the request with an error text. Create fills
 * an instance acquired from ReferencePool and Clear resets it, so a handler that needs the values
 * later should copy them rather than keep the object.
 */
namespace KTGF.Framework;

/// <summary>A form could not be opened (unknown group, missing or unreadable template).</summary>
public sealed class OpenUIFormFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(OpenUIFormFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public int SerialId { get; private set; }

    public string UIFormAssetName { get; private set; } = "";

    /// <summary>
    /// A name, not a UIGroup, because the group itself may be what was not found.
    /// </summary>
    public string UIGroupName { get; private set; } = "";

    public bool PauseCoveredUIForm { get; private set; }

    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static OpenUIFormFailureEventArgs Create(int serialId, string uIFormAssetName, string uIGroupName, bool pauseCoveredUIForm, string errorMessage, object? userData)
    {
        // The instance may have been used before: a new property must be set here and reset in
        // Clear, or an old value could show up in a later event.
        OpenUIFormFailureEventArgs e = ReferencePool.Acquire<OpenUIFormFailureEventArgs>();
        e.SerialId = serialId;
        e.UIFormAssetName = uIFormAssetName;
        e.UIGroupName = uIGroupName;
        e.PauseCoveredUIForm = pauseCoveredUIForm;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = "";
        UIGroupName = "";
        PauseCoveredUIForm = false;
        ErrorMessage = "";
        UserData = null;
    }
}
