/*
 * Carries the asset name, error text and caller's user data of a failed table load; Create fills
 * an instance from the reference pool and Clear empties it again.
 */
namespace KTGF.Framework;

/// <summary>A data table could not be loaded or parsed.</summary>
public sealed class LoadDataTableFailureEventArgs : GameEventArgs
{
    /// <summary>
    /// Comes from the type object's hash code, so it holds only within one run and must not be
    /// saved.
    /// </summary>
    public static readonly int EventId = typeof(LoadDataTableFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public string DataTableAssetName { get; private set; } = "";

    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static LoadDataTableFailureEventArgs Create(string dataTableAssetName, string errorMessage, object? userData)
    {
        LoadDataTableFailureEventArgs e = ReferencePool.Acquire<LoadDataTableFailureEventArgs>();
        e.DataTableAssetName = dataTableAssetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        DataTableAssetName = "";
        ErrorMessage = "";
        // Drops the reference so that an idle instance does not keep the caller's object alive.
        UserData = null;
    }
}
