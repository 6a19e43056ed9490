/*
 * Reports a finished show through the live EntityLogic, not a copy of its state.
 * EventComponent.Fire delivers on a later update, so an entity hidden in between is already hidden
 * when the handlers see it.
 */
namespace KTGF.Framework;

/// <summary>An entity show has completed; the entity is visible.</summary>
public sealed class ShowEntitySuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(ShowEntitySuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>The shown entity's logic.</summary>
    public EntityLogic Entity { get; private set; } = null!;

    public Type EntityLogicType { get; private set; } = null!;

    /// <summary>Seconds from the request to the show.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }

    public static ShowEntitySuccessEventArgs Create(EntityLogic entity, Type entityLogicType, float duration, object? userData)
    {
        ShowEntitySuccessEventArgs e = ReferencePool.Acquire<ShowEntitySuccessEventArgs>();
        e.Entity = entity;
        e.EntityLogicType = entityLogicType;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    /// <summary>
    /// Runs when the event is released after dispatch; dropping the references keeps a pooled
    /// instance from holding the entity or the user data in memory.
    /// </summary>
    public override void Clear()
    {
        Entity = null!;
        EntityLogicType = null!;
        Duration = 0f;
        UserData = null;
    }
}
