using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The player in the real game: its children and profile values, steering, the deck and the load checks.</summary>
public class PlayerEntityTests
{
    [Theory]
    [InlineData(0, -0.7f, 0.0f)]
    [InlineData(1, -0.2333333f, 0.0f)]
    [InlineData(2, 0.2333333f, 0.0f)]
    [InlineData(3, 0.7f, 0.0f)]
    [InlineData(4, -0.7f, 0.3f)]
    [InlineData(7, 0.7f, 0.3f)]
    [InlineData(9, -0.2333333f, 0.6f)]
    public void DeckHoldsRowsOfFour(int index, float x, float y)
    {
        Vector3 p = PlayerEntity.FishLocalPositionOfIndex(index);
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void ShownPlayerCarriesItsBoatAndRingAndTheProfilesValues()
    {
        using var s = new ScreenRun(tuning: TestTuning.Make());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        Assert.True(s.Host.RunUntil(() => player.BoatEntity is not null && player.KinfeGroupEntity is not null, 60));

        Assert.Same(player.Boat, player.SceneObject.GetComponent<BoatCharacter>());
        Assert.Same(player.Boat.MeshPoint, player.BoatEntity!.CachedTransform.Parent);
        Assert.Equal(GameEntry.User.GetCurrentBoatDR()!.EntityId, player.BoatEntity.EntityData!.TypeId);
        Assert.Same(player.Boat.KnifePoint, player.KinfeGroupEntity!.CachedTransform.Parent);
        Assert.Same(player.CachedTransform, CameraFollower.Instance.Target);
        Assert.Equal((int)GameEntry.User.GetCurrentBoatCapacity().Value, player.Capacity);
        Assert.Equal(GameEntry.User.GetCurrentBoatSpeed().Value, player.Boat.MoveSpeed);
        Assert.Equal(0, player.FishCount);
        Assert.False(player.FullFish);
        // No load check has run yet: the ring keeps its template's size until the first fish contact.
        Assert.False(player.KinfeGroupEntity.IsOpen);
        Assert.Equal(Vector3.One, player.KinfeGroupEntity.CachedTransform.LocalScale);
        Assert.Null(player.Boat.NaviTarget);

        // Boat upgrades reach the player through the event pool; an evolution swaps the model.
        int capacity = player.Capacity;
        GameEntry.User.UpgradeBoatCapacity(2);
        GameEntry.User.UpgradeBoatSpeed(1);
        s.Host.RunFrames(2);
        Assert.Equal((int)GameEntry.User.GetCurrentBoatCapacity().Value, player.Capacity);
        Assert.NotEqual(capacity, player.Capacity);
        Assert.Equal(GameEntry.User.GetCurrentBoatSpeed().Value, player.Boat.MoveSpeed);

        int firstModel = GameEntry.User.GetCurrentBoatDR()!.EntityId;
        GameEntry.User.AddBoatEvoCount();
        int nextModel = GameEntry.User.GetCurrentBoatDR()!.EntityId;
        Assert.NotEqual(firstModel, nextModel);
        Assert.True(s.Host.RunUntil(() => player.BoatEntity?.EntityData?.TypeId == nextModel, 60));
        BoatEntity model = Assert.Single(BoatModels(player));
        Assert.Same(player.BoatEntity, model);
        Assert.Same(player.Boat.MeshPoint, model.CachedTransform.Parent);
        Assert.Contains(GameEntry.Entity.GetAllLoadedEntities(), e => (e.Logic as Entity)?.EntityData?.TypeId == PlayerEntity.UpgradeFxTypeId);
    }

    [Fact]
    public void TheJoystickSteersTheBoatAndReleasingItStops()
    {
        using var s = new ScreenRun(tuning: TestTuning.Make());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        Vector3 start = player.CachedTransform.Position;
        var centre = new Vector2(270f, 400f);

        s.Host.FingerDown(0, centre);
        s.Host.RunFrame();
        s.Host.FingerMove(0, centre + new Vector2(150f, 0f)); // screen right
        s.Host.RunSeconds(0.5f);
        Vector3 moved = player.CachedTransform.Position - start;
        Assert.True(moved.X > 1.5f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Z) < 0.2f, $"moved {moved}");
        Assert.False(player.Boat.Stop);

        s.Host.FingerMove(0, centre + new Vector2(150f, 400f)); // now up as well: toward world +z
        s.Host.RunSeconds(0.3f);
        Assert.True(player.Boat.MoveDirection.Z > 0.5f);

        s.Host.FingerUp(0, centre + new Vector2(150f, 400f));
        s.Host.RunFrames(3);
        Assert.True(player.Boat.Stop);
        Vector3 stopped = player.CachedTransform.Position;
        s.Host.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(stopped, player.CachedTransform.Position) < 0.05f);
    }

    [Fact]
    public void FishLoadUntilFullThenTheRingClosesAndTheArrowPointsToTheStore()
    {
        using var s = new ScreenRun(tuning: TestTuning.Make());
        using var deck = new DeckFixture(s, capacity: 3);
        PlayerEntity player = deck.Player;

        FishEntity[] fish = deck.Fish(4);
        for (int i = 0; i < 3; i++)
        {
            int events = deck.Capacities.Count;
            deck.CatchOne(fish[i]);
            Assert.Equal(i + 1, player.FishCount);
            Assert.Equal(fish[i].LocalPositionOnBoat, PlayerEntity.FishLocalPositionOfIndex(i));
            // The catching contact reports the count from before it.
            Assert.Equal((3, i), deck.Capacities[events]);
        }
        Assert.Equal(fish.Take(3), player.FishEntities);
        Assert.True(player.FullFish);
        Assert.Equal(3, s.Plugin.Vibrations.Count);
        Assert.All(s.Plugin.Vibrations, v => Assert.Equal(new long[] { 0, 30 }, v));

        int hp = fish[3].Data!.Hp;
        deck.Touch(fish[3]);
        Assert.Equal(hp, fish[3].Data!.Hp); // a full boat counts no hit
        Assert.Equal(3, player.FishCount);
        Assert.False(player.KinfeGroupEntity!.IsOpen);
        Assert.Equal((3, 3), deck.Capacities[^1]);
        Assert.Same(LevelReader.Instance.FishStoreNaviPoint, player.Boat.NaviTarget);
        s.Host.RunSeconds(0.6f);
        Assert.Equal(0.001f, player.KinfeGroupEntity.CachedTransform.LocalScale.X, 4);

        // The upgrade shop re-opens the ring even on a full boat; the next fish contact shuts it again.
        GameEntry.Event.Fire(s, new UpgradeShopOpenEvent());
        s.Host.RunSeconds(0.6f);
        Assert.True(player.KinfeGroupEntity.IsOpen);
        Assert.Equal(1f, player.KinfeGroupEntity.CachedTransform.LocalScale.X, 4);
        deck.Touch(fish[3]);
        Assert.False(player.KinfeGroupEntity.IsOpen);
        Assert.Equal(hp, fish[3].Data!.Hp);
    }

    [Fact]
    public void BlinkPhaseIsATriangleWaveOnceASecond()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        Assert.True(run.RunToPlayer());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        float lowest = 1f, highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            run.Host.RunFrame();
            float t = run.World.Time.TimeSinceLevelLoad;
            Assert.Equal(2f * MathEx.PingPong(t, 0.5f), player.FullFishBinkYoyoValue, 4);
            lowest = MathF.Min(lowest, player.FullFishBinkYoyoValue);
            highest = MathF.Max(highest, player.FullFishBinkYoyoValue);
        }
        Assert.True(lowest < 0.05f && highest > 0.95f, $"{lowest}..{highest}");
    }

    private static List<BoatEntity> BoatModels(PlayerEntity player)
    {
        var models = new List<BoatEntity>();
        foreach (EntityInstance child in GameEntry.Entity.GetChildEntities(player.Id))
            if (child.Logic is BoatEntity boat) models.Add(boat);
        return models;
    }
}

