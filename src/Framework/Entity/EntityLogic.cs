using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// Base of an entity's behaviour, driven by the entity manager. Order per object: <see cref="OnInit"/>
/// once, when the object is first made from its template; then each show <see cref="OnRecycle"/>
/// (only when a pooled object is reused), <see cref="OnShow"/>, <see cref="OnUpdate"/> every frame
/// while shown, the attach and detach calls, and <see cref="OnHide"/> when hidden (children are
/// detached and hidden before their parent). Overrides call the base first.
/// </summary>
public abstract class EntityLogic : Behaviour
{
    private bool _available;
    private bool _visible;
    private Transform? _cachedTransform;

    /// <summary>The entity manager's record of this entity (id, asset, group).</summary>
    public EntityInstance Entity { get; internal set; } = null!;

    /// <summary>The name of the entity's scene object.</summary>
    public new string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>True between show and hide.</summary>
    public bool Available => _available;

    /// <summary>Whether the entity's object is switched on; only meaningful while available.</summary>
    public bool Visible
    {
        get => _available && _visible;
        set
        {
            if (!_available)
            {
                Log.Warning($"Entity '{Name}' is not available.");
                return;
            }
            if (_visible == value) return;
            _visible = value;
            OnSetVisible(value);
        }
    }

    public Transform CachedTransform => _cachedTransform ??= Transform;

    /// <summary>The object's layer when it was made; restored at hide.</summary>
    public int OriginalLayer { get; private set; }

    /// <summary>Once per object, right after it is made from its template.</summary>
    protected internal virtual void OnInit(object? userData)
    {
        _cachedTransform ??= Transform;
        OriginalLayer = SceneObject.Layer;
    }

    /// <summary>Before a pooled object is shown again.</summary>
    protected internal virtual void OnRecycle() { }

    /// <summary>At every show, with the show's user data. The base switches the object on.</summary>
    protected internal virtual void OnShow(object? userData)
    {
        _available = true;
        _visible = false;
        Visible = true;
    }

    /// <summary>At hide. The base switches the object off and restores its layer.</summary>
    protected internal virtual void OnHide(bool isShutdown, object? userData)
    {
        SceneObject.Layer = OriginalLayer;
        Visible = false;
        _available = false;
    }

    /// <summary>A child entity was attached to this one under <paramref name="parentTransform"/>.</summary>
    protected internal virtual void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData) { }

    protected internal virtual void OnDetached(EntityLogic childEntity, object? userData) { }

    /// <summary>This entity was attached under <paramref name="parentTransform"/> of <paramref name="parentEntity"/>.</summary>
    protected internal virtual void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData) { }

    protected internal virtual void OnDetachFrom(EntityLogic parentEntity, object? userData) { }

    /// <summary>Every frame while shown, from the framework's update.</summary>
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    /// <summary>Switches the object on or off; forms of display other than activation may override.</summary>
    protected virtual void OnSetVisible(bool visible) => SceneObject.SetActive(visible);

    internal void ResetState()
    {
        _available = false;
        _visible = false;
    }
}
