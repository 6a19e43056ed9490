using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Shows the first-run guide over the home screen, one step at a time, and finishes each step as the
/// player does it. The steering step is the joystick hint at the bottom (with the keys in force, and the
/// pad when one is plugged in); the later steps are a tip under the counters. Nothing here waits for the
/// player or takes input: a player who plays ahead of the guide only finishes its steps sooner.
/// </summary>
public class GuideView : Behaviour
{
    /// <summary>Within this distance (metres) of the market's ring a full boat is told how to sell.</summary>
    public const float NearMarket = 9f;

    private Text? _hint = null;      // set in the content: the joystick hint's text
    private Transform? _joyGuide = null; // set in the content: the joystick hint
    private Text? _tip;
    private SceneObject? _bubble;

    private GuideStep? _shown;
    private bool _tipShown;
    private int _language = -1;
    private bool _padText;
    private int _loggedShown;
    private OnJoystickDown? _steered;
    private string? _upgradeFormAsset;

    /// <summary>The step whose tip or hint is on screen, or null.</summary>
    public GuideStep? Shown => _tipShown || (_joyGuide?.SceneObject.ActiveSelf ?? false) ? _shown : null;

    /// <summary>The tip's text.</summary>
    public Text? Tip => _tip;

    protected override void OnCreate()
    {
        base.OnCreate();
        _bubble = Transform.Find("tip")?.SceneObject;
        _tip = _bubble?.GetComponent<Text>();
        _bubble?.SetActive(false);
        _steered = OnSteered;
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        if (FrameworkComponents.Get<UserComponent>() is { } user) FirstRunGuide.SkipWhatTheProfileShows(user.Data);
        _joyGuide?.SceneObject.SetActive(!FirstRunGuide.IsDone(GuideStep.Steer));
        _shown = null;
        _tipShown = false;
        _language = -1;
        if (_steered is not null) Joystick.OnJoystick_Down += _steered;
    }

    protected override void OnDeactivate()
    {
        if (_steered is not null) Joystick.OnJoystick_Down -= _steered;
        base.OnDeactivate();
    }

    private void OnSteered(Joystick joystick) => FirstRunGuide.Complete(GuideStep.Steer);

    protected override void OnFrame()
    {
        PlayerEntity? player = Game.HasInstance ? Game.Instance.PlayerEntity : null;
        bool shopOpen = UpgradeFormOpen();
        bool full = player is not null && player.Capacity > 0 && player.FishCount >= player.Capacity;
        // The way to the market is told once the arrow shows it (the contact after the last catch).
        bool arrow = full && player!.Boat is { NaviTarget: not null };
        bool nearMarket = full && NearTheMarket(player!);
        Advance(player, shopOpen, full, nearMarket);

        GuideStep? next = FirstRunGuide.Next;
        GuideStep? show = next switch
        {
            GuideStep.Steer => GuideStep.Steer,
            GuideStep.Catch => player is not null ? GuideStep.Catch : null,
            GuideStep.DeckFull => arrow ? GuideStep.DeckFull : null,
            GuideStep.Sell => arrow ? GuideStep.Sell : null,
            GuideStep.Shop => !full && !shopOpen && player is not null ? GuideStep.Shop : null,
            GuideStep.Purchase => shopOpen ? GuideStep.Purchase : null,
            _ => null,
        };
        if (next == GuideStep.Steer) ShowSteerHint();
        else if (_joyGuide is not null && _joyGuide.SceneObject.ActiveSelf) _joyGuide.SceneObject.SetActive(false);
        ShowTip(show is GuideStep.Steer ? null : show);
        if (show is { } s && (_loggedShown & (1 << (int)s)) == 0)
        {
            _loggedShown |= 1 << (int)s;
            FirstRunGuide.Trace("Guide step shown: ", s, World.Time.Time);
        }
        _shown = show;
    }

