/*
 * Checks SceneFishArea in the running game, both in the shipped level and in areas that Create
 * places at chosen spots. A test starts a GameRun, runs to the player, advances some frames and
 * then reads the fish through FishEntityTests.FishOf and the box through GetRange. BoxRange is
 * flat: its X is world X and its Y is world Z. Follow mode takes three things together:
 * CanFollowBoat on the area, DevMode.Enabled, and a press of F, which works as a toggle.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>Fish areas in the real game: the first fish, their box and return points, and the debug follow mode.</summary>
public class FishAreaTests
{
    [Fact]
    public void AnAreaShowsItsConfiguredFishKindByKindBeforeItsFirstFrame()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        // The fixed counts first, then the further kinds listed by entity type id.
        SceneFishArea area = Create(run, new Vector3(40f, 0f, -30f), 6f, 4f, 2, 0, 1, 0,
            extra: new FishKindCount { EntityTypeId = 3001, Count = 2 });
        run.Host.RunFrames(10);

        // FishOf lists the newest fish last, so the list gives the order in which the area made
        // them.
        List<FishEntity> fish = FishEntityTests.FishOf(area);
        // Counts 2, 0, 1, 0 stand for kinds 3000 to 3003, which gives 3000, 3000, 3002. The extra
        // kind 3001 follows although its id is lower than 3002, so the list is not sorted by kind.
        Assert.Equal(new[] { 3000, 3000, 3002, 3001, 3001 }, fish.Select(f => f.Data!.TypeId));
        BoxRange box = area.GetRange();
        // Width 6 around X 40 gives 37 to 43, and height 4 around Z -30 gives -32 to -28.
        Assert.Equal((37f, 43f, -32f, -28f), (box.MinX, box.MaxX, box.MinY, box.MaxY));
        foreach (FishEntity f in fish)
        {
            // Still where they were placed or swum a little: near the box, at water level.
            Vector3 p = f.CachedTransform.Position;
            Assert.Equal(0f, p.Y, 3);
            // One unit of slack covers what a fish can swim in the ten frames since the area was
            // switched on.
            Assert.InRange(p.X, box.MinX - 1f, box.MaxX + 1f);
            Assert.InRange(p.Z, box.MinY - 1f, box.MaxY + 1f);
        }
    }

    [Fact]
    public void TheShippedLevelsAreasFillTheSeaAroundTheStartWhenTheLevelBegins()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        run.Host.RunFrames(30);
        SceneFishArea[] areas = run.World.Scenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<SceneFishArea>()).ToArray();
        Assert.NotEmpty(areas);
        // The expected number comes from the areas' own settings, so the level can be rebalanced
        // without touching this test.
        int expected = areas.Sum(a => a.Fish1Count + a.Fish2Count + a.Fish3Count + a.Fish4Count + a.ExtraFish.Sum(k => k.Count));
        List<FishEntity> fish = areas.SelectMany(FishEntityTests.FishOf).ToList();
        // Equality rules out both missing fish and surplus ones.
        Assert.Equal(expected, fish.Count);
        Assert.All(fish, f => Assert.Equal(FishEntityFsmState.FishEntityFsmStateCruise, f.Fsm!.CurrentStateKey));
        // The nearest fish is a few seconds' sail from the start.
        Vector3 start = Game.Instance.PlayerEntity!.CachedTransform.Position;
        // Measured on the X-Z plane, so the height of the boat does not add to the distance.
        Assert.True(fish.Min(f => Vector2.Distance(new Vector2(f.CachedTransform.Position.X, f.CachedTransform.Position.Z), new Vector2(start.X, start.Z))) < 12f);
        Assert.DoesNotContain(run.Logs.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error);
    }

    /// <summary>
    /// The area is 8 by 2, so its half sizes are 4 and 1, and ninety percent of them 3.6 and 0.9.
    /// Area.RandomCenter is an offset from the middle, while the box's RandomCenter is a world
    /// point: 10 ± 3.6 and 20 ± 0.9.
    /// </summary>
    [Fact]
    public void ReturnPointsLieInsideNinetyPercentOfTheBox()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        SceneFishArea area = Create(run, new Vector3(10f, 0f, 20f), 8f, 2f, 0, 0, 0, 0);
        // The points are random, so a bound that is slightly wrong would show up in some draws and
        // not in others; hence 500 of them.
        for (int i = 0; i < 500; i++)
        {
            Vector2 offset = area.RandomCenter();
            Assert.InRange(offset.X, -3.6f, 3.6f);
            Assert.InRange(offset.Y, -0.9f, 0.9f);
            BoxRange box = area.GetRange();
            Assert.InRange(box.RandomCenter.X, 6.4f, 13.6f);
            Assert.InRange(box.RandomCenter.Y, 19.1f, 20.9f);
        }
    }

    /// <summary>
    /// The two areas share place and size and differ in canFollow alone, so any difference between
    /// them comes from that switch.
    /// </summary>
    [Fact]
    public void FollowModeNeedsItsSwitchAndTheKeyAndSnapsBackWhenOff()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        Vector3 home = new(30f, 0f, 30f);
        SceneFishArea locked = Create(run, home, 5f, 3f, 0, 0, 0, 0);
        SceneFishArea free = Create(run, home, 5f, 3f, 0, 0, 0, 0, canFollow: true);
        // One frame passes before the area is disturbed, so that home, and not the position
        // written below, is the placement it returns to.
        run.Host.RunFrame();

        // Not following yet: the area snaps back to its placement every frame.
        free.Transform.Position = new Vector3(1f, 2f, 3f);
        free.Width = 9f;
        run.Host.RunFrame();
        Assert.Equal(home, free.Position);
        Assert.Equal(5f, free.Width);

        DevMode.Enabled = true;
        run.Host.PressKey(Key.F);
        run.Host.RunFrames(3);
        Assert.True(free.Following);
        Assert.False(locked.Following);
        // A following area takes a size of 15 by 15 in place of its own 5 by 3.
        Assert.Equal((15f, 15f), (free.Width, free.Height));
        Assert.Equal((5f, 3f), (locked.Width, locked.Height));
        Assert.Equal(home, locked.Position);
        Vector3 player = Game.Instance.PlayerEntity!.CachedTransform.Position;
        // Three frames must close more than a fifth of the distance to the boat; the area glides
        // or jumps, but it may not stay near home.
        Assert.True(Vector3.Distance(free.Position, player) < Vector3.Distance(home, player) * 0.8f);

        // The second press turns the mode off, and both place and size go back to what was
        // configured.
        run.Host.PressKey(Key.F);
        run.Host.RunFrames(2);
        Assert.False(free.Following);
        Assert.Equal(home, free.Position);
        Assert.Equal((5f, 3f), (free.Width, free.Height));
    }

    [Fact]
    public void AFollowingAreaStaysInsideThePlayAreaWhileTheBoatSailsAtTheEdge()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        ScenePlayArea play = run.World.FindComponent<ScenePlayArea>()!;
        SceneFishArea area = Create(run, play.Center, 5f, 3f, 0, 0, 0, 0, canFollow: true);
        DevMode.Enabled = true;
        run.Host.PressKey(Key.F);
        run.Host.RunFrame();

        // The boat parked right at the edge: the area comes its way but its box never crosses the edge.
        PlayerEntity player = Game.Instance.PlayerEntity!;
        // Half a unit inside the edge. A box 15 wide centred on the boat would reach 7.5 to either
        // side and stick out, so the area has to stop short.
        Vector3 edge = play.Center + new Vector3(play.Radius - 0.5f, 0f, 0f);
        for (int i = 0; i < 60; i++)
        {
            // The boat is put back before the frame runs, so its own movement can not carry it
            // away from the edge.
            player.CachedTransform.Position = edge;
            run.Host.RunFrame();
        }
        Assert.True(area.Following);
        BoxRange box = area.GetRange();
        // The play area is given by a centre and a radius. When four corners lie within a circle
        // the whole rectangle does, so checking the corners is enough.
        foreach (Vector3 corner in new[] { new Vector3(box.MinX, 0f, box.MinY), new Vector3(box.MaxX, 0f, box.MaxY),
                     new Vector3(box.MinX, 0f, box.MaxY), new Vector3(box.MaxX, 0f, box.MinY) })
            Assert.True(play.Contains(corner, 0f), $"corner {corner} lies beyond the edge");
        // Guards against passing by standing still: an area left at the centre would also lie
        // inside the edge.
        Assert.True(area.Position.X > play.Center.X + 5f, "the area did not follow the boat");
    }

    [Fact]
    public void TheShippedFirstLevelLetsItsAreasFollowTheBoatInDeveloperMode()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        SceneFishArea[] areas = run.World.Scenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<SceneFishArea>()).ToArray();
        // Checked first, so that a level shipped without a following area fails here and not at
        // the key press.
        Assert.Contains(areas, a => a.CanFollowBoat);
        DevMode.Enabled = true;
        run.Host.PressKey(Key.F);
        run.Host.RunFrames(2);
        Assert.Contains(areas, a => a.Following);
    }

    /// <summary>An area built as a level scene holds one: configured while off, then switched on.</summary>
    internal static SceneFishArea Create(GameRun run, Vector3 position, float width, float height,
        int fish1, int fish2, int fish3, int fish4, bool canFollow = false, params FishKindCount[] extra)
    {
        var obj = new SceneObject(run.World, "TestFishArea");
        // The object is off while the component is added and filled, so activation finds the
        // finished settings. On an active object the component could start with its defaults.
        obj.SetActive(false);
        obj.Transform.Position = position;
        SceneFishArea area = obj.AddComponent<SceneFishArea>();
        area.Width = width;
        area.Height = height;
        area.Fish1Count = fish1;
        area.Fish2Count = fish2;
        area.Fish3Count = fish3;
        area.Fish4Count = fish4;
        area.CanFollowBoat = canFollow;
        // Without further arguments the params array is empty and nothing is added.
        area.ExtraFish.AddRange(extra);
        obj.SetActive(true);
        return area;
    }
}
