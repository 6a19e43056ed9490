using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class PhysicsContactTests
{
    /// <summary>Stamps "receiver+other" on begin and "receiver-other" on end.</summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = null!;
        public Action<Collider>? OnBegin;
        protected override void OnContactBegin(Collider other)
        {
            Log.Add(Name + "+" + other.Name);
            OnBegin?.Invoke(other);
        }
        protected override void OnContactEnd(Collider other) => Log.Add(Name + "-" + other.Name);
    }

    private static SceneObject Obj(World world, List<string> log, string name, Vector3 position, Transform? parent = null)
    {
        var obj = new SceneObject(world, name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<Recorder>().Log = log;
        return obj;
    }

    private static T Add<T>(SceneObject obj, bool trigger) where T : Collider, new()
    {
        var c = obj.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)] // along z the sweep has to change its axis
    public void BodyCrossingAStaticTriggerBeginsAndEndsOnceForEachReceiver(int axis)
    {
        Vector3 dir = axis == 0 ? Vector3.UnitX : Vector3.UnitZ;
        var world = new World(seed: 1);
        var log = new List<string>();
        SceneObject zone = Obj(world, log, "Zone", Vector3.Zero);
        Add<BoxCollider>(zone, trigger: true).Size = new Vector3(2f);
        // A static collider resting in the zone: two static colliders never touch.
        // (Off the boat's path, which it would block.)
        Add<SphereCollider>(Obj(world, log, "Rock", dir * 0.5f + Vector3.UnitY * 0.8f), trigger: false).Radius = 0.2f;

        SceneObject boat = Obj(world, log, "Boat", dir * -3f);
        var body = boat.AddComponent<PhysicsBody>();
        body.Velocity = dir * 5f;
        SceneObject hull = Obj(world, log, "Hull", dir * -3f, boat.Transform);
        Add<SphereCollider>(hull, trigger: false).Radius = 0.5f;

        float beganAt = float.NaN, endedAt = float.NaN;
        for (int i = 0; i < 60; i++)
        {
            int before = log.Count;
            world.Step(0.02f);
            if (log.Count == before) continue;
            float at = Vector3.Dot(hull.Transform.Position, dir);
            if (log[before].Contains('+')) beganAt = at;
            else endedAt = at;
        }

        Assert.Equal(
            new[] { "Boat+Zone", "Hull+Zone", "Zone+Hull", "Boat-Zone", "Hull-Zone", "Zone-Hull" },
            SortedWithinPhases(log));
        // Reported on the first step with overlap (x >= -1.5) and the first step without (x > 1.5); 0.1 per step.
        Assert.InRange(beganAt, -1.5f - 1e-3f, -1.4f + 1e-3f);
        Assert.InRange(endedAt, 1.5f, 1.6f + 1e-3f);
        Assert.Equal(0, world.Physics.ContactCount);
    }

    /// <summary>All begins must come before all ends; sorted inside each half so receiver order does not matter.</summary>
    private static List<string> SortedWithinPhases(List<string> log)
    {
        int firstEnd = log.FindIndex(e => e.Contains('-'));
        Assert.True(firstEnd > 0, "expected begins then ends");
        Assert.DoesNotContain(log.GetRange(firstEnd, log.Count - firstEnd), e => e.Contains('+'));
        var begins = log.GetRange(0, firstEnd);
        var ends = log.GetRange(firstEnd, log.Count - firstEnd);
        begins.Sort(StringComparer.Ordinal);
        ends.Sort(StringComparer.Ordinal);
        begins.AddRange(ends);
        return begins;
    }

    [Fact]
    public void DisablingEndsTheContactAndReEnablingWhileOverlappingBeginsItAgain()
    {
        var world = new World(seed: 1);
        var log = new List<string>();
        Add<SphereCollider>(Obj(world, log, "Zone", Vector3.Zero), trigger: true).Radius = 2f;
        SceneObject boat = Obj(world, log, "Boat", Vector3.Zero);
        boat.AddComponent<PhysicsBody>();
        var hull = Add<CapsuleCollider>(boat, trigger: false);

        world.Step(0.02f);
        Assert.Equal(new[] { "Boat+Zone", "Zone+Boat" }, Sorted(log));

        log.Clear();
        hull.Enabled = false;
        world.Step(0.02f);
        world.Step(0.02f);
        // The boat's other behaviours are still alive and hear the end too.
        Assert.Equal(new[] { "Boat-Zone", "Zone-Boat" }, Sorted(log));

        log.Clear();
        hull.Enabled = true;
        world.Step(0.02f);
        Assert.Equal(new[] { "Boat+Zone", "Zone+Boat" }, Sorted(log));

        // Off and on again between two steps still ends the old contact and begins a new one.
        log.Clear();
        hull.Enabled = false;
        hull.Enabled = true;
        world.Step(0.02f);
        Assert.Equal(4, log.Count);
        Assert.Equal(new[] { "Boat-Zone", "Zone-Boat" }, Sorted(log.GetRange(0, 2)));
        Assert.Equal(new[] { "Boat+Zone", "Zone+Boat" }, Sorted(log.GetRange(2, 2)));

        // A side switched off or destroyed hears nothing; the living side hears the end.
        log.Clear();
        boat.SetActive(false);
        world.Step(0.02f);
        Assert.Equal(new[] { "Zone-Boat" }, log);
        boat.SetActive(true);
        world.Step(0.02f);
        log.Clear();
        world.Destroy(boat);
        world.Step(0.02f);
        Assert.Equal(new[] { "Zone-Boat" }, log);
    }

    private static List<string> Sorted(List<string> log)
    {
        var copy = new List<string>(log);
        copy.Sort(StringComparer.Ordinal);
        return copy;
    }

    [Fact]
    public void HandlerDestroyingAndDisablingDuringReportsDoesNotBreakTheLoop()
    {
        var world = new World(seed: 1);
        var log = new List<string>();
        SceneObject zone = Obj(world, log, "Zone", Vector3.Zero);
        Add<BoxCollider>(zone, trigger: true).Size = new Vector3(10f);
        var fish = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            SceneObject f = Obj(world, log, "Fish" + i, new Vector3(i, 0f, 0f));
            f.AddComponent<PhysicsBody>();
            Add<SphereCollider>(f, trigger: false);
            fish.Add(f);
        }
        // The zone destroys every fish it meets and switches off the zone's own collider on the second.
        int met = 0;
        zone.GetComponent<Recorder>()!.OnBegin = other =>
        {
            world.Destroy(other.SceneObject);
            if (++met == 2) zone.GetComponent<BoxCollider>()!.Enabled = false;
        };

        world.Step(0.02f);
        Assert.Equal(4, met);
        Assert.Equal(4, log.Count(e => e.StartsWith("Zone+", StringComparison.Ordinal)));

        log.Clear();
        world.Step(0.02f);
        Assert.Equal(new[] { "Zone-Fish0", "Zone-Fish1", "Zone-Fish2", "Zone-Fish3" }, Sorted(log));
        Assert.Equal(0, world.Physics.ColliderCount);
        Assert.All(fish, f => Assert.True(f.IsDestroyed));
    }

    [Fact]
    public void CollidersOfOneBodyNeverTouchEachOtherButTouchOtherBodies()
    {
        var world = new World(seed: 1);
        var log = new List<string>();
        SceneObject boat = Obj(world, log, "Boat", Vector3.Zero);
        boat.AddComponent<PhysicsBody>();
        Add<SphereCollider>(boat, trigger: true);
        Add<BoxCollider>(Obj(world, log, "BladeA", new Vector3(0.2f, 0f, 0f), boat.Transform), trigger: true);
        // A grandchild still belongs to the boat's body.
        SceneObject arm = new SceneObject(world, "Arm", boat.Transform);
        Add<CapsuleCollider>(Obj(world, log, "BladeB", new Vector3(-0.2f, 0f, 0f), arm.Transform), trigger: true);

        SceneObject fish = Obj(world, log, "Fish", new Vector3(0.5f, 0f, 0f));
        fish.AddComponent<PhysicsBody>().IsKinematic = true;
        Add<SphereCollider>(fish, trigger: false);

        world.Step(0.02f);
        // Three contacts, all with the fish: the boat's object hears each (one is its own collider), the
        // blades hear theirs, and no collider of the boat touches another.
        Assert.Equal(3, world.Physics.ContactCount);
        Assert.Equal(
            new[] { "BladeA+Fish", "BladeB+Fish", "Boat+Fish", "Boat+Fish", "Boat+Fish", "Fish+BladeA", "Fish+BladeB", "Fish+Boat" },
            Sorted(log));
    }
}
