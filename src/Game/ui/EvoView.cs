using KTGF.Engine;

namespace KTGF;

/// <summary>The evolve panel: the current and the next model's icons and the button that evolves the group.</summary>
public class EvoView : KTBehaviour
{
    public const string SkinIconFormat = "Upgrade/Skin/{0}";
    public const string KinfeCaptionKey = "upgrade_evo_kinfe";
    public const string BoatCaptionKey = "upgrade_evo_boat";

    public EvoViewDelegate? Delegate;

    [KTFindComponent("title")]
    private Text? _title = null;

    [KTFindComponent("evoBtn")]
    private Button? _evoBtn = null;

    [KTFindComponent("curIcon")]
    private Image? _curIcon = null;

    [KTFindComponent("nextIcon")]
    private Image? _nextIcon = null;

    private EvoViewData? _data;

    public EvoViewData? Data => _data;
    public Text? Title => _title;
    public Button? EvoButton => _evoBtn;
    public Image? CurIcon => _curIcon;
    public Image? NextIcon => _nextIcon;

    protected override void OnCreate()
    {
        base.OnCreate();
        _evoBtn?.OnClick.AddListener(OnEvoClick);
    }

    public void SetData(EvoViewData data)
    {
        _data = data;
        // The caption names the group in the player's language (the data's title is the untranslated one).
        if (_title is not null) UIExtension.SetLocalText(_title, data.WindowType == UpgradeFriType.Kinfe ? KinfeCaptionKey : BoatCaptionKey);
        if (_curIcon is not null) LoadIcon(_curIcon, data.CurIconPath);
        if (_nextIcon is not null) LoadIcon(_nextIcon, data.NextIconPath);
    }

    public void OnEvoClick()
    {
        if (_data is null) return;
        if (_data.WindowType == UpgradeFriType.Kinfe) GameEntry.User.AddKinfeEvoCount(1);
        else GameEntry.User.AddBoatEvoCount(1);
        GameStats.Evolutions++;
        GameSound.Evolve();
        Delegate?.OnEvoComplete(_data);
    }

    private static void LoadIcon(Image image, string icon)
    {
        if (string.IsNullOrEmpty(icon)) return;
        UIExtension.LoadSprite(image, AssetUtility.GetUISpriteAsset(string.Format(SkinIconFormat, icon)),
            static (img, sprite) =>
            {
                img.SetNativeSize();
                // The template keeps the icon clear until it has a picture to show.
                Color c = img.Color;
                c.A = 1f;
                img.Color = c;
            });
    }
}
