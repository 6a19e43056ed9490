using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The home screen over the level: the boat's load as a capacity bar (tinted as it fills, pulsing while
/// full) with a "full" tip, the money board, and the joystick with its guide, hidden at the first touch.
/// Developer keys (in developer mode only): U opens the upgrade form, M adds gold, E raises every track by a section and evolves.
/// </summary>
public class HomeForm : UGuiForm
{
    [KTFindComponent("fullTip")]
    private Text? _fullTip = null;

    [KTFindComponent("capacityBar/bar")]
    private Image? _capcacityBar = null;

    [KTFindComponent("capacityBar/icon")]
    private Image? _capcacityIcon = null;

    [KTFindComponent("capacityBar/capacityValue")]
    private Text? _capacityValue = null;

    [KTFindComponent("PingpongConrtolGuide")]
    private Transform? _joyGuide = null;

    private EventHandler<GameEventArgs>? _capacityHandler;
    private OnJoystickDown? _joystickDownHandler;
    private Action? _evolveBoth;

    // "count/capacity" strings of the current capacity, made once each: a catch changes the text
    // without building a new string every time.

    /// <summary>The joystick guide node (hidden after the first touch).</summary>
    public Transform? JoyGuide => _joyGuide;

    /// <summary>The full tip's text.</summary>
    public Text? FullTip => _fullTip;

    public Image? CapacityBar => _capcacityBar;
    public Image? CapacityIcon => _capcacityIcon;
    public Text? CapacityValue => _capacityValue;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _capacityHandler ??= OnCapacityChanged;
        GameEntry.Event.Subscribe(CapacityChangedEvent.EventId, _capacityHandler);
        UpdateCapacityBar(0, (int)GameEntry.User.GetCurrentBoatCapacity().Value);
        ChangeCapacityBarColor(0f);
        _joystickDownHandler ??= Joystick_OnJoystick_Down;
        Joystick.OnJoystick_Down += _joystickDownHandler;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (_capacityHandler is not null && GameEntry.Event.Check(CapacityChangedEvent.EventId, _capacityHandler))
            GameEntry.Event.Unsubscribe(CapacityChangedEvent.EventId, _capacityHandler);
        if (_joystickDownHandler is not null) Joystick.OnJoystick_Down -= _joystickDownHandler;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        PlayerEntity? player = Game.HasInstance ? Game.Instance.PlayerEntity : null;
        if (player is not null)
            ChangeCapacityBarColor(player.FishCount >= player.Capacity ? player.FullFishBinkYoyoValue : 0f);

        InputState input = World.Input;
        if (DevMode.KeyDown(input, Key.U)) GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm);
        if (DevMode.KeyDown(input, Key.M)) GameEntry.User.AddGold(900000);
        if (DevMode.KeyDown(input, Key.E)) RaiseEverything();
    }

    /// <summary>Fills the bar to <paramref name="fishCount"/> of <paramref name="capacity"/> and writes "count/capacity".</summary>
    public void UpdateCapacityBar(int fishCount, int capacity)
    {
        if (_capcacityBar is not null) _capcacityBar.FillAmount = MathUtil.DivToFloat(fishCount, capacity);
        if (_capacityValue is null) return;
        // "3/6" written into the text's own buffer: a catch or an upgrade makes no string.
        Span<char> chars = stackalloc char[24];
        System.Globalization.CultureInfo invariant = System.Globalization.CultureInfo.InvariantCulture;
        fishCount.TryFormat(chars, out int n, default, invariant);
        chars[n++] = '/';
        capacity.TryFormat(chars[n..], out int m, default, invariant);
        _capacityValue.SetChars(chars[..(n + m)]);
    }

    /// <summary>
    /// Tints the bar from the start to the full colour and the icon from white to the full colour, blended
    /// through bright colours (hue, saturation and value) so the pulse never passes a muddy middle.
    /// </summary>
    public void ChangeCapacityBarColor(float v)
    {
        GameSettingSo setting = GameSetting.Instance.Setting;
        v = MathEx.Clamp01(v);
        if (_capcacityBar is not null) _capcacityBar.Color = VividColor.Lerp(setting.CapacityBarColorStart, setting.CapacityBarColorFull, v);
        if (_capcacityIcon is not null) _capcacityIcon.Color = VividColor.Lerp(Color.White, setting.CapacityBarColorFull, v);
    }

    public void ActiveFullTip(bool active)
    {
        if (_fullTip is null || _fullTip.SceneObject.ActiveSelf == active) return;
        _fullTip.SceneObject.SetActive(active);
    }

    public void OnCapacityChanged(object? sender, GameEventArgs e)
    {
        if (e is not CapacityChangedEvent changed) return;
        ActiveFullTip(changed.FishCount >= changed.Capacity);
        UpdateCapacityBar(changed.FishCount, changed.Capacity);
    }

    public void Joystick_OnJoystick_Down(Joystick joystick)
    {
        _joyGuide?.SceneObject.SetActive(false);
    }

    private void RaiseEverything()
    {
        UserComponent user = GameEntry.User;
        user.UpgradeKinfeNum(5);
        user.UpgradeKinfeRadius(5);
        user.UpgradeKinfeRotateSpeed(5);
        user.UpgradeBoatCapacity(15);
        user.UpgradeBoatSpeed(15);
        _evolveBoth ??= EvolveBoth;
        IEnumeratorHelper.Instance.DelayCallback(0.02f, _evolveBoth);
    }

    private static void EvolveBoth()
    {
        GameEntry.User.AddKinfeEvoCount(1);
        GameEntry.User.AddBoatEvoCount(1);
    }
}
