using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// A coin on the HUD: shown under the HUD at its start point, it slides toward the money board for one
/// second of game time (each step covering the elapsed fraction of what is left, so fast then slow),
/// then hides itself with a short vibration and bounces the board.
/// </summary>
public class UIMoneyEntity2D : Entity
{
    /// <summary>The data the coin was shown with; empty when it was shown with anything else.</summary>
    public FlyerEntityData? Data;

    private RectTransform? _rectTransform;
    private float _lerpTime = 1f;
    private float _lerpTimeAddi;

    /// <summary>The entity group the coins are shown in.</summary>
    public const string GroupName = "Effect";

    /// <summary>
    /// Makes room under <paramref name="hud"/> for every coin object at once besides <paramref name="others"/>
    /// more children, so that coins parented there mid-game allocate nothing; call once the coins are made.
    /// </summary>
    public static void ReserveRoomUnder(Transform hud, int others)
    {
        int coins = GameEntry.Entity.GetEntityGroup(GroupName)?.ObjectCount ?? 0;
        hud.ReserveChildren(hud.ChildCount + coins + others);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        CachedTransform.LocalScale = Vector3.One;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Data = userData as FlyerEntityData;
        _lerpTime = 1f;
        _lerpTimeAddi = 0f;
        if (Data is null || _rectTransform is null) return;
        CachedTransform.SetParent(UIhudInstance.Instance.Transform, worldPositionStays: true);
        CachedTransform.LocalScale = Vector3.One;
        _rectTransform.AnchoredPosition = new Vector2(Data.Position.X, Data.Position.Y);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        if (Data is not null) FlyerEntityData.Release(Data);
        Data = null;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (Data is null || _rectTransform is null) return;
        _lerpTimeAddi += elapseSeconds;
        float f = _lerpTimeAddi / _lerpTime;
        _rectTransform.AnchoredPosition = Vector2.Lerp(_rectTransform.AnchoredPosition, Data.TargetPosition2D, MathEx.Clamp01(f));
        if (f >= 1f)
        {
            GameStats.CoinsFlown++;
            if (UIhudInstance.HasInstance) UIhudInstance.Instance.MoneyBoard?.OnCoinLanded();
            GameEntry.Entity.HideEntity(this);
            GameSound.Coin();
            GameEntry.Native.VibrateNormal(VibrationFeel.HudPulse);
        }
    }
}