/// <summary>
/// The shown player with a chosen capacity (set in the run's own tuning) and the level's fish with
/// their colliders off, so only the fish a test touches reach the player; records every capacity event.
/// </summary>
internal sealed class DeckFixture : IDisposable
{
    private readonly ScreenRun _s;
    private readonly EventHandler<GameEventArgs> _handler;

    /// <param name="s">A run with its own tuning (<see cref="TestTuning"/>): the fixture sets the capacity in it.</param>
    public DeckFixture(ScreenRun s, int capacity)
    {
        _s = s;
        Player = Game.Instance.PlayerEntity!;
        Assert.True(s.Host.RunUntil(() => Player.KinfeGroupEntity is { kinfeEntities.Count: > 0 }, 60));
        foreach (FishEntity f in AllFish()) f.OpenCollider(false);
        GameSettingSo tuning = s.Run.Tuning ?? throw new InvalidOperationException("the deck fixture needs a run with its own tuning");
        tuning.BoatCapacityUpgradeBase = capacity;
        tuning.BoatCapacityUpgradeGrowth = 0;
        _handler = (_, e) =>
        {
            var c = (CapacityChangedEvent)e;
            Capacities.Add((c.Capacity, c.FishCount));
        };
        GameEntry.Event.Subscribe(CapacityChangedEvent.EventId, _handler);
        Player.UpdateCapacity();
        s.Host.RunFrame();
        Assert.Equal(capacity, Player.Capacity);
    }

