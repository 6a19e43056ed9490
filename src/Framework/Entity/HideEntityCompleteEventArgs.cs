/*
 * Carries the outcome of one hide in a pooled object: Create fills it, EventComponent passes it to
 * the handlers subscribed under EventId, and the release after dispatch clears it, so a handler
 * must copy what it needs before returning.
 */
namespace KTGF.Framework;

/// <summary>An entity has been hidden and its object returned to its group's pool.</summary>
public sealed class HideEntityCompleteEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(HideEntityCompleteEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>
    /// Kept as a number because the EntityInstance is reused with its object and its own Id changes
    /// at the next show.
    /// </summary>
    public int EntityId { get; private set; }

    public string EntityAssetName { get; private set; } = "";

    public EntityGroup EntityGroup { get; private set; } = null!;

    public object? UserData { get; private set; }

    public static HideEntityCompleteEventArgs Create(int entityId, string entityAssetName, EntityGroup entityGroup, object? userData)
    {
        HideEntityCompleteEventArgs e = ReferencePool.Acquire<HideEntityCompleteEventArgs>();
        e.EntityId = entityId;
        e.EntityAssetName = entityAssetName;
        e.EntityGroup = entityGroup;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        EntityId = 0;
        EntityAssetName = "";
        EntityGroup = null!;
        UserData = null;
    }
}
