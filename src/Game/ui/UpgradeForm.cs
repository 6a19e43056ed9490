using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The upgrade screen opened by the upgrade shop: a blade tab and a boat tab, each with its window of
/// upgrade rows; a full group that has a next model gives way to the evolve panel. While the form is
/// open the camera uses its upgrade view. Every opening refills the visible window from the profile, and
/// the panel is as tall as the rows it shows.
/// </summary>
public class UpgradeForm : UGuiForm, UpgradeWindowDelegate, EvoViewDelegate
{
    public const string KinfeEvoTitle = "Evolution Your Kinfe";
    public const string BoatEvoTitle = "Evolution Your Boat";

    [KTFindComponent("close")]
    private Button? _close = null;

    [KTFindComponent("selecter")]
    private Transform? _selecter = null;

    [KTFindComponent("kinfewindow")]
    private UpgradeWindowKinfe? _kinfeWindow = null;

    [KTFindComponent("boatwindow")]
    private UpgradeWindowBoat? _boatWindow = null;

    [KTFindComponent("evo")]
    private EvoView? _evoView = null;

    [KTFindComponent("panel")]
    private RectTransform? _panel = null;

    // The template's height: room for the evolve panel and the three blade rows.
    private float _panelHeight;

    // The evolve panel's record, refilled at each offer: offering the evolution makes none.
    private readonly EvoViewData _evoData = new();

    private KTRadioButtonGroup? _radioButtonGroup;
    private OnRadioSelectedChanged? _tabHandler;

