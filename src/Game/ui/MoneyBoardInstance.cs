using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>The HUD's money board: shows the gold balance, follows every profile write, and is where the coins fly.</summary>
public class MoneyBoardInstance : KTBehaviour
{
    [KTFindComponent("icon")]
    private Transform? _icon = null;

    [KTFindComponent("num")]
    private Text? _num = null;

    private EventHandler<GameEventArgs>? _handler;

    /// <summary>The number text (for the look and the tests).</summary>
    public Text? NumText => _num;

    protected override void OnActivate()
    {
        base.OnActivate();
        UIhudInstance.Instance.MoneyBoard = this;
        ShowGold();
        _handler ??= OnUserDataChangedEventHandler;
        GameEntry.Event?.Subscribe(UserDataChangedEvent.EventId, _handler);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_handler is not null && GameEntry.Event is { } events && events.Check(UserDataChangedEvent.EventId, _handler))
            events.Unsubscribe(UserDataChangedEvent.EventId, _handler);
    }

    public void OnUserDataChangedEventHandler(object? sender, GameEventArgs e) => ShowGold();

    /// <summary>The icon's position in the HUD's local coordinates, seen through the level's UI camera.</summary>
    public Vector2 TargetScreentPoint()
    {
        if (_icon is null) return Vector2.Zero;
        Camera? uiCamera = LevelReader.HasInstance ? LevelReader.Instance.UICamera : null;
        Vector2 screen = ScreenPointOf(_icon, uiCamera);
        UiSystem.ScreenPointToLocalPointInRectangle(UIhudInstance.Instance.RectTransform, screen, uiCamera, out Vector2 local);
        return local;
    }

    // A UI node's world position is already its screen point on an overlay canvas; on a camera canvas it projects through the camera.
    private static Vector2 ScreenPointOf(Transform node, Camera? uiCamera)
    {
        if (node.SceneObject.GetComponent<RectTransform>() is { } rect) return rect.ScreenPivot;
        Vector3 p = uiCamera is not null ? uiCamera.WorldToScreenPoint(node.Position) : node.Position;
        return new Vector2(p.X, p.Y);
    }

    private void ShowGold()
    {
        if (_num is null || GameEntry.User is not { } user) return;
        _num.Content = user.GetGold().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
