/*
 * Tests how entities are shown, hidden, pooled, preloaded and attached, and how groups are read
 * from launcher content. Each test drives the manager through a ResourceTestRig: it asks for a
 * show, runs frames until the entity exists, then checks the group's counts and the recorded
 * events. StampEntity counts its own lifecycle calls and writes hides and attachments into one
 * static list, so the order across entities can be compared. FaultyEntity throws to show that one
 * entity's errors stay with it. Shows and hide events complete on later frames, so frames must run
 * between a request and the check of its result.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>Stamps its lifecycle calls into a shared list as "label.call".</summary>
internal sealed class StampEntity : EntityLogic
{
    /// <summary>
    /// One list for all entities, so calls from different ones keep their relative order. The test
    /// class replaces it in its constructor.
    /// </summary>
    public static List<string> Calls = new();
    /// <summary>
    /// These belong to the logic object and are not reset, so they add up over its stays in the
    /// pool.
    /// </summary>
    public int Inits, Shows, Recycles, Hides, Updates;
    public string Label = "";

    protected override void OnInit(object? userData) { base.OnInit(userData); Inits++; }
    protected override void OnRecycle() { base.OnRecycle(); Recycles++; }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Shows++;
        // A reused object takes the label of its latest show; without a string it becomes empty.
        Label = userData as string ?? "";
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        Hides++;
        Calls.Add(Label + ".hide");
    }

    /// <summary>
    /// The cast means that a StampEntity can be attached only to another StampEntity. The name
    /// after the slash is the object it was mounted on.
    /// </summary>
    protected override void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData) =>
        Calls.Add($"{Label}.attachTo({((StampEntity)parentEntity).Label}/{parentTransform.SceneObject.Name})");

    protected override void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData) =>
        Calls.Add($"{Label}.attached({((StampEntity)childEntity).Label})");

    protected override void OnDetachFrom(EntityLogic parentEntity, object? userData) =>
        Calls.Add($"{Label}.detachFrom({((StampEntity)parentEntity).Label})");

    protected override void OnDetached(EntityLogic childEntity, object? userData) =>
        Calls.Add($"{Label}.detached({((StampEntity)childEntity).Label})");

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Updates++;
}

/// <summary>An entity whose update and hide throw.</summary>
internal sealed class FaultyEntity : EntityLogic
{
    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds) => throw new InvalidOperationException("faulty update");

    protected override void OnHide(bool isShutdown, object? userData)
    {
        // The base call comes first, so its part of the hide is done by the time the exception
        // leaves.
        base.OnHide(isShutdown, userData);
        throw new InvalidOperationException("faulty hide");
    }
}

public sealed class EntityManagerTests : IDisposable
{
    private const string Box = "Assets/GameMain/Entities/Box.template";
    private readonly ResourceTestRig _rig = new();
    private readonly List<(int Frame, string What)> _shown;
    private readonly List<(int Frame, string What)> _failed;
    private readonly List<(int Frame, string What)> _hidden;

    /// <summary>
    /// xUnit builds the class anew for each test case, so each one gets a fresh rig, an empty call
    /// list and its own Fish group. The recorders are registered before any show, so no event is
    /// missed.
    /// </summary>
    public EntityManagerTests()
    {
        StampEntity.Calls = new List<string>();
        // The capacity of 4 is what the preload test later runs into.
        Assert.True(_rig.Entity.AddEntityGroup("Fish", instanceCapacity: 4));
        _shown = _rig.Record<ShowEntitySuccessEventArgs>(ShowEntitySuccessEventArgs.EventId,
            e => $"{e.Entity.Entity.Id}:{e.EntityLogicType.Name}:{e.UserData}");
        // The error message goes last because it may contain colons itself; the reader splits off
        // the four fields before it.
        _failed = _rig.Record<ShowEntityFailureEventArgs>(ShowEntityFailureEventArgs.EventId,
            e => $"{e.EntityId}:{e.EntityAssetName}:{e.EntityGroupName}:{e.UserData}:{e.ErrorMessage}");
        _hidden = _rig.Record<HideEntityCompleteEventArgs>(HideEntityCompleteEventArgs.EventId,
            e => $"{e.EntityId}:{e.EntityGroup.Name}:{e.UserData}");
    }

    public void Dispose() => _rig.Dispose();

    private StampEntity ShowAndWait(int id, string label)
    {
        _rig.Entity.ShowEntity(id, typeof(StampEntity), Box, "Fish", 0, label);
        // A show never completes within the call, so frames must run before GetEntity can return
        // the entity.
        Assert.True(_rig.Host.RunUntil(() => _rig.Entity.HasEntity(id), 10));
        return (StampEntity)_rig.Entity.GetEntity(id)!.Logic;
    }

    [Fact]
    public void AFaultyEntityIsLoggedAndTheOthersStillUpdateAndItsHideStillPoolsIt()
    {
        _rig.Entity.ShowEntity(-1, typeof(FaultyEntity), Box, "Fish", 0, null);
        Assert.True(_rig.Host.RunUntil(() => _rig.Entity.HasEntity(-1), 10));
        StampEntity good = ShowAndWait(-2, "good");
        int before = good.Updates;
        World world = _rig.Host.World;
        // The faulty entity has been throwing while the good one loaded, so count from here and
        // not from zero.
        int faults = world.Faults.Count;

        _rig.Host.RunFrames(3);
        Assert.Equal(before + 3, good.Updates);
        // One fault for each of the three frames: the entity goes on being updated after it has
        // thrown.
        Assert.Equal(faults + 3, world.Faults.Count);

        _rig.Entity.HideEntity(-1, "bye");
        Assert.False(_rig.Entity.HasEntity(-1));
        // The hide has thrown by now, and its object still went to the pool.
        Assert.Equal(1, _rig.Entity.GetEntityGroup("Fish")!.PooledCount);
        _rig.Host.RunFrames(2);
        Assert.Contains("-1:Fish:bye", _hidden.Select(h => h.What));
        // Three updates and one hide make four. The two frames after the hide add none, because a
        // pooled entity is not updated.
        Assert.Equal(faults + 4, world.Faults.Count);
    }

    [Fact]
    public void ThePoolKeepsItsCapacityForGoodAndReleasesOnlyTheSurplusThatHasExpiredLongestWaitingFirst()
    {
        Assert.True(_rig.Entity.AddEntityGroup("Burst", instanceAutoReleaseInterval: 1f, instanceCapacity: 2, instanceExpireTime: 5f));
        EntityGroup group = _rig.Entity.GetEntityGroup("Burst")!;
        var handles = new List<SceneObject>();
        for (int id = -11; id >= -15; id--)
        {
            _rig.Entity.ShowEntity(id, typeof(StampEntity), Box, "Burst", 0, null);
            Assert.True(_rig.Host.RunUntil(() => _rig.Entity.HasEntity(id), 10));
            // Handles are kept in show order, -11 first, so the destroyed ones can be told by
            // index at the end.
            handles.Add(_rig.Entity.GetEntity(id)!.Handle);
        }
        // A burst of five comes back in two goes, three seconds apart.
        for (int id = -11; id >= -13; id--) _rig.Entity.HideEntity(id);
        // The first three objects start waiting three seconds before the last two, which gives the
        // two batches different expiry times.
        _rig.Host.RunSeconds(3f);
        for (int id = -14; id >= -15; id--) _rig.Entity.HideEntity(id);
        Assert.Equal(5, group.PooledCount);

        _rig.Host.RunSeconds(1.5f);   // the first three have waited 4.5 s: not yet expired
        Assert.Equal(5, group.PooledCount);
        _rig.Host.RunSeconds(1.5f);   // now they have, and they are the surplus over the capacity
        // The first three have now waited 6 s against an expiry of 5 s, and the last two only 3 s.
        // Five pooled less a capacity of 2 leaves a surplus of three, so exactly the first batch
        // goes.
        Assert.Equal(2, group.PooledCount);
        Assert.Equal(new[] { true, true, true, false, false }, handles.Select(h => h.IsDestroyed));

        // The two within the capacity stay, long expired, and serve the next shows without a load.
        _rig.Host.RunSeconds(30f);
        Assert.Equal(2, group.PooledCount);
        _rig.Entity.ShowEntity(-21, typeof(StampEntity), Box, "Burst", 0, null);
        Assert.True(_rig.Host.RunUntil(() => _rig.Entity.HasEntity(-21), 10));
        // The object hidden last is taken first.
        Assert.Same(handles[4], _rig.Entity.GetEntity(-21)!.Handle);
        // It was shown before, so coming back out of the pool counts as one recycle.
        Assert.Equal(1, ((StampEntity)_rig.Entity.GetEntity(-21)!.Logic).Recycles);
    }

    [Fact]
    public void AGroupCountsTheObjectsThatExistShownOrPooledAndForgetsTheDestroyedOnes()
    {
        Assert.True(_rig.Entity.AddEntityGroup("Burst", instanceAutoReleaseInterval: 1f, instanceCapacity: 1, instanceExpireTime: 2f));
        EntityGroup group = _rig.Entity.GetEntityGroup("Burst")!;
        // The preloaded object counts as existing although it has not been shown.
        _rig.Entity.PreloadEntities(typeof(StampEntity), Box, "Burst", 1);
        _rig.Host.RunFrames(5);
        Assert.Equal(1, group.ObjectCount);
        for (int id = -31; id >= -34; id--)
        {
            _rig.Entity.ShowEntity(id, typeof(StampEntity), Box, "Burst", 0, null);
            Assert.True(_rig.Host.RunUntil(() => _rig.Entity.HasEntity(id), 10));
        }
        // The preloaded object served the first show; three more were made.
        Assert.Equal((4, 4, 0), (group.ObjectCount, group.EntityCount, group.PooledCount));

        // One destroyed behind the manager's back while shown, one while pooled, one on its hide.
        _rig.Host.World.Destroy(_rig.Entity.GetEntity(-31)!.Handle);
        _rig.Host.RunFrames(2);
        // Keep the instance before hiding, as the id no longer finds it afterwards, and its handle
        // is needed to destroy the pooled object.
        EntityInstance pooled = _rig.Entity.GetEntity(-32)!;
        _rig.Entity.HideEntity(-32);
        _rig.Host.World.Destroy(pooled.Handle);
        SceneObject hidden = _rig.Entity.GetEntity(-33)!.Handle;
        // Destroyed before its hide, so the hide has no object left to pool.
        _rig.Host.World.Destroy(hidden);
        _rig.Entity.HideEntity(-33);
        _rig.Host.RunFrames(2);
        _rig.Entity.ShowEntity(-35, typeof(StampEntity), Box, "Burst", 0, null);   // finds the pooled one destroyed
        Assert.True(_rig.Host.RunUntil(() => _rig.Entity.HasEntity(-35), 10));
        // Of the four objects three are destroyed, which leaves -34. The show of -35 cannot use
        // the destroyed pooled object and makes a new one, so two exist, both shown.
        Assert.Equal((2, 2, 0), (group.ObjectCount, group.EntityCount, group.PooledCount));

        // Both hidden: past the expiry the surplus over the capacity of one goes.
        _rig.Entity.HideEntity(-34);
        _rig.Entity.HideEntity(-35);
        // Four seconds are well past the expiry of two, and leave room for the release check that
        // runs at one-second intervals.
        _rig.Host.RunSeconds(4f);
        Assert.Equal((1, 0, 1), (group.ObjectCount, group.EntityCount, group.PooledCount));
    }

    [Fact]
    public void PreloadedObjectsWaitHiddenInThePoolAndTheirFirstShowsUseThemAsNewObjects()
    {
        _rig.Entity.PreloadEntities(typeof(StampEntity), Box, "Fish", 2);
        _rig.Host.RunFrames(5);
        EntityGroup group = _rig.Entity.GetEntityGroup("Fish")!;
        // Preloading fills the pool without making entities, and raises neither success nor
        // failure events.
        Assert.Equal((2, 0), (group.PooledCount, group.EntityCount));
        Assert.Empty(_shown);
        Assert.Empty(_failed);
        Transform root = group.Root.Transform;
        Assert.Equal(2, root.ChildCount);
        Assert.All(root.Children, t => Assert.False(t.SceneObject.ActiveSelf));

        // Asking for three tops the pool up to three.
        _rig.Entity.PreloadEntities(typeof(StampEntity), Box, "Fish", 3);
        _rig.Host.RunFrames(5);
        Assert.Equal(3, group.PooledCount);
        // Asked twice while one loads, the asks add up; the pool never fills past the group's capacity (4).
        _rig.Entity.PreloadEntities(typeof(StampEntity), Box, "Fish", 3);
        _rig.Entity.PreloadEntities(typeof(StampEntity), Box, "Fish", 3);
        _rig.Host.RunFrames(5);
        Assert.Equal(4, group.PooledCount);
        // Remember the four pooled objects, so that the show below can be proved to use one of
        // them.
        var made = root.Children.Select(t => t.SceneObject).ToHashSet();

        int asked = _rig.Frame;
        _rig.Entity.ShowEntity(-1, typeof(StampEntity), Box, "Fish", 0, "first");
        Assert.True(_rig.Host.RunUntil(() => _rig.Entity.HasEntity(-1), 10));
        Assert.Equal(asked + 1, _shown.Single().Frame);   // from the pool: the next frame, no load
        EntityInstance shown = _rig.Entity.GetEntity(-1)!;
        Assert.Contains(shown.Handle, made);
        Assert.True(shown.Handle.ActiveInHierarchy);
        var logic = (StampEntity)shown.Logic;
        // The first show of a preloaded object looks like that of a new one: one init, one show
        // and no recycle.
        Assert.Equal((1, 1, 0), (logic.Inits, logic.Shows, logic.Recycles));

        // Hidden and shown again, it is a reuse like any other.
        _rig.Entity.HideEntity(-1);
        _rig.Entity.ShowEntity(-2, typeof(StampEntity), Box, "Fish", 0, "again");
        Assert.True(_rig.Host.RunUntil(() => _rig.Entity.HasEntity(-2), 10));
        // Three other objects wait in the pool, yet the one just hidden is reused.
        Assert.Same(logic, _rig.Entity.GetEntity(-2)!.Logic);
        Assert.Equal((1, 2, 1), (logic.Inits, logic.Shows, logic.Recycles));
    }

    [Fact]
    public void ShowCompletesOnALaterFrameAndAReshownPooledObjectGetsOnShowButNotOnInit()
    {
        _rig.Host.RunFrame();
        int asked = _rig.Frame;
        _rig.Entity.ShowEntity(-1, typeof(StampEntity), Box, "Fish", 80, "first");
        Assert.True(_rig.Entity.IsLoadingEntity(-1));
        // Until the show completes the id counts as loading and not as present; the two states
        // swap when the success event comes.
        Assert.False(_rig.Entity.HasEntity(-1));

        Assert.True(_rig.Host.RunUntil(() => _shown.Count == 1, 10));
        Assert.True(_shown[0].Frame > asked);
        Assert.Equal("-1:StampEntity:first", _shown[0].What);
        EntityInstance first = _rig.Entity.GetEntity(-1)!;
        var logic = (StampEntity)first.Logic;
        Assert.False(_rig.Entity.IsLoadingEntity(-1));
        Assert.Equal((1, 1, 0), (logic.Inits, logic.Shows, logic.Recycles));
        Assert.True(logic.Available && logic.Visible && first.Handle.ActiveInHierarchy);
        // A shown object hangs below its group's root unless it is attached to another entity.
        Assert.Same(_rig.Entity.GetEntityGroup("Fish")!.Root.Transform, first.Handle.Transform.Parent);
        Assert.Equal(1, _rig.Entity.GetEntityGroup("Fish")!.EntityCount);

        // Every shown entity is stepped once per frame.
        int before = logic.Updates;
        _rig.Host.RunFrames(3);
        Assert.Equal(before + 3, logic.Updates);

        _rig.Entity.HideEntity(-1, "bye");
        // The hide itself takes effect at once: the object is inactive and pooled before any frame
        // runs. Only the completion event waits for a later frame.
        Assert.False(first.Handle.ActiveSelf);
        Assert.False(logic.Available);
        Assert.Equal(1, _rig.Entity.GetEntityGroup("Fish")!.PooledCount);
        _rig.Host.RunFrames(2);
        Assert.Equal(new[] { "-1:Fish:bye" }, _hidden.Select(h => h.What));
        // No updates arrived during the two frames in the pool.
        Assert.Equal(before + 3, logic.Updates);

        asked = _rig.Frame;
        _rig.Entity.ShowEntity(-2, typeof(StampEntity), Box, "Fish", 80, "second");
        // Even with a pooled object at hand the entity does not appear within the call, so callers
        // see the same order of events either way.
        Assert.False(_rig.Entity.HasEntity(-2));
        Assert.True(_rig.Host.RunUntil(() => _shown.Count == 2, 10));
        Assert.True(_shown[1].Frame > asked);
        EntityInstance second = _rig.Entity.GetEntity(-2)!;
        Assert.Same(first.Handle, second.Handle);
        // The same logic object now has two shows and one recycle, but still its single init.
        Assert.Equal((1, 2, 1), (logic.Inits, logic.Shows, logic.Recycles));
        Assert.Equal("second", logic.Label);
        Assert.True(second.Handle.ActiveSelf);
    }

    [Fact]
    public void HidingAParentDetachesAndHidesItsAttachedChildrenFirst()
    {
        StampEntity player = ShowAndWait(1, "p");
        StampEntity boat = ShowAndWait(2, "b");
        StampEntity fish = ShowAndWait(3, "f");
        Transform mount = player.Entity.Handle.Find("Mount")!.Transform;
        // Set before attaching, so the check below can tell a kept local offset from a kept world
        // position.
        boat.CachedTransform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);

        _rig.Entity.AttachEntity(2, 1, mount, null);
        // No mount is given here, so the child goes onto the parent's own transform, which the
        // stamp shows as b/Box.
        _rig.Entity.AttachEntity(fish, boat);
        Assert.Same(mount, boat.CachedTransform.Parent);
        // Local placement is kept: the child sits at its offset from the mount.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), boat.CachedTransform.Position);
        Assert.Same(boat.Entity, _rig.Entity.GetParentEntity(3));
        Assert.Equal(new[] { boat.Entity }, _rig.Entity.GetChildEntities(1));
        Assert.Equal(new[] { "b.attachTo(p/Mount)", "p.attached(b)", "f.attachTo(b/Box)", "b.attached(f)" }, StampEntity.Calls);

        // Drop the attach stamps, so the list holds only what the hide causes.
        StampEntity.Calls.Clear();
        _rig.Entity.HideEntity(1);
        // Detaching runs down the tree from the parent, and hiding then runs back up from the
        // deepest child. In each detach the child is told before its parent.
        Assert.Equal(new[]
        {
            "b.detachFrom(p)", "p.detached(b)", "f.detachFrom(b)", "b.detached(f)", "f.hide", "b.hide", "p.hide",
        }, StampEntity.Calls);
        Assert.Empty(_rig.Entity.GetAllLoadedEntities());
        // The fish returns to the group's root, so it no longer depends on the boat it was
        // attached to.
        Assert.Same(_rig.Entity.GetEntityGroup("Fish")!.Root.Transform, fish.CachedTransform.Parent);
        _rig.Host.RunFrame();
        // The events follow the order of the hides. The user data is null and prints as nothing,
        // hence the trailing colon.
        Assert.Equal(new[] { "3:Fish:", "2:Fish:", "1:Fish:" }, _hidden.Select(h => h.What));
    }

    [Theory]
    [InlineData("Assets/GameMain/Entities/Missing.template", "Fish")]
    [InlineData("Assets/GameMain/Entities/Broken.template", "Fish")]
    [InlineData(Box, "NoSuchGroup")]
    public void AShowThatCannotBeMadeFailsWithAMessageAndNoException(string asset, string group)
    {
        _rig.Entity.ShowEntity(7, typeof(StampEntity), asset, group, 0, "data");
        Assert.True(_rig.Host.RunUntil(() => _failed.Count == 1, 10));
        // At most five parts, so a message with colons stays whole in the last one.
        string[] parts = _failed[0].What.Split(':', 5);
        Assert.Equal(new[] { "7", asset, group, "data" }, parts[..4]);
        Assert.False(string.IsNullOrWhiteSpace(parts[4]));
        Assert.False(_rig.Entity.HasEntity(7));
        // A failed show must also clear the loading state, or the id would stay taken.
        Assert.False(_rig.Entity.IsLoadingEntity(7));
        Assert.Empty(_shown);
    }

    [Fact]
    public void ALoadingShowRefusesASecondShowAndNeverAppearsOnceHidden()
    {
        _rig.Entity.ShowEntity(5, typeof(StampEntity), Box, "Fish", 0, "a");
        _rig.Entity.ShowEntity(5, typeof(StampEntity), Box, "Fish", 0, "b");
        // The refusal is a logged error naming the id, not an exception, and the first show goes
        // on loading.
        Assert.Single(_rig.Errors, m => m.Contains("'5'"));

        _rig.Entity.HideAllLoadingEntities();
        Assert.False(_rig.Entity.IsLoadingEntity(5));
        // Gives the cancelled load time to finish, so that a late appearance would be seen.
        _rig.Host.RunFrames(5);
        Assert.Empty(_shown);
        Assert.False(_rig.Entity.HasEntity(5));

        // The id is free again.
        ShowAndWait(5, "c");
        // Only the label c arrives, so neither the cancelled show nor the refused one came through
        // later.
        Assert.Equal(new[] { "5:StampEntity:c" }, _shown.Select(s => s.What));
    }
    [Fact]
    public void GroupsAndRootsComeFromTheLauncherContent()
    {
        // Fields left out, such as the capacity of Effect or the helper of the UI group, keep
        // their defaults. InstanceRoot refers to a scene object by its path below the launcher.
        const string json = """
            {"object": {"name": "Launcher", "children": [{"name": "UI Root"}], "components": [
              {"type": "KTGF.Framework.EntityComponent", "fields": {"EntityGroups": [
                {"Name": "Player", "InstanceCapacity": 2}, {"Name": "Effect", "InstanceExpireTime": 5}]}},
              {"type": "KTGF.Framework.UIComponent", "fields": {"UIGroups": [{"Name": "Default", "Depth": 1}],
                "InstanceRoot": {"ref": "Launcher/UI Root"}}},
              {"type": "KTGF.Framework.ResourceComponent", "fields": {"ResourceModeName": "Editor"}}]}}
            """;
        // No frame is run after this, so the groups must be ready as soon as Instantiate returns.
        SceneObject launcher = Template.Parse("Launcher.template", json).Instantiate(_rig.World);
        // This component belongs to the launcher just made and is not the rig's, so the Fish group
        // plays no part here.
        var entities = launcher.GetComponent<EntityComponent>()!;
        Assert.Equal(2, entities.GetEntityGroup("Player")!.InstanceCapacity);
        Assert.Equal(5f, entities.GetEntityGroup("Effect")!.InstanceExpireTime);
        UIGroup ui = launcher.GetComponent<UIComponent>()!.GetUIGroup("Default")!;
        Assert.Equal(1, ui.Depth);
        // The group gets a root object of its own, placed below the referenced one.
        Assert.Equal("UI Root", ui.Root.Transform.Parent!.SceneObject.Name);
        Assert.IsType<DefaultUIGroupHelper>(ui.Helper);
        Assert.Equal(ResourceMode.Editor, launcher.GetComponent<ResourceComponent>()!.ResourceMode);
    }
}
