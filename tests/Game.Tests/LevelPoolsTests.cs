/*
 * Runs the game until the player exists and compares the pool counts of the fish and player groups
 * with the largest deck and the largest blade ring. One local check does this twice, just after
 * loading and again once the pools' expiry time has passed.
 */
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The pools a level fills while it loads, so that play takes objects from them and builds none.</summary>
public class LevelPoolsTests
{
    [Fact]
    public void ALoadedLevelKeepsAFullDeckOfEveryFishKindAndAFullRingOfEveryBladeModelPooledPastTheExpiry()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        run.Host.RunFrames(10);
        int deck = UserComponent.MaxBoatCapacity();
        int blades = UserComponent.MaxKinfeCount();
        // With a limit of zero the comparisons below would pass on empty pools.
        Assert.True(deck > 0 && blades > 0, $"deck {deck}, blades {blades}");

        EntityGroup fish = GameEntry.Entity.GetEntityGroup("Fish")!;
        EntityGroup player = GameEntry.Entity.GetEntityGroup("Player")!;
        // A set, because many fish share one asset; only kinds present in the level at this moment
        // are checked.
        var swimming = new HashSet<string>();
        foreach (EntityInstance e in fish.Entities) swimming.Add(e.EntityAssetName);
        Assert.NotEmpty(swimming);
        var models = new List<string>();
        for (int i = 0; i < GameEntry.DataTable.GetKinfeCount(); i++)
            models.Add(AssetUtility.GetEntityAsset(GameEntry.DataTable.GetDataTable<DREntity>()!.GetDataRow(GameEntry.DataTable.GetKinfeByIndex(i)!.EntityId)!.AssetName));

        void AssertPooled(string when)
        {
            // Fish must fill a deck from the pool alone, not counting those swimming. Blades
            // already shown belong to the ring, so they count towards it.
            foreach (string kind in swimming)
                Assert.True(fish.PooledCountOf(kind, typeof(FishEntity)) >= deck, $"{when}: {kind} has {fish.PooledCountOf(kind, typeof(FishEntity))} pooled for a deck of {deck}");
            foreach (string model in models)
            {
                int shown = 0;
                foreach (EntityInstance e in player.Entities) if (e.EntityAssetName == model) shown++;
                Assert.True(player.PooledCountOf(model, typeof(KinfeEntity)) + shown >= blades, $"{when}: {model} has {shown} shown and {player.PooledCountOf(model, typeof(KinfeEntity))} pooled for a ring of {blades}");
            }
        }
        AssertPooled("loaded");
        // Past the pools' expiry time and release interval: nothing the level built is let go.
        run.Host.RunSeconds(fish.InstanceExpireTime + fish.InstanceAutoReleaseInterval + 5f);
        AssertPooled("later");
    }
}
