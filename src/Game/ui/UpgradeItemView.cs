using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>One upgrade row: the track's title, its steps inside the section, and the price button that buys the next level.</summary>
public class UpgradeItemView : KTBehaviour
{
    public const string BuyKey = "upgrade_buy";
    public const string MaxKey = "upgrade_max";
    public const string NoMoneyKey = "Toast_NomoreMoney";

    /// <summary>Told after a purchase was paid for; the window raises its track.</summary>
    public event UpgradeItemViewIncreasedHandler? UpgradeItemViewIncreasedEvent;

    private UpgradeData? _data;

    [KTFindComponent("title")]
    private Text? _title = null;

    [KTFindComponent("progress")]
    private SplitProgress? _bar = null;

    [KTFindComponent("cost")]
    private Button? _cost = null;

    [KTFindComponent("costText")]
    private Text? _costText = null;

    /// <summary>The data shown last.</summary>
    public UpgradeData? Data => _data;

    public Text? Title => _title;
    public SplitProgress? Bar => _bar;
    public Button? Cost => _cost;
    public Text? CostText => _costText;

    protected override void OnCreate()
    {
        base.OnCreate();
        _cost?.OnClick.AddListener(OnCostClick);
    }

    public void SetData(UpgradeData data)
    {
        _data = data;
        if (_title is not null) _title.Content = data.LocalizedTitle;
        _bar?.SetValue(data.UILevel);
        if (_costText is null) return;
        LocalizationComponent localization = GameEntry.Localization;
        string price = data.Max ? localization.GetString(MaxKey) : localization.GetString(BuyKey, data.CostForUpgrade);
        UIExtension.SetLocalText(_costText, price);
    }

    /// <summary>The purchase: a full row sells nothing; too little gold shows a toast; otherwise the window raises the track.</summary>
    public void OnCostClick()
    {
        if (_data is null || _data.Max) return;
        if (GameEntry.User.TakeGold(_data.CostForUpgrade) < 0)
        {
            GameSound.Refuse();
            GameEntry.Native.ShowToast(GameEntry.Localization.GetString(NoMoneyKey), 0);
            return;
        }
        GameStats.Purchases++;
        GameSound.Purchase();
        UpgradeItemViewIncreasedEvent?.Invoke();
    }
}
