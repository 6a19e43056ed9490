using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The market's and the shop's names floating over their huts: each frame the children "sell" and
/// "upgrade" are put over the huts on screen (kept whole inside it), and hidden while a hut is out of
/// view or the level has no such zone.
/// </summary>
public class StoreLabels : Behaviour
{
    /// <summary>Where a label hangs, from the zone's centre: over the hut and its sign, on the ring's far side.</summary>
    public static readonly Vector3 LabelOffset = new(0f, 4.7f, 5.2f);

    /// <summary>The hut's middle, from the zone's centre: the label shows while this is on screen.</summary>
    public static readonly Vector3 HutOffset = new(0f, 1.4f, 5.4f);

    private RectTransform? _rect;
    private RectTransform? _sell;
    private RectTransform? _upgrade;

    /// <summary>The market's label.</summary>
    public RectTransform? SellLabel => _sell;

    /// <summary>The shop's label.</summary>
    public RectTransform? UpgradeLabel => _upgrade;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rect = GetComponent<RectTransform>();
        _sell = Transform.Find("sell")?.SceneObject.GetComponent<RectTransform>();
        _upgrade = Transform.Find("upgrade")?.SceneObject.GetComponent<RectTransform>();
    }

    protected override void OnAfterFrame()
    {
        LevelReader? level = LevelReader.HasInstance ? LevelReader.Instance : null;
        Camera? cam = CameraFollower.HasInstance && CameraFollower.Instance.MainCamera is { } main ? main : Camera.Main;
        // The market registers its counter on the pier; its parent is the zone itself.
        Transform? market = level?.FishStoreNaviPoint;
        Place(_sell, cam, market?.Parent ?? market);
        Place(_upgrade, cam, level?.UpgradeShopNaviPoint);
    }

    private void Place(RectTransform? label, Camera? cam, Transform? zone)
    {
        if (label is null) return;
        bool show = false;
        if (zone is not null && !zone.SceneObject.IsDestroyed && zone.SceneObject.ActiveInHierarchy && cam is not null && _rect is not null)
        {
            // The zone's point is its ring's centre; the hut stands on the ring's far side.
            Vector3 s = cam.WorldToScreenPoint(zone.Position + LabelOffset);
            Vector3 hut = cam.WorldToScreenPoint(zone.Position + HutOffset);
            UiRect screen = _rect.ScreenRect;
            bool hutInView = hut.Z > 0f && hut.X >= screen.X && hut.X <= screen.X + screen.Width && hut.Y >= screen.Y && hut.Y <= screen.Y + screen.Height;
            if (hutInView && s.Z > 0f && _rect.ScreenToLocal(new Vector2(s.X, s.Y), out Vector2 local))
            {
                // A hut at the edge of the view keeps its whole label on screen.
                Vector2 room = Vector2.Max((_rect.Size - label.Size) * 0.5f, Vector2.Zero);
                label.AnchoredPosition = Vector2.Clamp(local, -room, room);
                show = true;
            }
        }
        if (label.SceneObject.ActiveSelf != show) label.SceneObject.SetActive(show);
    }
}
