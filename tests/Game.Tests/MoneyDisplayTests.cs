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
    public void TheBoardCountsUpToEveryRiseAndShowsASpendAtOnce()
    {
        Assert.Equal("0", Board);

        _s.User.AddGold(900000);
        Assert.Equal("0", Board);
        // It counts up over a moment, never past the balance, each frame a higher number (grouped as English writes it).
        var shown = new List<int>();
        for (int i = 0; i < 60 && Board != "900,000"; i++)
        {
            _s.Host.RunFrame();
            shown.Add(int.Parse(Board, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(900000, shown[^1]);
        Assert.True(shown.Count > 10, $"reached the balance in {shown.Count} frames");
        Assert.True(shown.Count * (1f / 60f) <= MoneyBoardInstance.CountTime + 0.1f);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] > shown[i - 1] && shown[i] <= 900000);

        // Once there, the text is not written again (its drawer keeps the layout).
        string settled = Board;
        int version = UIhudInstance.Instance.MoneyBoard!.NumText!.Version;
        _s.Host.RunFrames(3);
        Assert.Same(settled, Board);
        Assert.Equal(version, UIhudInstance.Instance.MoneyBoard!.NumText!.Version);

        // A spend (and a refused payment, which still writes the profile) shows on the next update.
        Assert.True(_s.User.TakeGold(899990) >= 0);
        _s.Host.RunFrame();
        Assert.Equal("10", Board);
        Assert.True(_s.User.TakeGold(50) < 0);
        _s.Host.RunFrame();
        Assert.Equal("10", Board);
    }

    [Fact]
    public void ALandingCoinBouncesTheBoardsIcon()
    {
        MoneyBoardInstance board = UIhudInstance.Instance.MoneyBoard!;
        Assert.Equal(1f, board.Icon!.LocalScale.X);
        UIhudInstance.Instance.ShowMoneys(1, new Vector3(3f, 0f, 6f));
        float biggest = 1f;
        for (int i = 0; i < 120; i++)
        {
            _s.Host.RunFrame();
            biggest = MathF.Max(biggest, board.Icon.LocalScale.X);
        }
        Assert.True(biggest > 1.2f, $"the icon grew only to {biggest}");
        Assert.Equal(1f, board.Icon.LocalScale.X);
    }

    [Fact]
    public void APaidFishFloatsItsGoldOverTheStoreThenTheFloatIsReused()
    {
        UIhudInstance hud = UIhudInstance.Instance;
        // A store's sell point of the test's own, in view beside the boat, wherever the level puts its store.
        Vector3 store = Game.Instance.PlayerEntity!.CachedTransform.Position + new Vector3(-3f, 1.2f, -2f);
        Vector3 seen = CameraFollower.Instance.MainCamera!.WorldToScreenPoint(store);
        Assert.InRange(seen.X, 0f, _s.Run.World.Screen.Width);
        Assert.InRange(seen.Y, 0f, _s.Run.World.Screen.Height);
        hud.ShowGoldFloat(store, 7);
        hud.ShowGoldFloat(store, 7);
        Assert.Equal(2, hud.GoldFloatCount);
        Text first = hud.GoldFloatText(0)!, second = hud.GoldFloatText(1)!;
        Assert.Equal("+7", first.Content);
        Assert.Equal("+7", second.Content);

        // It rises from above the store and fades out.
        RectTransform rect = first.SceneObject.GetComponent<RectTransform>()!;
        Vector2 start = rect.ScreenRect.Center;
        // Above the store's own point on screen (the camera looks down at an angle, so a little to one side).
        Assert.True(start.Y > seen.Y + 20f, $"the float starts at {start}, the store is seen at {seen}");
        Assert.InRange(start.X, seen.X - 120f, seen.X + 120f);
        _s.Host.RunSeconds(UIhudInstance.GoldFloatTime * 0.8f);
        Assert.True(rect.ScreenRect.Center.Y - start.Y > 20f, "the float did not rise");
        Assert.InRange(first.Color.A, 0.01f, 0.6f);
        _s.Host.RunSeconds(UIhudInstance.GoldFloatTime * 0.3f);
        Assert.Equal(0, hud.GoldFloatCount);
        Assert.False(first.SceneObject.ActiveInHierarchy);

        hud.ShowGoldFloat(store, 12);
        Assert.Same(first, hud.GoldFloatText(0));
        Assert.Equal(("+12", 1f), (first.Content, first.Color.A));
    }

    [Fact]
    public void FloatsMadeWithTheHudJoinItInTurnAsLastChildrenAndMoreThanThoseAreStillMade()
    {
        UIhudInstance hud = UIhudInstance.Instance;
        Vector3 store = new(3f, 0f, 6f);
        // More at once than the HUD makes ahead: the later ones are built on demand.
        const int count = 30;
        var roots = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            hud.ShowGoldFloat(store, i + 1);
            Text label = hud.GoldFloatText(i)!;
            Assert.Equal("+" + (i + 1), label.Content);
            Assert.NotNull(label.Font);
            Transform root = label.SceneObject.Transform.Parent!;
            Assert.Same(hud.Transform, root.Parent);
            // The newest float draws over every other HUD child, as one made at that moment would.
            Assert.Equal(hud.Transform.Children.Count - 1, root.GetSiblingIndex());
            Assert.True(root.SceneObject.ActiveInHierarchy);
            roots.Add(root);
        }
        Assert.Equal(count, hud.GoldFloatCount);
        Assert.Equal(count, roots.Distinct().Count());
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
