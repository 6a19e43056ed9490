/*
 * Reports a finished table load; Create takes an instance from the reference pool and sets its
 * three properties, and Clear puts them back to their initial values.
 */
namespace KTGF.Framework;

/// <summary>A data table has been read.</summary>
public sealed class LoadDataTableSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(LoadDataTableSuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    public string DataTableAssetName { get; private set; } = "";

    /// <summary>Seconds from the request to the end of the load.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }

    public static LoadDataTableSuccessEventArgs Create(string dataTableAssetName, float duration, object? userData)
    {
        // The instance may have been used before, so each property is assigned below; a property
        // added later needs a line here and in Clear.
        LoadDataTableSuccessEventArgs e = ReferencePool.Acquire<LoadDataTableSuccessEventArgs>();
        e.DataTableAssetName = dataTableAssetName;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        DataTableAssetName = "";
        Duration = 0f;
        UserData = null;
    }
}
