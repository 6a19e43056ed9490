using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// What the behaviours that a framework manager shows and hides (entities, forms) share: whether
/// they are available (between show and hide), whether they are visible, the cached transform and
/// the layer their object had when it was made.
/// <para>
/// One lifecycle: the managers' calls run inside the engine's phases, never beside them. The object is
/// made from its template (the engine's <c>OnCreate</c>, then the manager's <c>OnInit</c>); each show or
/// opening runs <c>OnShow</c>/<c>OnOpen</c>, whose base switches the object on (the engine's
/// <c>OnActivate</c> runs inside it; <c>OnFirstFrame</c> at the start of the next step, once); every frame
/// the manager's <c>OnUpdate</c> runs in step 3 of <see cref="World.Step"/>, inside the framework's
/// <c>BaseComponent.OnFrame</c> (procedures, then entities, then forms, then the event pool's dispatch);
/// hide or close runs <c>OnHide</c>/<c>OnClose</c>, whose base switches it off (<c>OnDeactivate</c>).
/// </para>
/// <para>
/// One handler for one purpose: an entity or a form does its per-frame work in <c>OnUpdate</c>, which
/// runs only while it is shown and stops at game speed zero with the rest of its manager; it never
/// overrides <c>OnFrame</c>. <c>OnPhysicsStep</c> and the contact handlers stay the engine's (fixed-step
/// movement and triggers). Plain behaviours (views inside a form, the scene's objects) use the engine's
/// <c>OnFrame</c>.
/// </para>
/// </summary>
public abstract class ManagedLogic : Behaviour
{
    private bool _available;
    private bool _visible;
    private Transform? _cachedTransform;

    /// <summary>The name of the object.</summary>
    public new string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>True between show (or open) and hide (or close).</summary>
    public bool Available => _available;

    /// <summary>Whether the object is switched on; only meaningful while available.</summary>
    public bool Visible
    {
        get => _available && _visible;
        set
        {
            if (!_available)
            {
                Log.Warning($"{KindName} '{Name}' is not available.");
                return;
            }
            if (_visible == value) return;
            _visible = value;
            OnSetVisible(value);
        }
    }

    public Transform CachedTransform => _cachedTransform ??= Transform;

    /// <summary>The object's layer when it was made; restored when it is put away.</summary>
    public int OriginalLayer { get; private set; }

    /// <summary>How messages name this kind of logic ("Entity", "UI form").</summary>
    protected abstract string KindName { get; }

    /// <summary>Called once when the object is made from its template.</summary>
    protected void RememberOrigin()
    {
        _cachedTransform ??= Transform;
        OriginalLayer = SceneObject.Layer;
    }

    /// <summary>Marks the logic available and switches its object on.</summary>
    protected void BecomeAvailable()
    {
        _available = true;
        _visible = false;
        Visible = true;
    }

    /// <summary>Restores the layer, switches the object off and marks the logic unavailable.</summary>
    protected void BecomeUnavailable()
    {
        SceneObject.Layer = OriginalLayer;
        Visible = false;
        _available = false;
    }

    /// <summary>Switches the object on or off; other forms of display may override.</summary>
    protected virtual void OnSetVisible(bool visible) => SceneObject.SetActive(visible);

    internal void ResetState()
    {
        _available = false;
        _visible = false;
    }
}
