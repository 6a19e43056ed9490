/*
 * Runs the game frame by frame, brings the player's boat into the sell store or upgrade shop, and
 * checks the events, fish, coins and gold that follow. Sail does the steering and reports whether
 * a condition came true in time. PlayerContactProbe counts player contacts on a trigger, and
 * EventCounts counts the events fired, so the two can be compared. Events go through the static
 * GameEntry, so a run must be started before anything subscribes. Waits are limits in frames,
 * counted at 60 to the second.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The sell store and the upgrade shop of the real levels, sailed into by the player.</summary>
public class ShopZoneTests
{
    /// <summary>
    /// Added to a zone's radius to get the distance from its centre at which the boat begins to
    /// touch it.
    /// </summary>
    private const float BoatRadius = 1.2f;

    [Theory]
    [MemberData(nameof(ShippedLevelScenesTests.LevelIds), MemberType = typeof(ShippedLevelScenesTests))]
    public void EveryShippedLevelsZonesAreAShortSailAwayAndReactToThePlayer(int levelId)
    {
        // The user data is a JSON string inside the settings JSON, hence the double escaping. For
        // level 2 the inner text holds LogicLevelId 2 and UiLevelId 3.
        using var run = new GameRun(prepareDataDir: dir => File.WriteAllText(Path.Combine(dir, "settings.json"),
            $"{{\"Setting.UserData\": \"{{\\\"LogicLevelId\\\": {levelId}, \\\"UiLevelId\\\": {levelId + 1}}}\"}}"));
        Assert.True(run.RunToPlayer());
        // Proves that the prepared save was used; otherwise the case could pass on another level.
        Assert.Equal(levelId, GameEntry.User.GetCurLogicLevelId());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        Assert.True(run.Host.RunUntil(() => player.KinfeGroupEntity is { kinfeEntities.Count: > 0 }, 60));
        // With the fish colliders off nothing is caught on the way, which the empty-deck part
        // below depends on.
        foreach (FishEntity f in DeckFixture.AllFish()) f.OpenCollider(false);

        var store = run.World.FindComponent<SceneSellStore>()!;
        var shop = run.World.FindComponent<SceneUpgradeShop>()!;
        Assert.Equal("sellPoint", store.SellPoint.Name);
        Assert.Same(store.Transform, store.SellPoint.Parent);
        // Both navigation points must be the very transforms of the zones, so that the way shown
        // to the player ends where the trigger is.
        Assert.Same(store.SellPoint, LevelReader.Instance.FishStoreNaviPoint);
        Assert.Same(shop.SceneTrigger!.Transform, LevelReader.Instance.UpgradeShopNaviPoint);
        Assert.Same(store, store.SceneTrigger!.Delegate);
        Assert.Same(shop, shop.SceneTrigger.Delegate);
        foreach (SceneTrigger t in new[] { store.SceneTrigger, shop.SceneTrigger })
        {
            float reach = Flat(t.Transform.Position - player.CachedTransform.Position).Length();
            float radius = t.SceneObject.GetComponent<SphereCollider>()!.Radius;
            // Leaves one unit of clear water between boat and zone: a radius of 3 asks for more
            // than 3 + 1.2 + 1 = 5.2.
            Assert.True(reach > radius + BoatRadius + 1f, $"{t.SceneObject.Scene!.Path}: a zone on top of the start");
        }

        using var counts = new EventCounts();
        // Sits on the same object as the trigger and so receives the same contacts.
        var shopProbe = shop.SceneTrigger.SceneObject.AddComponent<PlayerContactProbe>();
        Assert.True(Sail(run, player, shop.SceneTrigger.Transform.Position, () => counts.ShopOpened > 0, 4f),
            "the upgrade shop is not a few seconds' sail from the start");
        Assert.True(run.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is not null, 60), "no upgrade form");
        // Gives further contacts and events still in the queue time to arrive before the counts
        // are compared.
        run.Host.RunFrames(2);
        Assert.Equal(shopProbe.Begun, counts.ShopOpened); // one event per contact start of a player collider

        // Out and in again: the shop fires again, also with the form already open.
        int before = counts.ShopOpened;
        // Three times the position lies straight outward from the world origin, and only the
        // direction counts. The condition never holds, so the boat sails the full 1.5 seconds.
        Sail(run, player, player.CachedTransform.Position * 3f, () => false, 1.5f);
        Assert.True(Sail(run, player, shop.SceneTrigger.Transform.Position, () => counts.ShopOpened > before, 4f));

        // The sell store with an empty deck: the store is entered, nothing is sold.
        var storeProbe = store.SceneTrigger.SceneObject.AddComponent<PlayerContactProbe>();
        // Gold and capacity events are noted before the store is entered, so the comparisons below
        // cover this visit alone.
        int gold = GameEntry.User.GetGold();
        int capacityEvents = counts.Capacity;
        Assert.True(Sail(run, player, store.SceneTrigger.Transform.Position, () => storeProbe.Begun > 0, 6f),
            "the sell store is not a few seconds' sail away");
        // A sale pays out with a delay, so the checks wait long enough for one to show.
        run.Host.RunSeconds(1.5f);
        Assert.Equal(0, player.FishCount);
        Assert.Equal(capacityEvents, counts.Capacity);
        Assert.Equal(0, UIhudInstance.Instance.QueuedCount);
        Assert.DoesNotContain(GameEntry.Entity.GetAllLoadedEntities(), e => e.Logic is UIMoneyEntity2D);
        Assert.Equal(gold, GameEntry.User.GetGold());
    }

    [Fact]
    public void SailingIntoTheStoreSellsTheDeckAndAShowerOfCoinsFollows()
    {
        using var s = new ScreenRun(tuning: TestTuning.Make());
        using var deck = new DeckFixture(s, capacity: 2);
        PlayerEntity player = deck.Player;
        var store = s.Run.World.FindComponent<SceneSellStore>()!;
        // Two fish fill the deck of 2; the third finds it full.
        FishEntity[] fish = deck.Fish(3);
        deck.CatchOne(fish[0]);
        deck.CatchOne(fish[1]);
        Assert.True(player.FullFish);
        deck.Touch(fish[2]); // the full boat closes the ring and shows the way to the store
        Assert.Same(store.SellPoint, player.Boat.NaviTarget);
        int gold = GameEntry.User.GetGold();
        // Read now: a paid fish hides and gives its data back to the pool.
        (int first, int second) = (Price(fish[0]), Price(fish[1]));
        int price = first + second;
        // Vibrations are counted from here, because catching fish may already have caused some.
        int vibrations = s.Plugin.Vibrations.Count;

        // The sail starts a little way out of the store, wherever the level puts it.
        Vector3 zone = store.SceneTrigger!.Transform.Position;
        Vector3 away = Flat(player.CachedTransform.Position - zone);
        // A boat exactly on the zone's centre would give a zero vector, which normalises to NaN;
        // +Z is used in that case.
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        // Puts the boat 3 units short of first contact, so that it enters the zone by sailing.
        Vector3 from = zone + away * (store.SceneTrigger.SceneObject.GetComponent<SphereCollider>()!.Radius + BoatRadius + 3f);
        player.CachedTransform.Position = new Vector3(from.X, player.CachedTransform.Position.Y, from.Z);
        s.Host.RunFrames(2);
        // Confirms that the move itself sold nothing.
        Assert.Equal(2, player.FishCount);
        Assert.True(Sail(s.Run, player, zone, () => player.FishCount == 0, 6f), "no sale");
        Assert.Empty(player.FishEntities);
        // The deck empties at once, while the fish themselves are still on their way in the sell
        // state.
        Assert.All(fish.Take(2), f => Assert.IsType<FishEntityFsmStateSell>(f.Fsm!.CurrentState));
        // The capacity event is queued and reaches its subscribers on the next frame.
        s.Host.RunFrame();
        Assert.Equal((2, 0), deck.Capacities[^1]);
        Assert.True(player.KinfeGroupEntity!.IsOpen);
        Assert.Null(player.Boat.NaviTarget);

        // A second later the coins leave the store, one a frame; each fish pays on reaching the store,
        // and its "+N" floats up over the store.
        UIhudInstance hud = UIhudInstance.Instance;
        var live = new HashSet<Text>();
        var labels = new List<string>();
        // Returns false in all cases, so it can stand before "||" in a wait condition and run at
        // each poll without ending the wait.
        bool Watch()
        {
            // Floats are reused: one counts when it turns up among the live ones.
            var now = new HashSet<Text>();
            // Reads floats by index until the first null. A float that stays live counts once; one
            // that went away and came back counts again.
            for (int i = 0; hud.GoldFloatText(i) is { } t; i++)
                if (now.Add(t) && !live.Contains(t)) labels.Add(t.Content);
            live = now;
            return false;
        }
        // Sail ran 2 frames after the sale and one more followed, so these 54 bring the total to
        // 57, just short of a second. No coin may exist yet.
        for (int i = 0; i < 54; i++) { s.Host.RunFrame(); Watch(); }
        Assert.DoesNotContain(GameEntry.Entity.GetAllLoadedEntities(), e => e.Logic is UIMoneyEntity2D);
        // Each coin that arrives vibrates once. The count is compared for equality, so it must
        // pass through SellCoinCount exactly.
        Assert.True(s.Host.RunUntil(() => Watch() || s.Plugin.Vibrations.Count - vibrations == PlayerEntity.SellCoinCount, 240),
            $"{s.Plugin.Vibrations.Count - vibrations} coins reached the board");
        // Watch is not polled during this wait, so both labels must have turned up by the time the
        // last coin arrived.
        Assert.True(s.Host.RunUntil(() => GameEntry.User.GetGold() == gold + price, 180), $"gold {GameEntry.User.GetGold()}, expected {gold + price}");
        // Sorting both lists the same way makes it irrelevant which fish pays first.
        labels.Sort(StringComparer.Ordinal);
        var expected = new List<string> { "+" + first, "+" + second };
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, labels);

        // Out, one more catch, and in again: that fish is sold too.
        Sail(s.Run, player, Vector3.Zero, () => false, 1.5f);
        // This is the fish that the full boat could not take earlier.
        deck.CatchOne(fish[2]);
        Assert.Equal(1, player.FishCount);
        Assert.True(Sail(s.Run, player, store.SceneTrigger.Transform.Position, () => player.FishCount == 0, 6f), "no second sale");
        Assert.IsType<FishEntityFsmStateSell>(fish[2].Fsm!.CurrentState);
    }

    [Fact]
    public void OnlyPlayerCollidersCountAndATriggerWithoutReceiverIgnoresContacts()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        var shop = run.World.FindComponent<SceneUpgradeShop>()!;
        using var counts = new EventCounts();

        // A moving body that is not part of a player sails through the shop.
        var stranger = new SceneObject(run.World, "stranger");
        stranger.Transform.Position = shop.SceneTrigger!.Transform.Position + new Vector3(0f, 0f, 6f);
        // Starting 6 units out at 8 units a second, it reaches the centre after 0.75 seconds and,
        // if nothing slows it, is 6 units past it when the 1.5 seconds end.
        stranger.AddComponent<PhysicsBody>().Velocity = new Vector3(0f, 0f, -8f);
        stranger.AddComponent<SphereCollider>().Radius = 1f;

        // A trigger nobody set a receiver for, right where the player is.
        var loose = new SceneObject(run.World, "loose trigger");
        loose.Transform.Position = player.CachedTransform.Position;
        loose.AddComponent<SphereCollider>().IsTrigger = true;
        SceneTrigger looseTrigger = loose.AddComponent<SceneTrigger>();
        var probe = loose.AddComponent<PlayerContactProbe>();

        // Errors logged during start-up are left out by comparing with this count.
        int errors = run.Logs.Entries.Count(e => e.Level == LogLevel.Error);
        run.Host.RunSeconds(1.5f);
        // Shows that the loose trigger really was touched; without it the missing errors would
        // prove nothing.
        Assert.True(probe.Begun > 0);
        Assert.Null(looseTrigger.Delegate);
        Assert.Equal(0, counts.ShopOpened);
        Assert.Equal(errors, run.Logs.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void CapacityEventCarriesItsValuesUntilThePoolRecyclesIt()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        var seen = new List<(int, int)>();
        // Copies the values during dispatch, since the event object is cleared afterwards.
        EventHandler<GameEventArgs> handler = (_, e) => seen.Add((((CapacityChangedEvent)e).Capacity, ((CapacityChangedEvent)e).FishCount));
        GameEntry.Event.Subscribe(CapacityChangedEvent.EventId, handler);

        CapacityChangedEvent e = CapacityChangedEvent.Create(12, 5);
        Assert.Equal((12, 5), (e.Capacity, e.FishCount));
        Assert.Equal(CapacityChangedEvent.EventId, e.Id);
        Assert.NotEqual(UpgradeShopOpenEvent.EventId, e.Id);
        GameEntry.Event.Fire(this, e);
        Assert.Empty(seen); // queued until the pool's next update
        run.Host.RunFrame();
        Assert.Equal(new[] { (12, 5) }, seen);
        Assert.Equal((0, 0), (e.Capacity, e.FishCount)); // cleared once dispatched

        // Two events in flight at once are two instances, each bringing its own values to the
        // subscribers, though the pool has a recycled one to hand out.
        CapacityChangedEvent a = CapacityChangedEvent.Create(3, 1);
        CapacityChangedEvent b = CapacityChangedEvent.Create(4, 2);
        // Both are created before either is fired, so the pool cannot have taken the first one
        // back in between.
        Assert.NotSame(a, b);
        Assert.Equal((3, 1, 4, 2), (a.Capacity, a.FishCount, b.Capacity, b.FishCount));
        GameEntry.Event.Fire(this, a);
        GameEntry.Event.Fire(this, b);
        run.Host.RunFrame();
        // The list also keeps the order in which the events were fired.
        Assert.Equal(new[] { (12, 5), (3, 1), (4, 2) }, seen);

        // An event built directly, without Create, carries its values as well.
        var plain = new CapacityChangedEvent(7, 2);
        Assert.Equal((7, 2), (plain.Capacity, plain.FishCount));
        GameEntry.Event.Unsubscribe(CapacityChangedEvent.EventId, handler);
    }

    // ---- fixture ----

    private static int Price(FishEntity fish) => Economy.SalePrice(fish.Data!.Level);

    /// <summary>
    /// Drops the height, so distances and headings are measured on the water plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Heads the boat straight for <paramref name="target"/> until <paramref name="until"/> holds, then stops it.</summary>
    private static bool Sail(GameRun run, PlayerEntity player, Vector3 target, Func<bool> until, float seconds)
    {
        // The heading is set once and not corrected on the way. The target must lie some
        // horizontal distance from the boat, since a zero vector normalises to NaN.
        player.Boat.MoveDirection = Vector3.Normalize(Flat(target - player.CachedTransform.Position));
        player.Boat.Stop = false;
        // Converts seconds to a frame limit: 1.5 becomes 90.
        bool reached = run.Host.RunUntil(until, (int)(seconds * 60f));
        // Stops the boat after a timeout too, so that it does not drift on into the next step.
        player.Boat.Stop = true;
        run.Host.RunFrames(2);
        return reached;
    }

    private sealed class PlayerContactProbe : Behaviour
    {
        public int Begun;

        protected override void OnContactBegin(Collider other)
        {
            // Looks up through the parents, so a collider on a child object of the player counts,
            // and each such collider counts separately.
            if (other.SceneObject.GetComponentInParent<PlayerEntity>() is not null) Begun++;
        }
    }

    private sealed class EventCounts : IDisposable
    {
        private readonly EventHandler<GameEventArgs> _shop;
        private readonly EventHandler<GameEventArgs> _capacity;

        public EventCounts()
        {
            // The handlers are kept in fields because Dispose must hand Unsubscribe the same
            // delegates that were subscribed.
            _shop = (_, _) => ShopOpened++;
            _capacity = (_, _) => Capacity++;
            GameEntry.Event.Subscribe(UpgradeShopOpenEvent.EventId, _shop);
            GameEntry.Event.Subscribe(CapacityChangedEvent.EventId, _capacity);
        }

        public int ShopOpened { get; private set; }
        public int Capacity { get; private set; }

        public void Dispose()
        {
            GameEntry.Event.Unsubscribe(UpgradeShopOpenEvent.EventId, _shop);
            GameEntry.Event.Unsubscribe(CapacityChangedEvent.EventId, _capacity);
        }
    }
}

public class ShopZoneBladeTests
{
    [Fact]
    public void BladesSpinningThroughTheUpgradeShopDoNotReopenIt()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        run.Host.RunFrames(30);
        int opened = 0;
        GameEntry.Event.Subscribe(UpgradeShopOpenEvent.EventId, (_, _) => opened++);

        PlayerEntity player = Game.Instance.PlayerEntity!;
        System.Numerics.Vector3 shop = LevelReader.Instance.UpgradeShopNaviPoint!.Position;
        // Sets the boat down in the middle of the shop at its own height and leaves it there, so
        // the blades keep turning through the zone.
        player.CachedTransform.Position = new System.Numerics.Vector3(shop.X, player.CachedTransform.Position.Y, shop.Z);
        run.Host.RunSeconds(5f);

        // The boat's own arrival accounts for the one opening; a contact started by a blade would
        // raise the count.
        Assert.Equal(1, opened);
    }
}
