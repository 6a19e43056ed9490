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
public abstract class UIFormLogic : ManagedLogic
{
    /// <summary>The UI manager's record of this form (serial id, asset, group, depth).</summary>
    public UIFormInstance UIForm { get; internal set; } = null!;

    protected override string KindName => "UI form";

    protected internal virtual void OnInit(object? userData)
    {
        RememberOrigin();
    }

    protected internal virtual void OnRecycle() { }

    /// <summary>At every opening. The base switches the object on.</summary>
    protected internal virtual void OnOpen(object? userData)
    {
        BecomeAvailable();
    }

    /// <summary>At closing. The base switches the object off.</summary>
    protected internal virtual void OnClose(bool isShutdown, object? userData)
    {
        BecomeUnavailable();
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
}
