namespace KTGF.Engine;

/// <summary>
/// A control clicked by a finger that goes down and comes up over it (over one of the raycast-target
/// graphics on its object or below). The graphics on its own object are tinted while pressed or
/// not interactable.
/// </summary>
public sealed class Button : Behaviour
{
    public bool Interactable { get; set; } = true;

    public ButtonClickedEvent OnClick { get; } = new();

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a finger that went down on this button is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Active, enabled, interactable, and no canvas group above forbids interaction.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                CanvasGroup? g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g is null || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
            return true;
        }
    }

    /// <summary>The tint for the graphics of this object in the current state.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Clicks the button as a finger would, if it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    protected override void OnDeactivate() => IsPressed = false;
}
