using KTGF.Engine;
using KTGF.Framework;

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
    private SpriteLoader? _curLoader;
    private SpriteLoader? _nextLoader;
    // Icon name -> asset path, made with the form for every model's icon: an evolution builds no path.
    private readonly Dictionary<string, string> _iconPaths = new(StringComparer.Ordinal);

    public EvoViewData? Data => _data;
    public Text? Title => _title;
    public Button? EvoButton => _evoBtn;
    public Image? CurIcon => _curIcon;
    public Image? NextIcon => _nextIcon;

    protected override void OnCreate()
    {
        base.OnCreate();
        _evoBtn?.OnClick.AddListener(OnEvoClick);
        if (_curIcon is not null) _curLoader = new SpriteLoader(_curIcon, s_iconShown);
        if (_nextIcon is not null) _nextLoader = new SpriteLoader(_nextIcon, s_iconShown);
        // Every model's icon is read into both images' sprites now, with the form, not with an evolution.
        DataTableComponent? tables = FrameworkComponents.Get<DataTableComponent>();
        for (int i = 0; tables?.GetKinfeByIndex(i) is { } kinfe; i++) WarmIcon(kinfe.Icon);
        for (int i = 0; tables?.GetBoatByIndex(i) is { } boat; i++) WarmIcon(boat.Icon);
    }

    private void WarmIcon(string icon)
    {
        if (string.IsNullOrEmpty(icon) || _iconPaths.ContainsKey(icon)) return;
        string path = IconPath(icon);
        _curLoader?.Warm(path);
        _nextLoader?.Warm(path);
    }

    private string IconPath(string icon)
    {
        if (_iconPaths.TryGetValue(icon, out string? path)) return path;
        path = AssetUtility.GetUISpriteAsset(string.Format(SkinIconFormat, icon));
        _iconPaths[icon] = path;
        return path;
    }

    public void SetData(EvoViewData data)
    {
        _data = data;
        // The caption names the group in the player's language (the data's title is the untranslated one).
        if (_title is not null) UIExtension.SetLocalText(_title, data.WindowType == UpgradeFriType.Kinfe ? KinfeCaptionKey : BoatCaptionKey);
        LoadIcon(_curLoader, data.CurIconPath);
        LoadIcon(_nextLoader, data.NextIconPath);
    }

    public void OnEvoClick()
    {
        if (_data is null) return;
        PlayerRecords.Evolved();
        if (_data.WindowType == UpgradeFriType.Kinfe) GameEntry.User.AddKinfeEvoCount(1);
        else GameEntry.User.AddBoatEvoCount(1);
        GameStats.Evolutions++;
        GameSound.Evolve();
        Delegate?.OnEvoComplete(_data);
    }

    private void LoadIcon(SpriteLoader? loader, string icon)
    {
        if (loader is null || string.IsNullOrEmpty(icon)) return;
        loader.Load(IconPath(icon));
    }

    private static readonly Action<Image, Sprite> s_iconShown = static (img, sprite) =>
    {
        img.SetNativeSize();
        // The template keeps the icon clear until it has a picture to show.
        Color c = img.Color;
        c.A = 1f;
        img.Color = c;
    };
}
