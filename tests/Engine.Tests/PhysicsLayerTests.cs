/*
 * Checks that a pair of layers can be told to ignore each other and later be restored, using a
 * trigger zone and a moving sphere that count contact begins.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class PhysicsLayerTests
{
    private sealed class Counter : Behaviour
    {
        public int Begins;
        protected override void OnContactBegin(Collider other) => Begins++;
    }

    [Fact]
    public void IgnoredLayersNeverTouchAndRestoredOnesDo()
    {
        var world = new World();
        var host = new HeadlessHost(world, 0.02f);
        var zone = new SceneObject(world, "zone") { Layer = 10 };
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var counter = zone.AddComponent<Counter>();
        var mover = new SceneObject(world, "mover") { Layer = 9 };
        mover.Transform.Position = new Vector3(5, 0, 0);
        mover.AddComponent<PhysicsBody>();
        mover.AddComponent<SphereCollider>();

        // Set while the two are still 5 apart, so no contact exists before the rule applies. The
        // query swaps the layers to show that order does not matter.
        world.Physics.IgnoreLayerCollision(9, 10);
        Assert.True(world.Physics.GetIgnoreLayerCollision(10, 9));
        mover.Transform.Position = Vector3.Zero;
        host.RunFrames(3);
        Assert.Equal(0, counter.Begins);

        world.Physics.IgnoreLayerCollision(9, 10, ignore: false);
        host.RunFrames(3);
        // Nothing moved since the last check, so restoring the pair alone starts the contact, and
        // three frames of overlap report one begin.
        Assert.Equal(1, counter.Begins);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.IgnoreLayerCollision(32, 0));
    }
}
