using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The banner that names an achievement just earned: it drops in at the top of the screen, stays a
/// moment and fades away; achievements earned together follow one another. The form opens with the HUD
/// and stays open, unseen between banners, so earning one mid-game opens no form; each banner brings it
/// over the forms opened since. It runs on real time (an achievement may come while the game's time stands
/// still) and catches no touch.
/// </summary>
public class AchievementToastForm : UGuiForm
{
    public const float InTime = 0.3f;
    public const float HoldTime = 2.4f;
    public const float OutTime = 0.4f;
    private const float DropHeight = 120f;

    [KTFindComponent("panel")] private RectTransform? _banner = null;
    [KTFindComponent("panel/name")] private Text? _name = null;

    private CanvasGroup? _group;
    private Vector2 _bannerPosition;
    private float _age;
    private DRAchievement? _shown;

    /// <summary>The achievement on show, or null between two.</summary>
    public DRAchievement? Shown => _shown;

    public Text? NameText => _name;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _group = GetComponent<CanvasGroup>();
        if (_banner is not null) _bannerPosition = _banner.AnchoredPosition;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Its own animation replaces the form's fade.
        StopAllRoutines();
        _shown = null;
        ShowNext();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (_shown is null)
        {
            if (Achievements.ToastsWaiting > 0) ShowNext();
            return;
        }
        _age += realElapseSeconds;
        if (_age >= InTime + HoldTime + OutTime)
        {
            ShowNext();
            return;
        }
        Place();
    }

    public override void Relocalise()
    {
        base.Relocalise();
        if (_shown is not null && _name is not null) _name.Content = NameOf(_shown);
    }

    // A banner waits while another form's panel shows (the shop, the pause panel, a level's end), so it never
    // covers the rows there; it comes, with its chime, once the player is back on the sea.
    private void ShowNext()
    {
        bool ownShown = _banner is not null && _banner.SceneObject.ActiveInHierarchy;
        _shown = UGuiForm.OpenPanelCount - (ownShown ? 1 : 0) == 0 ? Achievements.NextToast() : null;
        _age = 0f;
        if (_shown is null)
        {
            if (_group is not null) _group.Alpha = 0f;
            // Switched off between banners, so the UI passes over it.
            if (_banner is not null && _banner.SceneObject.ActiveSelf) _banner.SceneObject.SetActive(false);
            return;
        }
        if (_banner is not null && !_banner.SceneObject.ActiveSelf) _banner.SceneObject.SetActive(true);
        if (GameEntry.UI.IsValidUIForm(this)) GameEntry.UI.RefocusUIForm(this);
        if (_name is not null) _name.Content = NameOf(_shown);
        GameSound.Achievement();
        Place();
    }

    private static string NameOf(DRAchievement row) => GameEntry.Localization.GetRawString(row.NameKey) ?? row.Code;

    // Drops in easing out while it fades in; holds; fades out where it is.
    private void Place()
    {
        float a, drop;
        if (_age < InTime)
        {
            float f = _age / InTime;
            a = f;
            drop = (1f - f) * (1f - f);
        }
        else
        {
            float outAt = InTime + HoldTime;
            a = _age < outAt ? 1f : 1f - MathEx.Clamp01((_age - outAt) / OutTime);
            drop = 0f;
        }
        if (_group is not null) _group.Alpha = a;
        if (_banner is not null) _banner.AnchoredPosition = _bannerPosition + new Vector2(0f, DropHeight * drop);
    }
}
