namespace KTGF;

/// <summary>The boat window: boat speed and boat capacity rows.</summary>
public class UpgradeWindowBoat : UpgradeWindow
{
    public UpgradeWindowDelegate? Delegate;

    [KTFindComponent("capacity")]
    private UpgradeItemView? _capacity = null;

    [KTFindComponent("speed")]
    private UpgradeItemView? _speed = null;

    // The rows' records, refilled at each refresh and by a raise (its level-up event carries the row's):
    // opening the shop or buying makes none.
    private readonly UpgradeData _speedData = new(), _capacityData = new();

    public UpgradeItemView? Capacity => _capacity;
    public UpgradeItemView? Speed => _speed;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_speed is not null) _speed.UpgradeItemViewIncreasedEvent += SpeedUpgrade;
        if (_capacity is not null) _capacity.UpgradeItemViewIncreasedEvent += CapacityUpgrade;
    }

    public void SpeedUpgrade()
    {
        GameEntry.User.UpgradeBoatSpeed(1, _speedData);
        RefreshData();
    }

    public void CapacityUpgrade()
    {
        GameEntry.User.UpgradeBoatCapacity(1, _capacityData);
        RefreshData();
    }

    public override void RefreshData()
    {
        UserComponent user = GameEntry.User;
        int levels = user.GetCurrentBoatSpeed(_speedData).UILevel + user.GetCurrentBoatCapacity(_capacityData).UILevel;
        int full = 2 * GameSetting.Instance.Setting.TimesForBoatEvo;
        if (levels >= full && !user.BoatEvoMax()) Delegate?.OnUpgradeWillEvo(this);
        FillRows();
    }

    public override void FillRows()
    {
        UserComponent user = GameEntry.User;
        _speed?.SetData(user.GetCurrentBoatSpeed(_speedData));
        _capacity?.SetData(user.GetCurrentBoatCapacity(_capacityData));
    }
}
