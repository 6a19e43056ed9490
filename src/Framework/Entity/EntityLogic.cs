using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// Base of an entity's behaviour, driven by the entity manager. Order per object: <see cref="OnInit"/>
/// once, when the object is first made from its template; then each show <see cref="OnRecycle"/>
/// (only when a pooled object is reused), <see cref="OnShow"/>, <see cref="OnUpdate"/> every frame
/// while shown, the attach and detach calls, and <see cref="OnHide"/> when hidden (children are
/// detached and hidden before their parent). Overrides call the base first.
/// </summary>
public abstract class EntityLogic : ManagedLogic
{
    /// <summary>The entity manager's record of this entity (id, asset, group).</summary>
    public EntityInstance Entity { get; internal set; } = null!;

    protected override string KindName => "Entity";

    /// <summary>Once per object, right after it is made from its template.</summary>
    protected internal virtual void OnInit(object? userData)
    {
        RememberOrigin();
    }

    /// <summary>Before a pooled object is shown again.</summary>
    protected internal virtual void OnRecycle() { }

    /// <summary>At every show, with the show's user data. The base switches the object on.</summary>
    protected internal virtual void OnShow(object? userData)
    {
        BecomeAvailable();
    }

    /// <summary>At hide. The base switches the object off and restores its layer.</summary>
    protected internal virtual void OnHide(bool isShutdown, object? userData)
    {
        BecomeUnavailable();
    }

    /// <summary>A child entity was attached to this one under <paramref name="parentTransform"/>.</summary>
    protected internal virtual void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData) { }

    protected internal virtual void OnDetached(EntityLogic childEntity, object? userData) { }

    /// <summary>This entity was attached under <paramref name="parentTransform"/> of <paramref name="parentEntity"/>.</summary>
    protected internal virtual void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData) { }

    protected internal virtual void OnDetachFrom(EntityLogic parentEntity, object? userData) { }

    /// <summary>Every frame while shown, from the framework's update.</summary>
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
}
