using KTGF.Engine;

namespace KTGF;

/// <summary>
/// One tab of a <see cref="KTRadioButtonGroup"/>, wrapping an existing node whose button (taken from
/// the node, or added when it has none) selects it. Subclasses call the base operation first and then
/// change their look.
/// </summary>
public class KTRadioButtonItem
{
    public enum RadioButtonItemState
    {
        /// <summary>Never selected or unselected yet.</summary>
        None = 0,
        Selected = 1,
        UnSelect = 2,
    }

    /// <summary>The owning group; none until added.</summary>
    public KTRadioButtonGroup? Group;

    /// <summary>Position in the group's items; −1 until added.</summary>
    public int index = -1;

    /// <summary>The item's node.</summary>
    public readonly Transform transform;

    public RadioButtonItemState State = RadioButtonItemState.None;

    /// <summary>The user data of this item's last selection.</summary>
    public object? DataOnSelected;

    protected readonly Button _btn;

    public KTRadioButtonItem(Transform transform)
    {
        this.transform = transform;
        _btn = transform.SceneObject.GetComponent<Button>() ?? transform.SceneObject.AddComponent<Button>();
        _btn.OnClick.AddListener(OnClick);
    }

    /// <summary>The item's button was clicked: select it through the group (a tick when the tab changes).</summary>
    public virtual void OnClick()
    {
        if (Group is not { } group) return;
        int before = group.SelectedIndex;
        group.SelectIndex(index);
        if (group.SelectedIndex != before) GameSound.Tab();
    }

    public virtual void OnSelected(object? userData)
    {
        State = RadioButtonItemState.Selected;
        DataOnSelected = userData;
    }

    public virtual void OnUnSelected() => State = RadioButtonItemState.UnSelect;
}