    public PlayerEntity Player { get; }

    public List<(int Capacity, int FishCount)> Capacities { get; } = new();

    public static List<FishEntity> AllFish()
    {
        var fish = new List<FishEntity>();
        foreach (EntityInstance e in GameEntry.Entity.GetAllLoadedEntities())
            if (e.Logic is FishEntity f) fish.Add(f);
        return fish;
    }

    /// <summary>
    /// <paramref name="count"/> fish of the test's own, shown far away with their colliders off, of one
    /// hit point each, so a touch catches them whatever the level and the fish table hold.
    /// </summary>
    public FishEntity[] Fish(int count)
    {
        var fish = new FishEntity[count];
        for (int i = 0; i < count; i++)
        {
            fish[i] = FishEntityTests.Show(_s.Run, 3000, FishEntityTests.FarAway + new Vector3(3f * i, 0f, 0f), level: 2, hp: 1);
            fish[i].OpenCollider(false);
        }
        return fish;
    }

    /// <summary>One contact of the fish with the boat: it is put onto the player, then far away again.</summary>
    public void Touch(FishEntity fish)
    {
        fish.OpenCollider(true);
        fish.CachedTransform.Position = Player.CachedTransform.Position;
        _s.Host.RunFrames(3);
        if (!fish.Catched) fish.CachedTransform.Position = Player.CachedTransform.Position + new Vector3(0f, 0f, 60f);
        _s.Host.RunFrames(3);
        if (!fish.Catched) fish.OpenCollider(false);
    }

    /// <summary>Touches the fish until a hit catches it.</summary>
    public void CatchOne(FishEntity fish)
    {
        for (int i = 0; i < 12 && !fish.Catched; i++) Touch(fish);
        Assert.True(fish.Catched, "the fish was never caught");
        // Let it land: a leaping fish touching the boat again is a fish contact too.
        Assert.True(_s.Host.RunUntil(() => fish.Fsm?.CurrentState is FishEntityFsmStateOnBoat, 180), "the fish never landed");
    }

    public void Dispose()
    {
        GameEntry.Event.Unsubscribe(CapacityChangedEvent.EventId, _handler);
    }
}
