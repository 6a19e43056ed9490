using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>The guide arrow's way to the market: into the sell ring, round the pier and the islands, never into a solid.</summary>
public class NaviRouteTests
{
    private const float BoatRadius = 1.2f;

    [Theory]
    [MemberData(nameof(ShippedLevelScenesTests.LevelIds), MemberType = typeof(ShippedLevelScenesTests))]
    public void FollowingTheArrowFromAnywhereNearAShippedMarketLeadsIntoItsRingWithoutTouchingASolid(int levelId)
    {
        using var run = new GameRun(prepareDataDir: dir => File.WriteAllText(Path.Combine(dir, "settings.json"),
            $"{{\"Setting.UserData\": \"{{\\\"LogicLevelId\\\": {levelId}, \\\"UiLevelId\\\": {levelId + 1}}}\"}}"));
        Assert.True(run.RunToPlayer());
        run.Host.RunFrames(2);
        PlayerEntity player = Game.Instance.PlayerEntity!;
        var store = run.World.FindComponent<SceneSellStore>()!;
        Transform ring = store.SceneTrigger!.Transform;
        float sellReach = ring.SceneObject.GetComponent<SphereCollider>()!.Radius + BoatRadius;

        // The game's arrow aims by this route: from the start at a point it can sail to straight, clear of the pier.
        player.Boat.NaviArrowToPoint(LevelReader.Instance.FishStoreNaviPoint);
        run.Host.RunFrame();
        NaviRoute route = player.Boat.NaviRoute;
        Assert.True(route.SolidCount >= 2, "the route knows no solids");
        Vector2 start = Flat(player.CachedTransform.Position);
        Assert.True(Vector2.Distance(Flat(route.Aim(player.CachedTransform.Position, ring.Position)), Flat(player.Boat.NaviAim)) < 0.05f);
        Assert.False(route.Blocked(start, Flat(player.Boat.NaviAim)), $"the arrow aims at {player.Boat.NaviAim} through a solid");

        Vector2 market = Flat(ring.Position);
        int tried = 0;
        for (float dx = -14f; dx <= 14f; dx += 3.5f)
        {
            for (float dz = -12f; dz <= 16f; dz += 3.5f)
            {
                Vector2 p = market + new Vector2(dx, dz);
                if (route.Blocked(p, p + new Vector2(0.01f, 0f)) || Inside(route, p)) continue; // a start inside a solid
                tried++;
                int steps = 0;
                while (Vector2.Distance(p, market) > sellReach)
                {
                    Vector3 aim = route.Aim(new Vector3(p.X, 0f, p.Y), ring.Position);
                    Vector2 next = p + Vector2.Normalize(Flat(aim) - p) * 0.4f;
                    Assert.False(route.Blocked(p, next), $"level {levelId}: from {market + new Vector2(dx, dz)} the arrow leads into a solid at {p}");
                    p = next;
                    Assert.True(++steps < 150, $"level {levelId}: from {market + new Vector2(dx, dz)} the arrow never leads into the ring (at {p})");
                }
            }
        }
        Assert.True(tried > 40, $"only {tried} starts were open water");
    }

    [Fact]
    public void ASolidInTheWayTurnsTheAimToTheCornerOrShoulderThatLeadsRoundIt()
    {
        var route = new NaviRoute();
        route.AddBox(new Vector2(0f, 5f), new Vector2(3f, 1f));
        route.AddIsland(new Vector2(20f, 0f), 2f);
        var target = new Vector3(0f, 0f, 0f);

        // Open water: straight at the target.
        Assert.Equal(target, route.Aim(new Vector3(8f, 0f, 0f), target));
        // Behind the pier: at one of its far corners, kept clear of it.
        Vector3 corner = route.Aim(new Vector3(0.5f, 0f, 10f), target);
        Assert.Equal(3f + NaviRoute.Clearance, MathF.Abs(corner.X), 3);
        Assert.Equal(6f + NaviRoute.Clearance, corner.Z, 3);
        // From that corner the near corner on the same side, then the target.
        Vector3 next = route.Aim(corner, target);
        Assert.Equal(corner.X, next.X, 3);
        Assert.Equal(4f - NaviRoute.Clearance, next.Z, 3);
        Assert.Equal(target, route.Aim(next, target));
        // Beyond the island: a shoulder beside it, clear of it.
        Vector3 shoulder = route.Aim(new Vector3(30f, 0f, 0f), target);
        Assert.True(Vector2.Distance(Flat(shoulder), new Vector2(20f, 0f)) >= 2f + NaviRoute.Clearance - 0.01f);
        Assert.False(route.Blocked(new Vector2(30f, 0f), Flat(shoulder)));
    }

    private static bool Inside(NaviRoute route, Vector2 p) =>
        route.Blocked(p, p + new Vector2(0f, 0.01f)) || route.Blocked(p, p - new Vector2(0.01f, 0f));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
