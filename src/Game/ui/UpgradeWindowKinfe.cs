/*
 * Links the three blade rows to the user's upgrade tracks. When a row reports a paid purchase, its
 * handler raises that one track by a level through GameEntry.User, then RefreshData re-reads all
 * three tracks and fills the rows again. Delegate, when set, hears that the group can evolve. Each
 * row has one record that is passed to both the raise and the reads.
 */
namespace KTGF;

/// <summary>The blade window: rotation speed, blade count and blade size rows.</summary>
public class UpgradeWindowKinfe : UpgradeWindow
{
    public UpgradeWindowDelegate? Delegate;

    [KTFindComponent("speed")]
    private UpgradeItemView? _speed = null;

    [KTFindComponent("num")]
    private UpgradeItemView? _num = null;

    [KTFindComponent("size")]
    private UpgradeItemView? _size = null;

    // The rows' records, refilled at each refresh and by a raise (its level-up event carries the row's):
    // opening the shop or buying makes none.
    private readonly UpgradeData _speedData = new(), _numData = new(), _sizeData = new();

    public UpgradeItemView? Speed => _speed;
    public UpgradeItemView? Num => _num;
    public UpgradeItemView? Size => _size;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_speed is not null) _speed.UpgradeItemViewIncreasedEvent += SpeedUpgrade;
        if (_num is not null) _num.UpgradeItemViewIncreasedEvent += NumUpgrade;
        if (_size is not null) _size.UpgradeItemViewIncreasedEvent += SizeUpgrade;
    }

    public void SpeedUpgrade()
    {
        GameEntry.User.UpgradeKinfeRotateSpeed(1, _speedData);
        RefreshData();
    }

    public void NumUpgrade()
    {
        GameEntry.User.UpgradeKinfeNum(1, _numData);
        RefreshData();
    }

    public void SizeUpgrade()
    {
        GameEntry.User.UpgradeKinfeRadius(1, _sizeData);
        RefreshData();
    }

    public override void RefreshData()
    {
        UserComponent user = GameEntry.User;
        int levels = user.GetCurrentKinfeRotateSpeedData(_speedData).UILevel + user.GetCurrentKinfeNumData(_numData).UILevel
            + user.GetCurrentKinfeRadiusData(_sizeData).UILevel;
        // The test is on the sum of the three levels: with TimesForKinfeEvo at 5, full is 15,
        // which 5 + 5 + 5 reaches and 5 + 5 + 4 does not.
        int full = 3 * GameSetting.Instance.Setting.TimesForKinfeEvo;
        if (levels >= full && !user.KinfeEvoMax()) Delegate?.OnUpgradeWillEvo(this);
        // Filled after the delegate call, so the rows show any level it changed before returning.
        FillRows();
    }

    public override void FillRows()
    {
        UserComponent user = GameEntry.User;
        _speed?.SetData(user.GetCurrentKinfeRotateSpeedData(_speedData));
        _num?.SetData(user.GetCurrentKinfeNumData(_numData));
        _size?.SetData(user.GetCurrentKinfeRadiusData(_sizeData));
    }
}
