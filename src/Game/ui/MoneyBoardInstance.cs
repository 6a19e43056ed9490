using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The HUD's money board: shows the gold balance, follows every profile write, and is where the coins fly.
/// A rise counts up to the new balance over a moment; a spend shows at once; each landing coin bounces the icon.
/// The number is grouped as the language writes numbers ("900,000"), and written only when the shown value
/// changes, without making a string.
/// </summary>
public class MoneyBoardInstance : KTBehaviour
{
    /// <summary>Seconds a rise takes to count up to the new balance.</summary>
    public const float CountTime = 0.6f;

    private const float BounceTime = 0.25f;
    private const float IconBounce = 0.35f;
    private const float NumBounce = 0.1f;

    [KTFindComponent("icon")]
    private Transform? _icon = null;

    [KTFindComponent("num")]
    private Text? _num = null;

    private EventHandler<GameEventArgs>? _handler;
    private int _shown = -1;
    private int _countFrom;
    private int _target;
    private float _countElapsed;
    private float _bounce;
    private int _numberVersion = -1;

    /// <summary>The number text (for the look and the tests).</summary>
    public Text? NumText => _num;

    /// <summary>True while the board counts up to the balance.</summary>
    public bool Counting => _shown != _target;

    /// <summary>The coin icon the coins fly to.</summary>
    public Transform? Icon => _icon;

    protected override void OnActivate()
    {
        base.OnActivate();
        UIhudInstance.Instance.MoneyBoard = this;
        // Coming back shows the balance as it is, without counting from an old value.
        if (GameEntry.User is { } user) _countFrom = _target = user.GetGold();
        ShowNumber(_target);
        _handler ??= OnUserDataChangedEventHandler;
        GameEntry.Event?.Subscribe(UserDataChangedEvent.EventId, _handler);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_handler is not null && GameEntry.Event is { } events && events.Check(UserDataChangedEvent.EventId, _handler))
            events.Unsubscribe(UserDataChangedEvent.EventId, _handler);
    }

    public void OnUserDataChangedEventHandler(object? sender, GameEventArgs e)
    {
        if (GameEntry.User is not { } user) return;
        int gold = user.GetGold();
        if (gold == _target) return;
        _target = gold;
        // A purchase reads at once; earnings count up from what the board shows now.
        _countFrom = gold < _shown ? gold : _shown;
        _countElapsed = 0f;
        if (gold < _shown) ShowNumber(gold);
    }

    /// <summary>A coin has reached the board: the icon (and a little the number) bounces.</summary>
    public void OnCoinLanded() => _bounce = BounceTime;

    protected override void OnFrame()
    {
        float dt = World.Time.DeltaTime;
        // A language switch may write numbers another way.
        if (_shown == _target && _numberVersion != GameNumber.Version) ShowNumber(_shown);
        if (_shown != _target)
        {
            _countElapsed += dt;
            float f = MathEx.Clamp01(_countElapsed / CountTime);
            // Ease out: fast at first, settling on the balance.
            float eased = 1f - (1f - f) * (1f - f);
            ShowNumber(f >= 1f ? _target : _countFrom + (int)((long)(_target - _countFrom) * eased));
        }
        if (_bounce <= 0f) return;
        _bounce = MathF.Max(0f, _bounce - dt);
        float punch = _bounce > 0f ? MathF.Sin(MathF.PI * (1f - _bounce / BounceTime)) : 0f;
        if (_icon is not null) _icon.LocalScale = Vector3.One * (1f + IconBounce * punch);
        if (_num is not null) _num.Transform.LocalScale = Vector3.One * (1f + NumBounce * punch);
    }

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

    // Writes the number only when the shown value (or the language's way of writing it) changes, and into
    // the text's own buffer: a count-up makes no strings.
    private void ShowNumber(int value)
    {
        int version = GameNumber.Version;
        if (value == _shown && version == _numberVersion) return;
        _shown = value;
        _numberVersion = version;
        GameNumber.Show(_num, value);
    }
}
