/*
 * Carries the details of a closed form in a reusable event object: Create acquires an instance
 * from ReferencePool and fills it, and Clear puts the defaults back.
 */
namespace KTGF.Framework;

/// <summary>A form has closed and its object returned to the pool.</summary>
public sealed class CloseUIFormCompleteEventArgs : GameEventArgs
{
    /// <summary>
    /// Comes from the type's runtime hash, so it is shared by all instances but must not be saved
    /// between runs.
    /// </summary>
    public static readonly int EventId = typeof(CloseUIFormCompleteEventArgs).GetHashCode();

    public override int Id => EventId;

    public int SerialId { get; private set; }

    public string UIFormAssetName { get; private set; } = "";

    public UIGroup UIGroup { get; private set; } = null!;

    public object? UserData { get; private set; }

    public static CloseUIFormCompleteEventArgs Create(int serialId, string uIFormAssetName, UIGroup uIGroup, object? userData)
    {
        CloseUIFormCompleteEventArgs e = ReferencePool.Acquire<CloseUIFormCompleteEventArgs>();
        e.SerialId = serialId;
        e.UIFormAssetName = uIFormAssetName;
        e.UIGroup = uIGroup;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = "";
        // Dropping both references keeps an idle instance from holding the group or the caller's
        // object in memory.
        UIGroup = null!;
        UserData = null;
    }
}