    public UpgradeWindowKinfe? KinfeWindow => _kinfeWindow;
    public UpgradeWindowBoat? BoatWindow => _boatWindow;
    public EvoView? EvoView => _evoView;
    public KTRadioButtonGroup? RadioButtonGroup => _radioButtonGroup;
    public Button? CloseButton => _close;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Made with the form: an opening then makes no delegate.
        _tabHandler = RadioButtonGroup_OnSelectedItemChanged;
        _close?.OnClick.AddListener(OnCloseClick);
        if (_kinfeWindow is not null) _kinfeWindow.Delegate = this;
        if (_boatWindow is not null) _boatWindow.Delegate = this;
        if (_evoView is not null) _evoView.Delegate = this;
        if (_panel is not null) _panelHeight = _panel.SizeDelta.Y;
        if (_selecter is null || _selecter.ChildCount < 2) return;
        _radioButtonGroup = new KTRadioButtonGroup(_selecter);
        _radioButtonGroup.AddItem(new UpgradeRadoiButtonItem(_selecter.GetChild(0)));
        _radioButtonGroup.AddItem(new UpgradeRadoiButtonItem(_selecter.GetChild(1)));
        _radioButtonGroup.SelectIndex(0);
        RadioButtonGroup_OnSelectedItemChanged(0);
        // The boat tab's titles and prices are made now, with the form, not at its first showing.
        _boatWindow?.FillRows();
        _stick = World.FindComponent<Joystick>();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (CameraFollower.HasInstance) CameraFollower.Instance.ChangeToUpgradeView();
        // A drag still held when the shop opens must not leave the stick drawn over the form.
        StickOnScreen()?.Suspend(true);
        if (_radioButtonGroup is null) return;
        // The profile may have changed since the last opening (sales, developer keys, another form):
        // rows filled only on a purchase would offer stale prices, so the visible tab is refilled.
        RadioButtonGroup_OnSelectedItemChanged(_radioButtonGroup.SelectedIndex);
        _radioButtonGroup.OnSelectedItemChanged += _tabHandler;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (CameraFollower.HasInstance) CameraFollower.Instance.ChangeToHomeView();
        // The stick it suspended, even when its form closed first (a level torn down with the shop open):
        // else the stick would come back suspended with the next level's home form.
        (_stick is { IsDestroyed: false } ? _stick : StickOnScreen())?.Suspend(false);
        if (_radioButtonGroup is not null && _tabHandler is not null) _radioButtonGroup.OnSelectedItemChanged -= _tabHandler;
    }

    // The stick the last opening found; looked for again only when it is gone or switched off, since a search
    // of the scenes makes garbage at every opening and closing.
    private Joystick? _stick;

    private Joystick? StickOnScreen()
    {
        if (_stick is null || _stick.IsDestroyed || !_stick.SceneObject.ActiveInHierarchy) _stick = World.FindComponent<Joystick>();
        return _stick;
    }

    public override bool ClosesOnEscape => true;

    public override void OnEscape() => OnCloseClick();

    public void OnCloseClick()
    {
        GameSound.Click();
        Close();
    }

    /// <summary>The rows' titles and prices are made in code, so a language switch fills them again.</summary>
    public override void Relocalise()
    {
        base.Relocalise();
        if (_kinfeWindow is not null && _kinfeWindow.SceneObject.ActiveSelf) _kinfeWindow.RefreshData();
        if (_boatWindow is not null && _boatWindow.SceneObject.ActiveSelf) _boatWindow.RefreshData();
    }

    public void RadioButtonGroup_OnSelectedItemChanged(int index)
    {
        _evoView?.SceneObject.SetActive(false);
        if (index == 1)
        {
            _kinfeWindow?.SceneObject.SetActive(false);
            _boatWindow?.SceneObject.SetActive(true);
            FitPanel(_boatWindow);
            _boatWindow?.RefreshData();
        }
        else if (index == 0)
        {
            _kinfeWindow?.SceneObject.SetActive(true);
            _boatWindow?.SceneObject.SetActive(false);
            FitPanel(_kinfeWindow);
            _kinfeWindow?.RefreshData();
        }
    }

    public void OnUpgradeWillEvo(UpgradeWindow upgradeWindow)
    {
        _evoView?.SceneObject.SetActive(true);
        EvoViewData data = _evoData;
        UserComponent user = GameEntry.User;
        if (upgradeWindow == _kinfeWindow)
        {
            _kinfeWindow.SceneObject.SetActive(false);
            data.Title = KinfeEvoTitle;
            data.WindowType = UpgradeFriType.Kinfe;
            data.CurIconPath = user.GetCurrentKinfeDR()?.Icon ?? string.Empty;
            data.NextIconPath = user.GetNextKinfeDR()?.Icon ?? string.Empty;
        }
        else if (upgradeWindow == _boatWindow)
        {
            _boatWindow.SceneObject.SetActive(false);
            data.Title = BoatEvoTitle;
            data.WindowType = UpgradeFriType.Boat;
            data.CurIconPath = user.GetCurrentBoatDR()?.Icon ?? string.Empty;
            data.NextIconPath = user.GetNextBoatDR()?.Icon ?? string.Empty;
        }
        FitPanel(null);
        _evoView?.SetData(data);
    }

    public void OnEvoComplete(EvoViewData evoViewData)
    {
        _evoView?.SceneObject.SetActive(false);
        if (evoViewData.WindowType == UpgradeFriType.Kinfe)
        {
            _kinfeWindow?.SceneObject.SetActive(true);
            FitPanel(_kinfeWindow);
            _kinfeWindow?.RefreshData();
        }
        else
        {
            _boatWindow?.SceneObject.SetActive(true);
            FitPanel(_boatWindow);
            _boatWindow?.RefreshData();
        }
    }

    /// <summary>
    /// Sizes the panel to the window's rows plus the window's margins (tabs above, border below), so the
    /// boat's two rows leave no empty third; the evolve panel (no window) gets the template's height.
    /// </summary>
    private void FitPanel(UpgradeWindow? window)
    {
        if (_panel is null) return;
        float height = _panelHeight;
        if (window is not null && window.SceneObject.GetComponent<RectTransform>() is { } area)
        {
            // Rows hang from the window's top edge: each reaches down to -y + height.
            float rows = 0f;
            Transform t = window.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).SceneObject.GetComponent<RectTransform>() is not { } row) continue;
                rows = MathF.Max(rows, -row.AnchoredPosition.Y + row.SizeDelta.Y);
            }
            // The window stretches over the panel inset by its margins: a negative height delta.
            if (rows > 0f) height = MathF.Min(_panelHeight, rows - area.SizeDelta.Y);
        }
        _panel.SizeDelta = new System.Numerics.Vector2(_panel.SizeDelta.X, height);
    }
}
