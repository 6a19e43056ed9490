using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// One upgrade row: the track's title, its steps inside the section over the section's empty ticks, and
/// the price button that buys the next level. The button reads at a glance: the buy look when the balance
/// pays the price, greyed when it does not (a tap shakes it, with the toast), a MAX plate without the coin when the section is full.
/// </summary>
public class UpgradeItemView : KTBehaviour
{
    public const string BuyKey = "upgrade_buy";
    public const string MaxKey = "upgrade_max";
    public const string NoMoneyKey = "Toast_NomoreMoney";

    // Room for the longest price wording a dictionary gives; a longer one takes the string path.
    private const int PriceChars = 64;

    private const float ShakeTime = 0.35f;
    private const float ShakeAmplitude = 16f;
    private const float ShakeWaves = 3.5f;

    /// <summary>Text colour of the MAX plate (the buy and grey looks keep the template's white).</summary>
    private static readonly Color MaxTextColor = new(0.45f, 0.27f, 0.08f, 1f);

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

    private SceneObject? _grey;
    private SceneObject? _max;
    private SceneObject? _coin;
    private RectTransform? _costRect;
    private RectTransform? _costTextRect;
    private Vector2 _costHome;
    private Vector2 _textPos;
    private Vector2 _textSize;
    private Color _textColor = Color.White;
    private UpgradeRowLook _look = UpgradeRowLook.None;
    private float _shake;

    /// <summary>The data shown last.</summary>
    public UpgradeData? Data => _data;

    public Text? Title => _title;
    public SplitProgress? Bar => _bar;
    public Button? Cost => _cost;
    public Text? CostText => _costText;

    /// <summary>True while the button shakes after a refused tap.</summary>
    public bool Shaking => _shake > 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_cost is null) return;
        _cost.OnClick.AddListener(OnCostClick);
        Transform button = _cost.Transform;
        _grey = button.Find("grey")?.SceneObject;
        _max = button.Find("max")?.SceneObject;
        _coin = button.Find("coin")?.SceneObject;
        _costRect = _cost.SceneObject.GetComponent<RectTransform>();
        if (_costRect is not null) _costHome = _costRect.AnchoredPosition;
        _costTextRect = _costText?.SceneObject.GetComponent<RectTransform>();
        if (_costTextRect is not null)
        {
            _textPos = _costTextRect.AnchoredPosition;
            _textSize = _costTextRect.SizeDelta;
        }
        if (_costText is not null) _textColor = _costText.Color;
    }

    public void SetData(UpgradeData data)
    {
        _data = data;
        if (_title is not null) _title.Content = data.LocalizedTitle;
        _bar?.SetValue(data.UILevel);
        UpdateLook();
        if (_costText is null) return;
        LocalizationComponent localization = GameEntry.Localization;
        if (data.Max)
        {
            UIExtension.SetLocalText(_costText, localization.GetString(MaxKey));
            return;
        }
        // Every purchase shows a new price, grouped as the language writes numbers: it is written into the
        // text's characters, not a new string.
        Span<char> price = stackalloc char[PriceChars];
        if (GameNumber.TryFormat(BuyKey, data.CostForUpgrade, price, out int n)) _costText.SetChars(price[..n]);
        else UIExtension.SetLocalText(_costText, localization.GetString(BuyKey, data.CostForUpgrade));
    }

    /// <summary>The purchase: a full row sells nothing; too little gold shakes the button and shows a toast; otherwise the window raises the track.</summary>
    public void OnCostClick()
    {
        if (_data is null || _data.Max) return;
        if (GameEntry.User.TakeGold(_data.CostForUpgrade) < 0)
        {
            GameSound.Refuse();
            GameEntry.Native.ShowToast(GameEntry.Localization.GetString(NoMoneyKey), 0);
            // The greyed button shakes as the toast shows (and the refused sound plays).
            // Reduced motion: the greyed look, the toast and the sound tell it without the shake.
            if (!GameSettings.ReducedMotionOn) _shake = ShakeTime;
            return;
        }
        GameStats.Purchases++;
        PlayerRecords.UpgradeBought(_data.CostForUpgrade);
        GameSound.Purchase();
        UpgradeItemViewIncreasedEvent?.Invoke();
    }

    protected override void OnFrame()
    {
        // The balance changes while the form is open (fish paid at the store, a purchase in another row).
        UpdateLook();
        if (_shake <= 0f || _costRect is null) return;
        _shake = MathF.Max(0f, _shake - World.Time.DeltaTime);
        float t = 1f - _shake / ShakeTime;
        float offset = ShakeAmplitude * (1f - t) * MathF.Sin(t * ShakeWaves * 2f * MathF.PI);
        _costRect.AnchoredPosition = _costHome + new Vector2(offset, 0f);
    }

    private void UpdateLook()
    {
        if (_data is null) return;
        UpgradeRowLook look = _data.Max ? UpgradeRowLook.Max
            : GameEntry.User.GetGold() >= _data.CostForUpgrade ? UpgradeRowLook.Buy : UpgradeRowLook.Unaffordable;
        if (look == _look) return;
        _look = look;
        _grey?.SetActive(look == UpgradeRowLook.Unaffordable);
        _max?.SetActive(look == UpgradeRowLook.Max);
        _coin?.SetActive(look != UpgradeRowLook.Max);
        if (_costText is not null) _costText.Color = look == UpgradeRowLook.Max ? MaxTextColor : _textColor;
        if (_costTextRect is null) return;
        if (look == UpgradeRowLook.Max)
        {
            // Without the coin the word sits in the middle: the text keeps its right margin on both sides.
            float right = -_textSize.X / 2f - _textPos.X;
            _costTextRect.AnchoredPosition = new Vector2(0f, _textPos.Y);
            _costTextRect.SizeDelta = new Vector2(-2f * right, _textSize.Y);
        }
        else
        {
            _costTextRect.AnchoredPosition = _textPos;
            _costTextRect.SizeDelta = _textSize;
        }
    }
}