    /// <summary>Finishes the steps the player has done, whatever is on screen.</summary>
    private static void Advance(PlayerEntity? player, bool shopOpen, bool full, bool nearMarket)
    {
        if (GameStats.Purchases > 0 || GameStats.Evolutions > 0) FirstRunGuide.Complete(GuideStep.Purchase);
        // The shop counts once the player has sold: before that they have no gold to spend, and the way to
        // the market is still to be told.
        else if (shopOpen && (GameStats.FishSold > 0 || FirstRunGuide.IsDone(GuideStep.Sell))) FirstRunGuide.Complete(GuideStep.Shop);
        else if (GameStats.FishSold > 0) FirstRunGuide.Complete(GuideStep.Sell);
        else if (nearMarket) FirstRunGuide.Complete(GuideStep.DeckFull);
        else if (GameStats.FishCaught > 0 || (player?.FishCount ?? 0) > 0) FirstRunGuide.Complete(GuideStep.Catch);
    }

    private static bool NearTheMarket(PlayerEntity player)
    {
        if (!LevelReader.HasInstance || LevelReader.Instance.FishStoreNaviPoint is not { } market) return false;
        Vector3 d = player.CachedTransform.Position - market.Position;
        return d.X * d.X + d.Z * d.Z < NearMarket * NearMarket;
    }

    private bool UpgradeFormOpen()
    {
        UIComponent? ui = FrameworkComponents.Get<UIComponent>();
        if (ui is null) return false;
        if (_upgradeFormAsset is null)
        {
            _upgradeFormAsset = FrameworkComponents.Get<DataTableComponent>()?.GetDataTable<DRUIForm>()?.GetDataRow((int)UIFormId.UpgradeForm)?.AssetPath;
            if (_upgradeFormAsset is null) return false;
        }
        return ui.GetUIForm(_upgradeFormAsset)?.Logic is UpgradeForm { IsActiveAndEnabled: true };
    }

    /// <summary>The hint names the drag, the keys in force and, while one is plugged in, the pad; rewritten when any of that changes.</summary>
    private void ShowSteerHint()
    {
        if (_joyGuide is not null && !_joyGuide.SceneObject.ActiveSelf) _joyGuide.SceneObject.SetActive(true);
        bool pad = World.Input.GamepadConnected;
        if (_hint is null || (_language == GameLanguage.Generation && _padText == pad && _shown == GuideStep.Steer)) return;
        _language = GameLanguage.Generation;
        _padText = pad;
        _hint.Content = SteerText(pad);
    }

    /// <summary>The steering hint in the current language.</summary>
    public static string SteerText(bool pad)
    {
        LocalizationComponent? localization = FrameworkComponents.Get<LocalizationComponent>();
        string key = pad ? "guide_steer_pad" : "guide_steer";
        if (localization is null || !localization.HasRawString(key)) return key;
        return localization.GetString(key, KeysText(localization, 0), KeysText(localization, 1));
    }

    // The arrows are named in words ("the arrow keys"): the fonts have no arrow signs.
    private static string KeysText(LocalizationComponent localization, int slot) =>
        SteerKeys.IsArrows(slot) && localization.GetRawString("guide_arrowKeys") is { } arrows ? arrows : SteerKeys.Describe(slot);

    private void ShowTip(GuideStep? step)
    {
        bool show = step is not null;
        if (show && (step != _shown || !_tipShown || _language != GameLanguage.Generation))
        {
            _language = GameLanguage.Generation;
            if (_tip is not null) UIExtension.SetLocalText(_tip, TipKey(step!.Value));
        }
        if (show != _tipShown) _bubble?.SetActive(show);
        _tipShown = show;
    }

    /// <summary>The dictionary key of a step's tip.</summary>
    public static string TipKey(GuideStep step) => step switch
    {
        GuideStep.Steer => "guide_steer",
        GuideStep.Catch => "guide_catch",
        GuideStep.DeckFull => "guide_deckFull",
        GuideStep.Sell => "guide_sell",
        GuideStep.Shop => "guide_shop",
        _ => "guide_purchase",
    };
}
