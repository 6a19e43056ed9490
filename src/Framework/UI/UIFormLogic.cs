using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// Base of a form's behaviour, driven by the UI manager. Order per object: <see cref="OnInit"/> once,
/// when the object is first made from its template; then each opening <see cref="OnRecycle"/> (only
/// when a pooled object is reused), <see cref="OnOpen"/>, and after every change of its UI group
/// <see cref="OnDepthChanged"/>, <see cref="OnPause"/>/<see cref="OnResume"/> and
/// <see cref="OnCover"/>/<see cref="OnReveal"/> as they apply; <see cref="OnUpdate"/> every frame
/// while open; <see cref="OnClose"/> at closing. Overrides call the base first.
/// </summary>
public abstract class UIFormLogic : Behaviour
{
    private bool _available;
    private bool _visible;
    private Transform? _cachedTransform;

    /// <summary>The UI manager's record of this form (serial id, asset, group, depth).</summary>
    public UIFormInstance UIForm { get; internal set; } = null!;

    /// <summary>The name of the form's scene object.</summary>
    public new string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>True between opening and closing.</summary>
    public bool Available => _available;

    /// <summary>Whether the form's object is switched on; only meaningful while available.</summary>
    public bool Visible
    {
        get => _available && _visible;
        set
        {
            if (!_available)
            {
                Log.Warning($"UI form '{Name}' is not available.");
                return;
            }
            if (_visible == value) return;
            _visible = value;
            OnSetVisible(value);
        }
    }

    public Transform CachedTransform => _cachedTransform ??= Transform;

    /// <summary>The object's layer when it was made; restored at closing.</summary>
    public int OriginalLayer { get; private set; }

    protected internal virtual void OnInit(object? userData)
    {
        _cachedTransform ??= Transform;
        OriginalLayer = SceneObject.Layer;
    }

    protected internal virtual void OnRecycle() { }

    /// <summary>At every opening. The base switches the object on.</summary>
    protected internal virtual void OnOpen(object? userData)
    {
        _available = true;
        _visible = false;
        Visible = true;
    }

    /// <summary>At closing. The base switches the object off.</summary>
    protected internal virtual void OnClose(bool isShutdown, object? userData)
    {
        SceneObject.Layer = OriginalLayer;
        Visible = false;
        _available = false;
    }

    /// <summary>A form above this one pauses what it covers. The base hides this form.</summary>
    protected internal virtual void OnPause() => Visible = false;

    /// <summary>No pausing form is above this one any more. The base shows it again.</summary>
    protected internal virtual void OnResume() => Visible = true;

    /// <summary>Another form is now above this one.</summary>
    protected internal virtual void OnCover() { }

    /// <summary>This form is the top of its group again.</summary>
    protected internal virtual void OnReveal() { }

    /// <summary>The form was brought to the top of its group.</summary>
    protected internal virtual void OnRefocus(object? userData) { }

    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    /// <summary>The form's place changed: <paramref name="depthInUIGroup"/> counts from 1 at the bottom of the group.</summary>
    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { }

    protected virtual void OnSetVisible(bool visible) => SceneObject.SetActive(visible);

    internal void ResetState()
    {
        _available = false;
        _visible = false;
    }
}
