using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class MoneyDisplayTests : IDisposable
{
    private readonly ScreenRun _s = new();

    public void Dispose() => _s.Dispose();

    private static string Board => UIhudInstance.Instance.MoneyBoard!.NumText!.Content;

    [Fact]
    public void TheBoardFollowsEveryProfileWriteOnTheNextUpdate()
    {
        Assert.Equal("0", Board);

        _s.User.AddGold(900000);
        Assert.Equal("0", Board);
        _s.Host.RunFrame();
        Assert.Equal("900000", Board);

        // A refused payment still writes the profile; the board shows the unchanged balance.
        _s.User.Data.Gold = 7;
        Assert.True(_s.User.TakeGold(50) < 0);
        _s.Host.RunFrame();
        Assert.Equal("7", Board);
    }

    [Fact]
    public void AShowerSpawnsOneCoinPerFrameAndEachReachesTheBoardAfterASecondWithAVibration()
    {
        EntityComponent entities = GameEntry.Entity;
        UIhudInstance hud = UIhudInstance.Instance;
        hud.ShowMoneys(20, new Vector3(3f, 0f, 6f));
        Assert.Equal(20, hud.QueuedCount);

        var shownPerFrame = new List<int>();
        var coins = new List<UIMoneyEntity2D>();
        for (int frame = 0; frame < 24; frame++)
        {
            _s.Host.RunFrame();
            int shown = 0;
            foreach (EntityInstance e in entities.GetEntityGroup("Effect")!.Entities)
            {
                if (e.Logic is not UIMoneyEntity2D coin) continue;
                shown++;
                if (!coins.Contains(coin)) coins.Add(coin);
            }
            shownPerFrame.Add(shown);
        }
        Assert.Equal(0, hud.QueuedCount);
        Assert.Equal(20, coins.Count);
        for (int i = 1; i < shownPerFrame.Count; i++) Assert.InRange(shownPerFrame[i] - shownPerFrame[i - 1], 0, 1);
        foreach (UIMoneyEntity2D c in coins) Assert.Same(hud.Transform, c.Transform.Parent);
        Assert.Empty(_s.Plugin.Vibrations);

        _s.Host.RunSeconds(1.2f);
        foreach (EntityInstance e in entities.GetEntityGroup("Effect")!.Entities) Assert.IsNotType<UIMoneyEntity2D>(e.Logic);
        Assert.Equal(20, _s.Plugin.Vibrations.Count);
        Assert.All(_s.Plugin.Vibrations, p => Assert.Equal(new long[] { 0, 30 }, p));
        // Judged on screen, apart from the coin's own target maths: every coin lies on the board's icon.
        RectTransform icon = hud.MoneyBoard!.Transform.FindDeep("icon")!.SceneObject.GetComponent<RectTransform>()!;
        Vector2 iconOnScreen = icon.ScreenRect.Center;
        Assert.True(icon.ScreenRect.Size.X > 1f);
        foreach (UIMoneyEntity2D c in coins)
        {
            Vector2 coinOnScreen = c.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
            Assert.True(Vector2.Distance(iconOnScreen, coinOnScreen) < 1f, $"coin at {coinOnScreen}, icon at {iconOnScreen}");
        }
    }
}
