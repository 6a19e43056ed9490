/*
 * Describes a show that gave no entity, so it repeats the values of the request instead of
 * pointing to an EntityLogic. Create fills an instance from the reference pool, and
 * EventComponent.Dispatch releases it once the handlers have run, so they must not hold on to it.
 */
namespace KTGF.Framework;

/// <summary>An entity show failed (unknown group, missing or unreadable template).</summary>
public sealed class ShowEntityFailureEventArgs : GameEventArgs
{
    /// <summary>
    /// The key for EventComponent.Subscribe and Unsubscribe. It is a runtime hash that may differ
    /// between runs, so it must not be saved.
    /// </summary>
    public static readonly int EventId = typeof(ShowEntityFailureEventArgs).GetHashCode();

    public override int Id => EventId;

    public int EntityId { get; private set; }

    public Type EntityLogicType { get; private set; } = null!;

    public string EntityAssetName { get; private set; } = "";

    /// <summary>
    /// A name rather than an EntityGroup, since an unknown group has no object to refer to.
    /// </summary>
    public string EntityGroupName { get; private set; } = "";

    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static ShowEntityFailureEventArgs Create(int entityId, Type entityLogicType, string entityAssetName, string entityGroupName, string errorMessage, object? userData)
    {
        ShowEntityFailureEventArgs e = ReferencePool.Acquire<ShowEntityFailureEventArgs>();
        e.EntityId = entityId;
        e.EntityLogicType = entityLogicType;
        e.EntityAssetName = entityAssetName;
        e.EntityGroupName = entityGroupName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        EntityId = 0;
        EntityLogicType = null!;
        EntityAssetName = "";
        EntityGroupName = "";
        ErrorMessage = "";
        UserData = null;
    }
}
