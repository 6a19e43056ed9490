using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Makes a set of <see cref="KTRadioButtonItem"/>s behave as tabs: one item selected at a time, a
/// listener may veto a selection, and listeners hear the new index. Out-of-range, locked, repeated or
/// vetoed selections are ignored.
/// </summary>
public class KTRadioButtonGroup
{
    /// <summary>Told after a selection took place.</summary>
    public event OnRadioSelectedChanged? OnSelectedItemChanged;

    /// <summary>Asked before a selection; false vetoes it (with several handlers the last answer counts).</summary>
    public event BeforeRadioSelected? BeforeItemSelected;

    /// <summary>Whether selecting the selected item again counts as a selection.</summary>
    public bool CanRepeatToggle;

    /// <summary>Index of the selected item; −1 for none.</summary>
    public int SelectedIndex = -1;

    /// <summary>The group's node (kept for subclasses).</summary>
    protected readonly Transform transform;

    /// <summary>The items, in the order added.</summary>
    public readonly List<KTRadioButtonItem> Items = new();

    /// <summary>While true, no selection is possible.</summary>
    public bool Lock;

    public KTRadioButtonGroup(Transform transform) => this.transform = transform;

    public void AddItem(KTRadioButtonItem item)
    {
        item.Group = this;
        item.index = Items.Count;
        Items.Add(item);
    }

    public void SelectIndex(int index, object? userData = null)
    {
        if (index < 0 || Lock || index >= Items.Count || (!CanRepeatToggle && index == SelectedIndex)) return;
        if (BeforeItemSelected is { } before && !before(index)) return;
        SelectedIndex = index;
        Reload(userData);
        OnSelectedItemChanged?.Invoke(SelectedIndex);
    }

    /// <summary>Tells the selected item it is selected and every other item not yet unselected that it is.</summary>
    public void Reload(object? userData = null)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            KTRadioButtonItem item = Items[i];
            if (item.index == SelectedIndex) item.OnSelected(userData);
            else if (item.State != KTRadioButtonItem.RadioButtonItemState.UnSelect) item.OnUnSelected();
        }
    }
}
