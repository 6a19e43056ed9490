/*
 * Follows fish through their states in the running game: cruising, being caught with a pause and a
 * leap, riding on the boat, and the sale that hides them and pays gold. Fish are placed with the
 * helpers of FishEntityTests and FishAreaTests. They reach the deck through OnBoatEnter or the
 * blades, and the store through Sell or by moving the boat onto its trigger. Where timing or path
 * matters, the tests run one frame at a time and allow errors of one or two frame times. Gold and
 * the GameStats counters are compared with values read before the action.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>A fish's life in the real game under the tests' own tuning: cruising in its box, the leap to the deck, riding there and the sale.</summary>
public class FishStateTests
{
    [Fact]
    public void ACaughtFishPausesThenLeapsAlongTheArcOntoItsSlotOfTheMovingBoat()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        Assert.True(run.RunToPlayer());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        // The arc is checked frame by frame against the slot: a deck that only sails, not one that heaves too.
        player.Boat.RideWaves = false;
        // The four zeros give the area no fish of its own, so the count at the end covers just the
        // caught fish and its replacement.
        SceneFishArea area = FishAreaTests.Create(run, new Vector3(8f, 0f, 8f), 4f, 4f, 0, 0, 0, 0);
        FishEntity fish = FishEntityTests.Show(run, 3000, new Vector3(8f, 0f, 8f), area, hp: 1);
        Vector3 slot = PlayerEntity.FishLocalPositionOfIndex(5);
        Assert.True(fish.OnBoatEnter(player, 5, slot));

        // Still cruising until its next update, then hanging still for 0.15 s.
        Assert.Equal(FishEntityFsmState.FishEntityFsmStateCruise, fish.Fsm!.CurrentStateKey);
        // Taken before the catch state begins, this is both the point the pause is measured at and
        // the start of the arc.
        Vector3 hitAt = fish.CachedTransform.Position;
        run.Host.RunFrame();
        Assert.Equal(FishEntityFsmState.FishEntityFsmStateBeCatching, fish.Fsm.CurrentStateKey);
        float dt = run.World.Time.DeltaTime;
        float pause = 0f;
        // Counts frame time for as long as the fish has not moved at all, while the boat drifts
        // on. The 1 s limit ends the loop if it never leaps; the range check then fails.
        while (fish.CachedTransform.Position == hitAt && pause < 1f) { Drift(run, player); pause += dt; }
        Assert.InRange(pause, 0.15f - dt, 0.15f + dt);

        GameSettingSo s = run.Tuning!;
        var state = (FishEntityFsmStateBeCatching)fish.Fsm.CurrentState!;
        // Starts at one frame, not zero, because the last pass of the pause loop already ran the
        // first frame of flight.
        float flight = dt;
        bool arcChecked = false;
        while (fish.Fsm.CurrentStateKey == FishEntityFsmState.FishEntityFsmStateBeCatching && flight < 3f)
        {
            Drift(run, player);
            flight += dt;
            // The state is asked again after the frame, since the fish may have landed in it and
            // the arc would no longer be current. One check in mid-air is enough.
            if (arcChecked || fish.Fsm.CurrentStateKey != FishEntityFsmState.FishEntityFsmStateBeCatching) continue;
            Vector3 target = player.Boat.FishPoint.TransformPoint(slot);
            // The control point lies halfway between the hit point and the slot in X and Z, and
            // HeightForJumpToBoat above the slot. The target is computed from the boat's present
            // place, so an arc aimed at where the slot was at the catch would fail.
            Assert.Equal(s.HeightForJumpToBoat + target.Y, state.BezierP1.Y, 3);
            Assert.Equal((hitAt.X + target.X) / 2f, state.BezierP1.X, 3);
            Assert.Equal((hitAt.Z + target.Z) / 2f, state.BezierP1.Z, 3);
            arcChecked = true;
        }
        Assert.True(arcChecked);
        Assert.Contains(GameEntry.Entity.GetAllLoadedEntities(), e => e.Logic is Effect { EntityData.TypeId: 4000 });
        Assert.InRange(flight, s.TimeForJumpToBoat - dt, s.TimeForJumpToBoat + 2 * dt);

        // On deck: under the fish point at its slot, on its side, still and out of the blades' reach.
        Assert.Equal(FishEntityFsmState.FishEntityFsmStateOnBoat, fish.Fsm.CurrentStateKey);
        Assert.Same(player.Boat.FishPoint, fish.CachedTransform.Parent);
        Assert.True(Vector3.Distance(slot, fish.CachedTransform.LocalPosition) < 1e-4f);
        Assert.True(Vector3.Distance(player.Boat.FishPoint.TransformPoint(slot), fish.CachedTransform.Position) < 1e-3f);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 0f, -90f), fish.CachedTransform.LocalRotation) < 0.5f);
        Assert.False(fish.Collider!.Enabled);
        Assert.Equal(0f, fish.Renderer!.GetFloat(FishEntity.WavesHeightProperty));
        // With a single fish aboard, the static MaxHeight must be that fish's own height.
        Assert.Equal(fish.CachedTransform.Position.Y, FishEntityFsmStateOnBoat.MaxHeight, 4);

        // The area shows exactly one replacement of the same kind.
        run.Host.RunFrames(5);
        // The caught fish still counts among the area's fish, so two are expected and the newcomer
        // is the second.
        List<FishEntity> inArea = FishEntityTests.FishOf(area);
        Assert.Equal(2, inArea.Count);
        FishEntity replacement = inArea[1];
        Assert.NotSame(fish, replacement);
        Assert.Equal(3000, replacement.Data!.TypeId);
        Assert.Equal(FishEntityFsmState.FishEntityFsmStateCruise, replacement.Fsm!.CurrentStateKey);
    }

    [Fact]
    public void SoldFishLeaveTheStackFromTheTopAndEachPaysItsPriceOnArrival()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        Assert.True(run.RunToPlayer());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        SceneSellStore store = run.World.FindComponent<SceneSellStore>()!;
        Assert.NotNull(store);
        // Four kinds of the test's own levels stacked a row apart, the last one landing on top.
        int[] types = { 3000, 3001, 3002, 3003 };
        int[] levels = { 1, 3, 5, 7 };
        // Expected prices come from the game's own Economy, so a change of the price formula does
        // not break this test.
        int[] prices = Array.ConvertAll(levels, Economy.SalePrice);
        var fish = new List<FishEntity>();
        for (int i = 0; i < types.Length; i++)
        {
            FishEntity f = FishEntityTests.Show(run, types[i], new Vector3(3f * i - 4f, 0f, 6f), level: levels[i]);
            // Repeated until the catch is accepted, because this fish is not shown with a single
            // hit point and one call may not do. Slots 0, 4, 8 and 12 put each fish a row above
            // the one before.
            while (!f.OnBoatEnter(player, 4 * i, PlayerEntity.FishLocalPositionOfIndex(4 * i))) { }
            // Each fish must be on deck before the next is shown, so that the order of the list is
            // also the order of the stack.
            Assert.True(run.Host.RunUntil(() => f.Fsm!.CurrentStateKey == FishEntityFsmState.FishEntityFsmStateOnBoat, 120));
            fish.Add(f);
        }
        run.Host.RunFrames(5);
        Assert.True(fish[0].CachedTransform.Position.Y > 0f);
        int sold = GameStats.FishSold, earned = GameStats.GoldEarned;

        // All are sold between the same two frames, so any difference in arrival comes from the
        // sale's own waits.
        foreach (FishEntity f in fish) f.Sell(store);
        float dt = run.World.Time.DeltaTime;
        // Zero means not arrived yet. The clock below starts at dt, so a real arrival is never
        // zero.
        var arrivals = new float[fish.Count];
        int last = GameEntry.User.GetGold();
        for (float t = dt; t < 3f; t += dt)
        {
            run.Host.RunFrame();
            // Sums the prices of the fish that vanished in this very frame, so two arriving
            // together must pay both. In a frame without arrivals the sum is 0 and gold must not
            // move, which catches early, late or double payment.
            int expected = 0;
            for (int i = 0; i < fish.Count; i++)
            {
                if (arrivals[i] > 0f || fish[i].Available) continue;
                arrivals[i] = t;
                expected += prices[i];
            }
            // Each fish pays its own price in the frame it arrives and is hidden.
            int now = GameEntry.User.GetGold();
            Assert.Equal(expected, now - last);
            last = now;
        }

        Assert.All(arrivals, a => Assert.True(a > 0f));
        // The top fish has no wait, only the 0.5 s flight; lower ones leave later, the last within 2 s.
        Assert.InRange(arrivals[3], 0.5f - dt, 0.5f + 2 * dt);
        Assert.True(arrivals[2] > arrivals[3] && arrivals[1] > arrivals[2] && arrivals[0] > arrivals[1]);
        Assert.True(arrivals[0] <= 2f + 2 * dt);
        Assert.Equal(sold + 4, GameStats.FishSold);
        Assert.Equal(earned + prices.Sum(), GameStats.GoldEarned);
    }

    [Fact]
    public void AFishSoldWhileStillInTheAirFollowsTheSaleWhenItLands()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        Assert.True(run.RunToPlayer());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        SceneSellStore store = run.World.FindComponent<SceneSellStore>()!;
        FishEntity fish = FishEntityTests.Show(run, 3001, new Vector3(4f, 0f, 6f), level: 4);
        while (!fish.OnBoatEnter(player, 0, PlayerEntity.FishLocalPositionOfIndex(0))) { }
        // Three frames are 0.05 s at 60 frames a second, less than the 0.15 s pause before the
        // leap, so the sale comes before the fish has landed.
        run.Host.RunFrames(3);
        Assert.Equal(FishEntityFsmState.FishEntityFsmStateBeCatching, fish.Fsm!.CurrentStateKey);
        int gold = GameEntry.User.GetGold();

        fish.Sell(store);
        Assert.True(run.Host.RunUntil(() => !fish.Available, 60 * 4));
        // The order to sell must be neither lost nor carried out twice: the price for level 4 is
        // paid exactly once.
        Assert.Equal(gold + Economy.SalePrice(4), GameEntry.User.GetGold());
    }

    [Fact]
    public void CruisingFishKeepToTheirBoxAndTurnBackFromItsEdges()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        Assert.True(run.RunToPlayer());
        SceneFishArea area = FishAreaTests.Create(run, new Vector3(-40f, 0f, 40f), 6f, 4f, 4, 2, 1, 1);
        run.Host.RunFrames(5);
        List<FishEntity> fish = FishEntityTests.FishOf(area);
        // The last four arguments of Create are counts by kind: 4 + 2 + 1 + 1 = 8.
        Assert.Equal(8, fish.Count);
        BoxRange box = area.GetRange();
        float worst = 0f;
        var returned = new HashSet<FishEntity>();
        var outside = new HashSet<FishEntity>();
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            run.Host.RunFrame();
            foreach (FishEntity f in fish)
            {
                Vector3 p = f.CachedTransform.Position;
                // Signed distance past the nearest edge, negative inside the box. With an X range
                // of 0 to 10 and the fish well inside in Z, X 11 gives 1 and X 9 gives -1. The
                // box's Y range is the world's Z.
                float beyond = MathF.Max(MathF.Max(box.MinX - p.X, p.X - box.MaxX), MathF.Max(box.MinY - p.Z, p.Z - box.MaxY));
                worst = MathF.Max(worst, beyond);
                var cruise = (FishEntityFsmStateCruise)f.Fsm!.CurrentState!;
                // Touching the edge counts as outside, and the fish must be heading for the centre
                // by that same frame. Only a fish seen outside earlier can be counted as returned.
                if (beyond >= 0f) { outside.Add(f); Assert.True(cruise.FollowCenter); }
                else if (outside.Contains(f)) returned.Add(f);
                Assert.Equal(0f, p.Y, 3);
            }
        }
        // A fish that crosses an edge comes back; the overshoot is the turning circle at return speed.
        Assert.NotEmpty(outside);
        // Both are sets, so this says that every fish that left has been back inside at least
        // once, not that all are inside when time runs out.
        Assert.Equal(outside.Count, returned.Count);
        Assert.InRange(worst, 0f, 2.5f);
    }

    [Fact]
    public void BladesHitAFishUntilItLandsOnDeckAndTheStorePaysForIt()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        Assert.True(run.RunToPlayer());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        // The property pattern is false for a null group as well as for an empty one, so this
        // waits until the ring exists and has a blade.
        Assert.True(run.Host.RunUntil(() => player.KinfeGroupEntity is { kinfeEntities.Count: > 0 }, 120));
        int caught = GameStats.FishCaught;

        // A fish of three hit points where the spinning ring sweeps past.
        Vector3 blade = player.KinfeGroupEntity!.kinfeEntities[0].KinfeBody!.Position;
        // The tiny area keeps the cruising fish close to this spot, where the ring sweeps by again
        // and again until its three hit points are gone.
        SceneFishArea area = FishAreaTests.Create(run, new Vector3(blade.X, 0f, blade.Z), 0.01f, 0.01f, 0, 0, 0, 0);
        FishEntity fish = FishEntityTests.Show(run, 3002, new Vector3(blade.X, 0f, blade.Z), area, level: 6, hp: 3);
        Assert.True(run.Host.RunUntil(() => fish.Fsm!.CurrentStateKey == FishEntityFsmState.FishEntityFsmStateOnBoat, 60 * 15));
        Assert.Equal(1, player.FishCount);
        Assert.Same(fish, player.FishEntities[0]);
        Assert.Equal(caught + 1, GameStats.FishCaught);
        Assert.Same(player.Boat.FishPoint, fish.CachedTransform.Parent);

        // Sail into the sell store: the fish flies there and pays its level's price.
        int gold = GameEntry.User.GetGold();
        SceneSellStore store = run.World.FindComponent<SceneSellStore>()!;
        Vector3 trigger = store.SceneTrigger!.Transform.Position;
        // Only X and Z are taken from the trigger; the boat keeps its own height. The sale is then
        // started by the game, with no call to Sell from the test.
        player.CachedTransform.Position = new Vector3(trigger.X, player.CachedTransform.Position.Y, trigger.Z);
        Assert.True(run.Host.RunUntil(() => !fish.Available, 60 * 4));
        Assert.Equal(0, player.FishCount);
        Assert.Equal(gold + Economy.SalePrice(6), GameEntry.User.GetGold());
    }

    /// <summary>Moves the boat a little every frame, so the leap has to follow it.</summary>
    private static void Drift(GameRun run, PlayerEntity player)
    {
        // Moved before the frame runs, so the leap meets the new place in that frame. At 60 frames
        // a second this is 1.8 units a second in X and 1.2 in Z.
        player.CachedTransform.Position += new Vector3(0.03f, 0f, 0.02f);
        run.Host.RunFrame();
    }
}
