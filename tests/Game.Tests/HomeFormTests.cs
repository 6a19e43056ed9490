/*
 * Checks the home form on a headless screen run: the boat's load bar with its full tip, the
 * joystick guide and the developer keys. A test causes a change with an event, a caught fish, a
 * finger or a key, then lets the host run frames before it reads the form or the user data. xUnit
 * builds a new instance of the class for each test, so the tests do not share a ScreenRun, and
 * Dispose ends it.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class HomeFormTests : IDisposable
{
    private readonly ScreenRun _s = new(tuning: TestTuning.Make());

    public void Dispose() => _s.Dispose();

    [Fact]
    public void TheBarFollowsTheLoadAndTheTipShowsOnlyWhileTheBoatIsFull()
    {
        HomeForm home = _s.Home;
        GameSettingSo setting = _s.Run.Tuning!;
        // Read from the user component, so the expected starting text follows the configured
        // capacity.
        int capacity = (int)_s.User.GetCurrentBoatCapacity().Value;
        Assert.Equal($"0/{capacity}", home.CapacityValue!.Content);
        Assert.Equal(0f, home.CapacityBar!.FillAmount);
        Assert.Equal(setting.CapacityBarColorStart, home.CapacityBar.Color);
        Assert.Equal(Color.White, home.CapacityIcon!.Color);
        Assert.False(home.FullTip!.SceneObject.ActiveSelf);

        // The event carries the capacity first and the load second. It is fired by hand, so the
        // form shows 12/12 while the player's own boat stays empty.
        GameEntry.Event.Fire(this, CapacityChangedEvent.Create(12, 12));
        _s.Host.RunFrame();
        Assert.True(home.FullTip.SceneObject.ActiveSelf);
        Assert.Equal(("12/12", 1f), (home.CapacityValue.Content, home.CapacityBar.FillAmount));

        GameEntry.Event.Fire(this, CapacityChangedEvent.Create(12, 3));
        _s.Host.RunFrame();
        Assert.False(home.FullTip.SceneObject.ActiveSelf);
        // A load of 3 in a capacity of 12 fills 3 / 12 = 0.25 of the bar.
        Assert.Equal(("3/12", 0.25f), (home.CapacityValue.Content, home.CapacityBar.FillAmount));
        // The same count again leaves the text as it is (its drawer keeps the layout); a new count moves it.
        int version = home.CapacityValue.Version;
        GameEntry.Event.Fire(this, CapacityChangedEvent.Create(12, 3));
        _s.Host.RunFrame();
        Assert.Equal(version, home.CapacityValue.Version);
        GameEntry.Event.Fire(this, CapacityChangedEvent.Create(120, 104));
        _s.Host.RunFrame();
        Assert.Equal("104/120", home.CapacityValue.Content);
        Assert.True(home.CapacityValue.Version > version);
        // The player's own boat is not full, so the colours stay at their start.
        Assert.Equal(setting.CapacityBarColorStart, home.CapacityBar.Color);
        Assert.Equal(Color.White, home.CapacityIcon.Color);
    }

    [Fact]
    public void AFullDeckShowsTheTipAndPulsesTheBarWithThePlayersBlink()
    {
        using var deck = new DeckFixture(_s, capacity: 2);
        HomeForm home = _s.Home;
        // Two fish fill the deck of two, so here the player itself is full and its blink runs,
        // unlike after a hand-fired event.
        foreach (FishEntity fish in deck.Fish(2)) deck.CatchOne(fish);
        _s.Host.RunFrame();
        Assert.True(home.FullTip!.SceneObject.ActiveSelf);
        Assert.Equal(("2/2", 1f), (home.CapacityValue!.Content, home.CapacityBar!.FillAmount));

        GameSettingSo setting = _s.Run.Tuning!;
        // Each starts at the opposite end of the 0..1 range, so only values seen in the loop can
        // move them.
        float lowest = 1f, highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            float before = deck.Player.FullFishBinkYoyoValue;
            _s.Host.RunFrame();
            float after = deck.Player.FullFishBinkYoyoValue;
            // The form reads the blink during its update, which may come before or after the player's in a frame.
            Color bar = home.CapacityBar.Color, icon = home.CapacityIcon!.Color;
            // If the bar matches neither sample, v falls back to the later one and the next
            // assertion fails.
            float v = bar == VividColor.Lerp(setting.CapacityBarColorStart, setting.CapacityBarColorFull, before) ? before : after;
            Assert.Equal(VividColor.Lerp(setting.CapacityBarColorStart, setting.CapacityBarColorFull, v), bar);
            // The icon must use the same blink value as the bar, but it starts from white.
            Assert.Equal(VividColor.Lerp(Color.White, setting.CapacityBarColorFull, v), icon);
            lowest = MathF.Min(lowest, v);
            highest = MathF.Max(highest, v);
        }
        // Without this check a blink that stood still would pass the loop.
        Assert.True(lowest < 0.1f && highest > 0.9f, $"{lowest}..{highest}");
    }

    [Fact]
    public void TheFirstFingerOnTheJoystickHidesTheGuideForGood()
    {
        HomeForm home = _s.Home;
        Assert.True(home.JoyGuide!.SceneObject.ActiveSelf);

        var p = new Vector2(270f, 300f);
        _s.Host.FingerDown(0, p);
        _s.Host.RunFrame();
        Assert.False(home.JoyGuide.SceneObject.ActiveSelf);
        _s.Host.FingerUp(0, p);
        _s.Host.RunFrame();

        // A second press after the lift: the guide must stay hidden, not toggle with the finger.
        _s.Host.FingerDown(0, p);
        _s.Host.RunFrame();
        Assert.False(home.JoyGuide.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DeveloperKeysAddGoldOpenTheShopAndRaiseEveryTrackBeforeEvolvingBoth()
    {
        // Outside developer mode the keys do nothing.
        int before = _s.User.GetGold();
        _s.Host.PressKey(Key.M);
        _s.Host.PressKey(Key.E);
        _s.Host.PressKey(Key.U);
        _s.Host.RunFrames(5);
        Assert.Equal(before, _s.User.GetGold());
        Assert.Equal(0, _s.User.Data.KinfeNumLevel);
        Assert.Null(GameEntry.UI.GetUIForm(UIFormId.UpgradeForm));

        DevMode.Enabled = true;
        _s.Host.PressKey(Key.M);
        _s.Host.RunFrame();
        Assert.Equal(900000, _s.User.GetGold());

        // Subscribed before the key is pressed, so the lists hold the complete order of the events
        // it causes.
        var raised = new List<UpgradeSecType>();
        var evolved = new List<UpgradeFriType>();
        GameEntry.Event.Subscribe(UpgradeLevelUpEvent.EventId, (_, e) => raised.Add(((UpgradeLevelUpEvent)e).Data!.UpgradeType));
        GameEntry.Event.Subscribe(UpgradeEvoEvent.EventId, (_, e) => evolved.Add(((UpgradeEvoEvent)e).Type));
        _s.Host.PressKey(Key.E);
        _s.Host.RunFrame();
        UserData d = _s.User.Data;
        Assert.Equal((5, 5, 5, 15, 15), (d.KinfeNumLevel, d.KinfeRadiusLevel, d.KinfeRotateSpeedLevel, d.BoatCapacityLevel, d.BoatSpeedLevel));
        // One frame after the key the levels are already raised, but neither evolution has
        // happened; both follow within the next 0.1 s. The same UserData object is read again
        // then.
        Assert.Equal((0, 0), (d.KinfeEvoCount, d.BoatEvoCount));
        _s.Host.RunSeconds(0.1f);
        Assert.Equal((1, 1), (d.KinfeEvoCount, d.BoatEvoCount));
        // One event per track, not per level: KinfeNum went from 0 to 5 and is listed once.
        Assert.Equal(new[] { UpgradeSecType.KinfeNum, UpgradeSecType.KinfeSize, UpgradeSecType.KinfeSpeed, UpgradeSecType.BoatCapacity, UpgradeSecType.BoatSpeed }, raised);
        Assert.Equal(new[] { UpgradeFriType.Kinfe, UpgradeFriType.Boat }, evolved);

        _s.Host.PressKey(Key.U);
        // The form is not expected at once, so the host runs until it is there, up to the limit of
        // 60.
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is UpgradeForm, 60));
    }
}
