using KTGF.Engine;

namespace KTGF;

/// <summary>
/// A tab of the upgrade form. Its node's direct children "selected" and "unselected" carry its two
/// looks; the child named "selected" is the one shown while the tab is NOT the selected one.
/// </summary>
public class UpgradeRadoiButtonItem : KTRadioButtonItem
{
    private readonly Transform? _select;
    private readonly Transform? _unSelect;

    public UpgradeRadoiButtonItem(Transform transform) : base(transform)
    {
        _select = DirectChild(transform, "selected");
        _unSelect = DirectChild(transform, "unselected");
    }

    public override void OnSelected(object? userData)
    {
        base.OnSelected(userData);
        _select?.SceneObject.SetActive(false);
        _unSelect?.SceneObject.SetActive(true);
    }

    public override void OnUnSelected()
    {
        base.OnUnSelected();
        _select?.SceneObject.SetActive(true);
        _unSelect?.SceneObject.SetActive(false);
    }

    private static Transform? DirectChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.Name == name) return parent.GetChild(i);
        return null;
    }
}
