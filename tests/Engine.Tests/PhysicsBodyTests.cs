/*
 * Steps small worlds with a fixed time step and compares the positions, rotations and velocities
 * of bodies with values worked out by hand. Body creates an object with a moving body on it, the
 * test then sets flags on that body, and AssertNear compares vectors with a tolerance that absorbs
 * rounding over several steps. Every test makes its own world, so bodies of one test cannot touch
 * those of another.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class PhysicsBodyTests
{
    private static PhysicsBody Body(World world, string name, Vector3 velocity, Transform? parent = null)
    {
        var obj = new SceneObject(world, name, parent);
        var body = obj.AddComponent<PhysicsBody>();
        body.Velocity = velocity;
        return body;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void StepsIntegrateVelocityInWorldSpaceWithFreezesGravityAndKinematic()
    {
        var world = new World(seed: 1);
        PhysicsBody free = Body(world, "free", new Vector3(1f, 2f, 3f));
        PhysicsBody frozen = Body(world, "frozen", new Vector3(1f, 2f, 3f));
        frozen.FreezePositionY = true;
        frozen.FreezePositionZ = true;
        frozen.Velocity = new Vector3(1f, 2f, 3f); // frozen axes do not keep velocity set later either
        PhysicsBody falling = Body(world, "falling", Vector3.Zero);
        falling.UseGravity = true;
        // Neither velocity nor gravity may act on a kinematic body: it stays at the origin and its
        // stored velocity stays at 5.
        PhysicsBody kinematic = Body(world, "kinematic", new Vector3(5f, 0f, 0f));
        kinematic.IsKinematic = true;
        kinematic.UseGravity = true;
        // A child body under a turned, scaled parent moves by its velocity in world units.
        var parent = new SceneObject(world, "parent");
        // Under this parent, local +x points along world -z at twice the length. Adding velocity
        // to the local position would end at (0, 0, -0.4) instead of (0.2, 0, 0).
        parent.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        PhysicsBody child = Body(world, "child", new Vector3(1f, 0f, 0f), parent.Transform);
        PhysicsBody spinner = Body(world, "spinner", Vector3.Zero);
        spinner.FreezeRotationX = true;
        spinner.AngularVelocity = new Vector3(3f, MathF.PI / 2f, 0f); // a quarter turn per second about y

        // Ten steps of 0.02 make 0.2 seconds, so the free body covers a fifth of its velocity.
        for (int i = 0; i < 10; i++) world.Step(0.02f);

        AssertNear(new Vector3(0.2f, 0.4f, 0.6f), free.Transform.Position);
        AssertNear(new Vector3(0.2f, 0f, 0f), frozen.Transform.Position);
        AssertNear(new Vector3(1f, 0f, 0f), frozen.Velocity);
        // Velocity first, then position, each step: y = -g dt^2 (1 + 2 + ... + 10).
        AssertNear(new Vector3(0f, -9.81f * 0.2f, 0f), falling.Velocity);
        // The sum is 55, giving about -0.216. Moving before updating the velocity would sum 0 to
        // 9, which is 45, and give about -0.177.
        AssertNear(new Vector3(0f, -9.81f * 0.0004f * 55f, 0f), falling.Transform.Position);
        AssertNear(Vector3.Zero, kinematic.Transform.Position);
        AssertNear(new Vector3(5f, 0f, 0f), kinematic.Velocity);
        AssertNear(new Vector3(0.2f, 0f, 0f), child.Transform.Position);
        Assert.Equal(0f, spinner.AngularVelocity.X);
        // A quarter turn per second for 0.2 seconds is 18 degrees; any turn left about the frozen
        // x axis would push the angle out of this range.
        Assert.InRange(Rotation.Angle(Quaternion.Identity, spinner.Transform.Rotation), 17.9f, 18.1f);
    }

    [Fact]
    public void DisabledBodyStopsMovingAndItsCollidersTurnStatic()
    {
        var world = new World(seed: 1);
        PhysicsBody body = Body(world, "boat", new Vector3(1f, 0f, 0f));
        var hull = body.SceneObject.AddComponent<SphereCollider>();
        var zone = new SceneObject(world, "zone").AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        world.Step(0.02f);
        Assert.Same(body, hull.AttachedBody);
        Assert.Equal(1, world.Physics.ContactCount);

        body.Enabled = false;
        world.Step(0.02f);
        Assert.Null(hull.AttachedBody);
        // The spheres still overlap, but with its body disabled the hull is static like the zone,
        // and two static colliders make no contact. The position below shows only the first step's
        // movement.
        Assert.Equal(0, world.Physics.ContactCount);
        AssertNear(new Vector3(0.02f, 0f, 0f), body.Transform.Position);
    }
}
