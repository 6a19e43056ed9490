using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The HUD's way back into the upgrade form: shown while the boat is inside the shop's ring and the form
/// is not open (closed with the boat still inside, it would otherwise open only after leaving and
/// coming back); a click opens the form again.
/// </summary>
public class ShopButton : Behaviour
{
    private Button? _button;
    private string? _upgradeFormAsset;

    /// <summary>The button (the child shown while inside).</summary>
    public Button? Button => _button;

    protected override void OnCreate()
    {
        base.OnCreate();
        _button = SceneObject.GetComponentInChildren<Button>(true);
        _button?.OnClick.AddListener(Open);
    }

    protected override void OnAfterFrame()
    {
        bool inside = LevelReader.HasInstance && LevelReader.Instance.UpgradeShop is { PlayerInside: true };
        bool show = inside && !GamePause.IsPaused && !UpgradeFormShown();
        // The child that is the button hides, not this object, so this keeps running.
        SetShown(show);
    }

    private bool _shown = true;

    private void SetShown(bool show)
    {
        if (_shown == show) return;
        _shown = show;
        _button?.SceneObject.SetActive(show);
    }

    /// <summary>Whether the button is on screen now.</summary>
    public bool Shown => _shown;

    public void Open()
    {
        if (UpgradeFormShown()) return;
        GameSound.Click();
        GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm);
    }

    private bool UpgradeFormShown()
    {
        UIComponent? ui = FrameworkComponents.Get<UIComponent>();
        if (ui is null) return false;
        _upgradeFormAsset ??= FrameworkComponents.Get<DataTableComponent>()?.GetDataTable<DRUIForm>()?.GetDataRow((int)UIFormId.UpgradeForm)?.AssetPath;
        return _upgradeFormAsset is not null && (ui.GetUIForm(_upgradeFormAsset) is not null || ui.IsLoadingUIForm(_upgradeFormAsset));
    }
}
