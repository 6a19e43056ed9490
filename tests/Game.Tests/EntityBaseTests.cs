/*
 * Tests how entities get their ids and how effects are shown, placed, attached and hidden. Apart
 * from the id test, each one boots a GameRun up to the player, asks the entity component to show
 * an EffectData and runs frames, since showing takes time to finish. The data's serial Id is then
 * the key for looking the entity up. KeepTime and OwnerEntityId in the data decide how long the
 * effect lasts and what it hangs on.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public class EntityBaseTests
{
    [Fact]
    public void SerialIdsCountDownAndNeverRepeat()
    {
        // A fresh world starts the count again, so the first id is -1. Creating an EffectData
        // draws from the same sequence, hence -3 as its id.
        World.Current = new World();
        int[] ids = { EntityExtension.GenerateSerialId(null), EntityExtension.GenerateSerialId(null), new EffectData(4000).Id };
        Assert.Equal(new[] { -1, -2, -3 }, ids);
    }

    [Fact]
    public void ATypeIdWithoutATableRowWarnsAndShowsNothing()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        var unknown = new EffectData(9999);
        int events = 0;
        // Compared by reference to this one data object, so effects shown by the running game are
        // not counted.
        GameEntry.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, (_, e) => { if (((ShowEntitySuccessEventArgs)e).UserData == unknown) events++; });
        GameEntry.Event.Subscribe(ShowEntityFailureEventArgs.EventId, (_, e) => { if (((ShowEntityFailureEventArgs)e).UserData == unknown) events++; });

        GameEntry.Entity.ShowEffect(unknown);
        GameEntry.Entity.ShowEffect(null!);
        run.Host.RunFrames(10);

        Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == "Can not load entity id '9999' from data table.");
        Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == "Data is invalid.");
        Assert.False(GameEntry.Entity.HasEntity(unknown.Id) || GameEntry.Entity.IsLoadingEntity(unknown.Id));
        // The request ends at the missing table row, before loading begins, so neither the success
        // nor the failure event is sent.
        Assert.Equal(0, events);
    }

    [Fact]
    public void EffectsHideAfterTheirKeepTimeUnlessItIsNotPositive()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        var timed = new EffectData(4000) { Position = new Vector3(3f, 0f, 4f) };
        // A negative KeepTime means no expiry, and -999 names an owner that is not on show.
        var forever = new EffectData(4001) { KeepTime = -1f, OwnerEntityId = -999 };
        GameEntry.Entity.ShowEffect(timed);
        GameEntry.Entity.ShowEffect(forever);
        Assert.True(run.Host.RunUntil(() => GameEntry.Entity.HasEntity(timed.Id) && GameEntry.Entity.HasEntity(forever.Id), 30));

        // Unattached (its owner is not shown) and placed at its position.
        Effect lasting = (Effect)GameEntry.Entity.GetGameEntity(forever.Id)!;
        Assert.Null(GameEntry.Entity.GetParentEntity(forever.Id));
        Assert.Equal(new Vector3(3f, 0f, 4f), GameEntry.Entity.GetGameEntity(timed.Id)!.CachedTransform.Position);

        // The timed effect keeps its default of 1 s: it is still there at 0.9 s and gone at 1.1 s.
        run.Host.RunSeconds(0.9f);
        Assert.True(GameEntry.Entity.HasEntity(timed.Id));
        run.Host.RunSeconds(0.2f);
        Assert.False(GameEntry.Entity.HasEntity(timed.Id));
        run.Host.RunSeconds(3f);
        Assert.True(GameEntry.Entity.HasEntity(forever.Id));
        // The same instance shows that the effect stayed up all along and was not hidden and shown
        // again.
        Assert.Same(lasting, GameEntry.Entity.GetGameEntity(forever.Id));
    }

    [Fact]
    public void AnEffectWithAShownOwnerAttachesAtItsLocalPosition()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        var data = new EffectData(4001) { OwnerEntityId = player.Id, LocalPosition = new Vector3(0f, 2f, 0f) };
        GameEntry.Entity.ShowEffect(data);
        Assert.True(run.Host.RunUntil(() => GameEntry.Entity.HasEntity(data.Id), 30));
        Assert.Equal(player.Id, GameEntry.Entity.GetParentEntity(data.Id)!.Id);
        // With an owner, the position is read relative to the parent, so the effect sits 2 units
        // above the player's origin.
        Assert.Equal(new Vector3(0f, 2f, 0f), GameEntry.Entity.GetGameEntity(data.Id)!.CachedTransform.LocalPosition);
    }
}
