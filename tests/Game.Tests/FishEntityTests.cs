/*
 * Tests FishEntity by calling its methods directly in a running game instead of waiting for blades
 * to touch it. Show puts a fish on screen through the entity manager, usually at FarAway, and
 * OnBoatEnter then plays the part of a hit. Results are read from the fish's data, its BlinkCount
 * and its renderer's property overrides. Hiding a fish clears its Data and Fsm and frees the
 * objects for reuse, so tests keep their own references from before. Show and FishOf also serve
 * the other fish tests.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>Fish in the real game: hit points and flashes, the body's wave, the full-boat tint and reuse from the pool.</summary>
public class FishEntityTests
{
    /// <summary>Far from the boat, its blades and the level's fish areas.</summary>
    internal static readonly Vector3 FarAway = new(60f, 0f, 60f);

    /// <summary>
    /// OnBoatEnter returns true just for the hit that takes the last hit point. With 3 points the
    /// results are false at 2 left, false at 1 left and true at 0.
    /// </summary>
    [Fact]
    public void EveryHitFlashesAndCostsAHitPointAndOnlyTheLastOneCatches()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        const int hp = 3;
        FishEntity fish = Show(run, 3002, FarAway, hp: hp);
        Assert.Equal(hp, fish.Data!.Hp);

        for (int i = 1; i < hp; i++)
        {
            Assert.False(fish.OnBoatEnter(player, 4, Vector3.One));
            Assert.Equal(hp - i, fish.Data.Hp);
            Assert.False(fish.Catched);
        }
        // The position differs from the Vector3.One of the earlier hits, so the check below shows
        // that the catching hit decides the slot position.
        Assert.True(fish.OnBoatEnter(player, 4, new Vector3(0.2f, 0.3f, 0f)));
        Assert.True(fish.Catched);
        Assert.Equal(4, fish.IndexOnBoat);
        Assert.Equal(new Vector3(0.2f, 0.3f, 0f), fish.LocalPositionOnBoat);
        // No frame has run since the first hit, so no flash has been played off yet and the count
        // equals the number of hits.
        Assert.Equal(hp, fish.BlinkCount);

        // A caught fish ignores further hits: no flash, no hit point, no new slot.
        Assert.False(fish.OnBoatEnter(player, 7, Vector3.Zero));
        Assert.Equal(0, fish.Data.Hp);
        Assert.Equal(hp, fish.BlinkCount);
        Assert.Equal(4, fish.IndexOnBoat);
    }

    [Fact]
    public void DataOfAHiddenFishComesBackAsANewFishOfTheAskedKindWithItsRowsHitPoints()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        FishEntity fish = Show(run, 3002, FarAway, level: 9, hp: 1);
        // The reference is taken now because fish.Data is null once the fish is hidden.
        FishEntityData data = fish.Data!;
        int firstId = data.Id;
        // An owner, a level of 9 and a spent hit point are marks of the first life; any of them
        // found later would mean an incomplete reset.
        data.OwnerEntityId = 5;
        Assert.True(fish.OnBoatEnter(Game.Instance.PlayerEntity!, 0, Vector3.Zero));   // spends the last hit point
        GameEntry.Entity.HideEntity(fish);
        Assert.Null(fish.Data);

        FishEntityData again = FishEntityData.Acquire(3003);
        // Getting the same object back shows that the data really came from the pool. Otherwise
        // the checks below would pass on a fresh object and prove nothing.
        Assert.Same(data, again);
        Assert.NotEqual(firstId, again.Id);
        DRFish row = GameEntry.DataTable.GetDataTable<DRFish>()!.GetAllDataRows().First(r => r.EntityId == 3003);
        Assert.True(row.Hp > 0);
        // The kind comes from the argument and level and hit points from the fish row, while
        // owner, area and position are back at their empty values.
        Assert.Equal((3003, row.Level, row.Hp, 0, (SceneFishArea?)null, Vector3.Zero),
            (again.TypeId, again.Level, again.Hp, again.OwnerEntityId, again.FishArea, again.Position));
    }

    [Fact]
    public void QueuedFlashesPlayOneAfterAnotherWithOneNormalFrameBetween()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        // Six hit points against three hits: the fish must not be caught, as the test is about
        // flashes alone.
        FishEntity fish = Show(run, 3003, FarAway, hp: 6);
        for (int i = 0; i < 3; i++) fish.OnBoatEnter(Game.Instance.PlayerEntity!, 0, Vector3.Zero);

        // Holds the length in frames of each finished flash. Two flashes without a normal frame
        // between them would merge into one entry, so the count of 3 below also proves the gap.
        var runs = new List<int>();
        int current = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            run.Host.RunFrame();
            // A W of 0.5 in the texture property marks a frame in which the fish flashes.
            if (fish.Renderer!.GetVector(FishEntity.MainTexStProperty).W == 0.5f) current++;
            else if (current > 0) { runs.Add(current); current = 0; }
        }
        Assert.Equal(0, fish.BlinkCount);
        Assert.Equal(3, runs.Count);
        float dt = run.World.Time.DeltaTime;
        // A flash lasts 0.12 s, rounded up to whole frames with up to two frames of slack. At 60
        // frames a second that allows 8 or 9 frames.
        Assert.All(runs, n => Assert.InRange(n * dt, 0.12f, 0.12f + 2 * dt));
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), fish.Renderer!.GetVector(FishEntity.MainTexStProperty));
    }

    [Fact]
    public void WaveAndTintWriteOverridesFromTheSharedMaterialsOwnValues()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        Assert.True(run.RunToPlayer());
        FishEntity fish = Show(run, 3000, FarAway);
        MeshRenderer renderer = fish.Renderer!;
        Material shared = renderer.SharedMaterial!;
        float height = shared.GetFloat(FishEntity.WavesHeightProperty);
        float frequency = shared.GetFloat(FishEntity.WavesFrequencyProperty);
        // Switching the wave off writes 0, so shared values of 0 would make the on and off states
        // look the same.
        Assert.NotEqual(0f, height);
        Assert.NotEqual(0f, frequency);

        fish.OpenWave(false);
        Assert.Equal(0f, renderer.GetFloat(FishEntity.WavesHeightProperty));
        Assert.Equal(0f, renderer.GetFloat(FishEntity.WavesFrequencyProperty));
        fish.OpenWave(true);
        Assert.Equal(height, renderer.GetFloat(FishEntity.WavesHeightProperty));
        Assert.Equal(frequency, renderer.GetFloat(FishEntity.WavesFrequencyProperty));

        Color own = shared.GetColor(FishEntity.ColorProperty);
        Color full = run.Tuning!.FishMatColorFull;
        Assert.NotEqual(own, full);
        fish.ChangeFullColor(1f);
        Assert.Equal(full, renderer.GetColor(FishEntity.ColorProperty));
        // Amounts above 1 are clamped: 3 gives the full colour and does not run past it.
        fish.ChangeFullColor(3f);
        Assert.Equal(full, renderer.GetColor(FishEntity.ColorProperty));
        // Half is measured from the material's own colour, not from the full tint written just
        // before.
        fish.ChangeFullColor(0.5f);
        Assert.Equal((own.R + full.R) / 2f, renderer.GetColor(FishEntity.ColorProperty).R, 5);
        fish.ChangeFullColor(0f);
        Assert.Equal(own, renderer.GetColor(FishEntity.ColorProperty));
        // Only the renderer changed: the fish share one material.
        Assert.Equal(own, shared.GetColor(FishEntity.ColorProperty));
        Assert.Equal(height, shared.GetFloat(FishEntity.WavesHeightProperty));
    }

    [Fact]
    public void APooledFishShownAgainStartsAFreshLife()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        // No hit points are passed, so both lives take them from the fish row and can be compared.
        FishEntity fish = Show(run, 3001, FarAway);
        int hp = fish.Data!.Hp;
        // Hits the fish until one of them catches it; the loop ends because a hit costs one point.
        while (!fish.OnBoatEnter(Game.Instance.PlayerEntity!, 0, Vector3.Zero)) { }
        fish.OpenWave(false);
        fish.OpenCollider(false);
        FishEntityFsm oldFsm = fish.Fsm!;
        GameEntry.Entity.HideEntity(fish);
        Assert.Null(fish.Fsm);

        FishEntity again = Show(run, 3001, FarAway);
        // The same instance has to come back, or the checks below would say nothing about reuse.
        Assert.Same(fish, again);
        Assert.False(again.Catched);
        Assert.Equal(hp, again.Data!.Hp);
        // The one machine is reused, launched afresh: in cruise, with nothing left of the catch on its board.
        Assert.Same(oldFsm, again.Fsm);
        Assert.Equal(FishEntityFsmState.FishEntityFsmStateCruise, again.Fsm!.CurrentStateKey);
        Assert.Null(again.Fsm.GetData(FishEntityFsm.DataBoat));
        Assert.Null(again.Fsm.LastState);
        // The first life ended with collider and wave switched off, so both must have been
        // switched on again by the new showing.
        Assert.True(again.Collider!.Enabled);
        Assert.Equal(again.Renderer!.SharedMaterial!.GetFloat(FishEntity.WavesHeightProperty),
            again.Renderer.GetFloat(FishEntity.WavesHeightProperty));
    }

    /// <summary>
    /// Shows a fish through the entity manager and runs until it is shown. A test of a rule gives the
    /// fish its own <paramref name="level"/> and <paramref name="hp"/>; without them they come from the fish row.
    /// </summary>
    internal static FishEntity Show(GameRun run, int typeId, Vector3 position, SceneFishArea? area = null, int? level = null, int? hp = null)
    {
        // Everything is set on the data before ShowFish is called, so the fish already has these
        // values when it appears.
        var data = new FishEntityData(typeId) { Position = position, FishArea = area };
        if (level is not null) data.Level = level.Value;
        if (hp is not null) data.Hp = hp.Value;
        GameEntry.Entity.ShowFish(data);
        // The entity may appear some frames after the request, so the host runs until the id
        // resolves to a fish, and the test fails if the limit of 120 is used up.
        Assert.True(run.Host.RunUntil(() => GameEntry.Entity.GetGameEntity(data.Id) is FishEntity, 120));
        return (FishEntity)GameEntry.Entity.GetGameEntity(data.Id)!;
    }

    /// <summary>The shown fish whose area is <paramref name="area"/>, newest last.</summary>
    internal static List<FishEntity> FishOf(SceneFishArea area)
    {
        var result = new List<FishEntity>();
        // A fish without Data is hidden and is passed over by the pattern. A caught fish still
        // counts as long as its data names the area.
        foreach (EntityInstance e in GameEntry.Entity.GetAllLoadedEntities())
            if (e.Logic is FishEntity { Data: { } d } f && d.FishArea == area) result.Add(f);
        // Newer fish have lower ids, so sorting ids downwards puts the newest last.
        result.Sort((a, b) => b.Id.CompareTo(a.Id));
        return result;
    }
}
