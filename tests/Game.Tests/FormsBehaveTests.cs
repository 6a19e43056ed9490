/*
 * Drives the headless game through ScreenRun and checks how Escape, the pause state, the upgrade
 * form and the shop's HUD button affect one another. xUnit builds a new instance for each test, so
 * each gets its own run and Dispose ends it. The tests press a key, tap or sail, then step frames
 * before looking again, because forms open and fade over several frames.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>Escape and the forms: the topmost form closes before the game pauses; the shop's form opens again from the HUD.</summary>
public sealed class FormsBehaveTests : IDisposable
{
    private readonly ScreenRun _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void EscapeOverTheUpgradeFormClosesItWithoutPausingAndTheNextEscapePauses()
    {
        _s.OpenUpgrade();
        _s.Host.PressKey(Key.Escape);
        Assert.False(GamePause.IsPaused);
        // A second press during its fade out no longer meets the form: it pauses.
        _s.Host.RunFrame();
        _s.Host.PressKey(Key.Escape);
        Assert.True(GamePause.IsPaused);
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is null, 120), "the form stayed open");
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.PauseForm) is not null, 60), "no pause panel");
        // The wait above matters: Escape is sent only once the pause form exists, so it is the
        // form's closing that resumes the game.
        _s.Host.PressKey(Key.Escape);
        Assert.False(GamePause.IsPaused);

        // A player who waits for the fade: one Escape closes, the next pauses.
        _s.OpenUpgrade();
        _s.Host.PressKey(Key.Escape);
        _s.Host.RunSeconds(0.5f);
        Assert.Null(GameEntry.UI.GetUIForm(UIFormId.UpgradeForm));
        Assert.False(GamePause.IsPaused);
        _s.Host.PressKey(Key.Escape);
        Assert.True(GamePause.IsPaused);
    }

    [Fact]
    public void InsideTheShopsRingTheHudOffersTheClosedFormAgainAndOutsideItDoesNot()
    {
        PlayerEntity player = Game.Instance.PlayerEntity!;
        SceneUpgradeShop shop = LevelReader.Instance.UpgradeShop!;
        ShopButton button = _s.Run.World.FindComponent<ShopButton>()!;
        _s.Host.RunFrame();
        Assert.False(button.Shown);

        Assert.True(SailTo(player, shop.SceneTrigger!.Transform.Position, () => shop.PlayerInside, 6f), "never reached the shop");
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is not null, 60));
        _s.Host.RunSeconds(0.4f);
        Assert.False(button.Shown); // not over the open form
        _s.Host.PressKey(Key.Escape);
        _s.Host.RunSeconds(0.5f);
        Assert.Null(GameEntry.UI.GetUIForm(UIFormId.UpgradeForm));
        Assert.True(shop.PlayerInside);
        Assert.True(button.Shown);

        _s.Tap(button.Button!);
        Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is not null, 60), "the HUD button opened nothing");
        _s.Host.RunSeconds(0.4f);
        // The form is closed through its own click handler here, where Escape closed it the first
        // time.
        _s.OpenUpgrade().OnCloseClick();
        _s.Host.RunSeconds(0.5f);

        Assert.True(SailTo(player, Vector3.Zero, () => !shop.PlayerInside, 4f), "never left the ring");
        _s.Host.RunFrame();
        Assert.False(button.Shown);
    }

    [Fact]
    public void TheOpenUpgradeFormsPanelHoldsEveryRowSoAToastKeptOffItCoversNone()
    {
        UpgradeForm form = _s.OpenUpgrade();
        Assert.Equal(1, UGuiForm.OpenPanelCount);
        UiRect panel = UGuiForm.OpenPanelRect(0);
        foreach (UpgradeItemView row in new[] { form.KinfeWindow!.Speed!, form.KinfeWindow.Num!, form.KinfeWindow.Size! })
        {
            UiRect r = row.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            // Only top and bottom are compared, with half a unit of slack: a panel from 100 to 500
            // accepts a row from 99.5 to 500.5.
            Assert.True(r.Y >= panel.Y - 0.5f && r.Y + r.Height <= panel.Y + panel.Height + 0.5f, $"{row.SceneObject.Name} lies outside the panel");
        }
        form.Close(ignoreFade: true);
        _s.Host.RunFrame();
        Assert.Equal(0, UGuiForm.OpenPanelCount);
    }

    /// <summary>
    /// Sets one straight course from the starting position and never corrects it, so the way must
    /// be clear. The target must differ from the position in X or Z, since normalizing a zero
    /// vector gives NaN.
    /// </summary>
    private bool SailTo(PlayerEntity player, Vector3 target, Func<bool> until, float seconds)
    {
        Vector3 d = target - player.CachedTransform.Position;
        player.Boat.MoveDirection = Vector3.Normalize(new Vector3(d.X, 0f, d.Z));
        player.Boat.Stop = false;
        // Seconds become a frame budget at 60 per second: 6 s allows 360 frames.
        bool reached = _s.Host.RunUntil(until, (int)(seconds * 60f));
        player.Boat.Stop = true;
        // The result is already taken, so a caller that checks the condition again sees it two
        // frames after the stop.
        _s.Host.RunFrames(2);
        return reached;
    }
}
