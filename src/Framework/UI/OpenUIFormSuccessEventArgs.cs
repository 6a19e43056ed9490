/*
 * Carries the outcome of a successful opening from the UI manager to event listeners, in an
 * instance drawn from the reference pool.
 */
namespace KTGF.Framework;

/// <summary>A form has opened.</summary>
public sealed class OpenUIFormSuccessEventArgs : GameEventArgs
{
    /// <summary>
    /// Comes from the runtime type's hash code, so use it only within one run and don't save it.
    /// </summary>
    public static readonly int EventId = typeof(OpenUIFormSuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    /// <summary>The opened form's logic.</summary>
    public UIFormLogic UIForm { get; private set; } = null!;

    /// <summary>Seconds from the request to the opening.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }

    public static OpenUIFormSuccessEventArgs Create(UIFormLogic uIForm, float duration, object? userData)
    {
        OpenUIFormSuccessEventArgs e = ReferencePool.Acquire<OpenUIFormSuccessEventArgs>();
        e.UIForm = uIForm;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    /// <summary>
    /// Drops the references so a pooled instance keeps no form or user data alive.
    /// </summary>
    public override void Clear()
    {
        UIForm = null!;
        Duration = 0f;
        UserData = null;
    }
}
