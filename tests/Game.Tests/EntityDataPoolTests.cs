/*
 * Checks the pools that recycle effect and flyer data through Acquire, Release and Reserve. A
 * recycled object must be indistinguishable from a new one, with default fields and a fresh serial
 * id. The pools and the id counter are static, so each test begins with GameBoot.ResetStatics.
 */
using System.Numerics;
using Xunit;

namespace KTGF.Tests;

public class EntityDataPoolTests
{
    [Fact]
    public void DataGivenBackComesBackAsANewEntityWithNothingOfItsLastShow()
    {
        GameBoot.ResetStatics();
        EffectData effect = EffectData.Acquire(7);
        effect.KeepTime = -1f;
        effect.OwnerEntityId = 42;
        effect.Position = Vector3.One;
        int firstId = effect.Id;
        EffectData.Release(effect);
        EffectData again = EffectData.Acquire(8);
        // The same object returns, but with a new id, the new type id and the default keep time of
        // 1; owner and position are cleared.
        Assert.Same(effect, again);
        Assert.NotEqual(firstId, again.Id);
        Assert.Equal((8, 1f, 0, Vector3.Zero), (again.TypeId, again.KeepTime, again.OwnerEntityId, again.Position));

        FlyerEntityData coin = FlyerEntityData.Acquire(5);
        coin.TargetPosition2D = Vector2.One;
        FlyerEntityData.Release(coin);
        FlyerEntityData next = FlyerEntityData.Acquire(5);
        Assert.Same(coin, next);
        Assert.Equal(Vector2.Zero, next.TargetPosition2D);

        // A new run starts with empty pools.
        GameBoot.ResetStatics();
        Assert.NotSame(next, FlyerEntityData.Acquire(5));
    }

    [Fact]
    public void SparesMadeAheadComeOutAsNewDataEachWithItsOwnSerialId()
    {
        GameBoot.ResetStatics();
        // Taken before the spares are made, so its id can be checked against theirs.
        EffectData inUse = EffectData.Acquire(3);
        EffectData.Reserve(3);
        var effects = new[] { EffectData.Acquire(7), EffectData.Acquire(7), EffectData.Acquire(7) };
        Assert.All(effects, e => Assert.Equal((7, 1f, 0), (e.TypeId, e.KeepTime, e.OwnerEntityId)));
        // Zero is filtered out first, so a spare handed out without an id would leave fewer than
        // four.
        Assert.Equal(4, effects.Select(e => e.Id).Append(inUse.Id).Where(id => id != 0).Distinct().Count());
        GameBoot.ResetStatics();
    }

    [Fact]
    public void SparesMadeAheadTakeTheirIdsInTurnAsNewDataWould()
    {
        GameBoot.ResetStatics();
        FlyerEntityData.Reserve(3);
        // Four are taken from three spares, so the last one covers the change from pooled to newly
        // made data.
        int[] ids = Enumerable.Range(0, 4).Select(_ => FlyerEntityData.Acquire(9)).Select(d => d.Id).ToArray();
        // The spares were made without ids: the four take the next four, as four new records would.
        GameBoot.ResetStatics();
        int[] fresh = Enumerable.Range(0, 4).Select(_ => new FlyerEntityData(9).Id).ToArray();
        Assert.Equal(fresh, ids);
        Assert.Equal(4, ids.Distinct().Count());
    }
}
