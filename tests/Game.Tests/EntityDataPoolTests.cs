/*
 * Tests the reuse of entity data records. Acquire hands out a record from the pool or a new one,
 * Release gives it back, and Reserve makes spares ahead of need. A record keeps its object
 * identity across uses but must get a fresh serial id and default values each time. Pools and the
 * id counter belong to World.Current, so replacing the world empties the one and restarts the
 * other.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class EntityDataPoolTests
{
    // Each test is a run of its own: the pools and serial ids belong to the world.
    public EntityDataPoolTests() => World.Current = new World();

    [Fact]
    public void DataGivenBackComesBackAsANewEntityWithNothingOfItsLastShow()
    {
        EffectData effect = EffectData.Acquire(7);
        effect.KeepTime = -1f;
        effect.OwnerEntityId = 42;
        effect.Position = Vector3.One;
        int firstId = effect.Id;
        EffectData.Release(effect);
        EffectData again = EffectData.Acquire(8);
        Assert.Same(effect, again);
        Assert.NotEqual(firstId, again.Id);
        // KeepTime is back at its default of 1, not the -1 of the last use, and the type is the
        // new one.
        Assert.Equal((8, 1f, 0, Vector3.Zero), (again.TypeId, again.KeepTime, again.OwnerEntityId, again.Position));

        FlyerEntityData coin = FlyerEntityData.Acquire(5);
        coin.TargetPosition2D = Vector2.One;
        FlyerEntityData.Release(coin);
        FlyerEntityData next = FlyerEntityData.Acquire(5);
        Assert.Same(coin, next);
        Assert.Equal(Vector2.Zero, next.TargetPosition2D);

        // A new run starts with empty pools.
        World.Current = new World();
        Assert.NotSame(next, FlyerEntityData.Acquire(5));
    }

    [Fact]
    public void SparesMadeAheadComeOutAsNewDataEachWithItsOwnSerialId()
    {
        EffectData inUse = EffectData.Acquire(3);
        EffectData.Reserve(3);
        var effects = new[] { EffectData.Acquire(7), EffectData.Acquire(7), EffectData.Acquire(7) };
        Assert.All(effects, e => Assert.Equal((7, 1f, 0), (e.TypeId, e.KeepTime, e.OwnerEntityId)));
        // Zero ids are filtered out first, so a spare handed out without an id would lower the
        // count below four.
        Assert.Equal(4, effects.Select(e => e.Id).Append(inUse.Id).Where(id => id != 0).Distinct().Count());
    }

    [Fact]
    public void SparesMadeAheadTakeTheirIdsInTurnAsNewDataWould()
    {
        FlyerEntityData.Reserve(3);
        // One more than was reserved, so the run of ids has to carry on from the last spare to a
        // newly made record.
        int[] ids = Enumerable.Range(0, 4).Select(_ => FlyerEntityData.Acquire(9)).Select(d => d.Id).ToArray();
        // The spares were made without ids: the four take the next four, as four new records would.
        World.Current = new World();
        int[] fresh = Enumerable.Range(0, 4).Select(_ => new FlyerEntityData(9).Id).ToArray();
        Assert.Equal(fresh, ids);
        Assert.Equal(4, ids.Distinct().Count());
    }
}
