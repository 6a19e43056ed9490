using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class PhysicsSolidTests
{
    private sealed class Counter : Behaviour
    {
        public int Begins, Ends;
        protected override void OnContactBegin(Collider other) => Begins++;
        protected override void OnContactEnd(Collider other) => Ends++;
    }

    /// <summary>A boat like the game's: a body frozen in y and in rotation, with a solid sphere of radius 1.2.</summary>
    private static PhysicsBody Boat(World world, Vector3 position, string hull = "sphere")
    {
        var obj = new SceneObject(world, "Boat");
        obj.Transform.Position = position;
        var body = obj.AddComponent<PhysicsBody>();
        body.FreezePositionY = true;
        body.FreezeRotationX = body.FreezeRotationY = body.FreezeRotationZ = true;
        switch (hull)
        {
            case "box": obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 3f); break;
            case "capsule":
                var cap = obj.AddComponent<CapsuleCollider>();
                cap.Radius = 0.8f;
                cap.Height = 3f;
                cap.Direction = 2;
                break;
            default:
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = 1.2f;
                sphere.Center = new Vector3(0f, 0.5f, 0f);
                break;
        }
        return body;
    }

    private static Collider Scenery(World world, string shape, Vector3 position, float yaw = 0f, PhysicsBody? kinematicOwner = null)
    {
        var obj = new SceneObject(world, "Scenery", kinematicOwner?.Transform);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        switch (shape)
        {
            case "sphere": obj.AddComponent<SphereCollider>().Radius = 3f; return obj.GetComponent<SphereCollider>()!;
            case "capsule":
                var cap = obj.AddComponent<CapsuleCollider>();
                cap.Radius = 1f;
                cap.Height = 12f;
                cap.Direction = 2;
                return cap;
            default:
                // A thin wall across the x axis: 0.1 thick, much thinner than a step at the fastest speed tested.
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.1f, 4f, 20f);
                return box;
        }
    }

    /// <summary>Drives the body toward +x (and a little +z) at <paramref name="speed"/> as the boat does: velocity set every step.</summary>
    private sealed class Driver : Behaviour
    {
        public PhysicsBody Body = null!;
        public Vector3 Velocity;
        protected override void OnPhysicsStep() => Body.Velocity = Velocity;
    }

    private static void Drive(World world, PhysicsBody body, Vector3 velocity, int steps)
    {
        var driver = body.SceneObject.AddComponent<Driver>();
        driver.Body = body;
        driver.Velocity = velocity;
        for (int i = 0; i < steps; i++) world.Step(0.02f);
        driver.Enabled = false;
    }

    [Theory]
    [InlineData("box", "sphere", 0f, 26f)]
    [InlineData("box", "sphere", 0f, 300f)] // 6 m per step through a 0.1 m wall
    [InlineData("box", "sphere", 30f, 26f)] // a turned wall
    [InlineData("box", "box", 0f, 26f)]
    [InlineData("box", "capsule", 0f, 120f)]
    [InlineData("sphere", "sphere", 0f, 26f)]
    [InlineData("sphere", "box", 0f, 26f)]
    [InlineData("capsule", "sphere", 0f, 26f)]
    [InlineData("capsule", "capsule", 0f, 60f)]
    public void ABodyDrivenIntoStaticSceneryStopsOutsideItAndSlidesAlong(string scenery, string hull, float yaw, float speed)
    {
        var world = new World(seed: 1);
        Collider wall = Scenery(world, scenery, new Vector3(6f, 0f, 0f), yaw);
        PhysicsBody boat = Boat(world, Vector3.Zero, hull);
        Collider hullCollider = boat.SceneObject.GetComponent<Collider>()!;
        Vector3 velocity = new(speed, 0f, speed * 0.1f);
        var driver = boat.SceneObject.AddComponent<Driver>();
        driver.Body = boat;
        driver.Velocity = velocity;

        // Long enough to sail 12 m ahead, 1.2 m sideways if nothing were in the way.
        int steps = (int)MathF.Ceiling(12f / (speed * 0.02f));
        for (int i = 0; i < steps; i++)
        {
            world.Step(0.02f);
            Assert.False(hullCollider.ComputePenetration(wall, out _, out float depth) && depth > 1e-3f, $"left inside by {depth} at step {i}");
        }

        Vector3 p = boat.Transform.Position;
        if (scenery == "box") Assert.True(Vector3.Dot(p - wall.Transform.Position, wall.Transform.Right) < 0f, $"went through: {p}");
        Assert.Equal(0f, p.Y);
        Assert.Equal(0f, boat.Velocity.Y);
        // It stopped short of where it would have been, yet kept moving along the surface, not back.
        Assert.True(p.X < 11f, $"not stopped: {p}");
        Assert.True(p.Z > 0.5f, $"did not slide: {p}");
    }

    [Fact]
    public void ABodyStoppedAtAWallDoesNotBounceOrJitter()
    {
        var world = new World(seed: 1);
        Scenery(world, "box", new Vector3(3f, 0f, 0f));
        PhysicsBody boat = Boat(world, Vector3.Zero);
        var driver = boat.SceneObject.AddComponent<Driver>();
        driver.Body = boat;
        driver.Velocity = new Vector3(10f, 0f, 0f);
        var xs = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            world.Step(0.02f);
            xs.Add(boat.Transform.Position.X);
        }
        // At rest against the wall face (x = 2.95) at radius 1.2: each step after the first touch ends there.
        int touched = xs.FindIndex(x => x > 1.74f);
        Assert.True(touched > 0);
        for (int i = touched; i < xs.Count; i++) Assert.InRange(xs[i], 1.75f - 1e-3f, 1.75f + 1e-4f);
        Assert.Equal(0f, boat.Velocity.X, 4);

        // Steered away it leaves freely; a body that stops holding the stick is not thrown back.
        driver.Velocity = new Vector3(-10f, 0f, 0f);
        for (int i = 0; i < 10; i++) world.Step(0.02f);
        Assert.InRange(boat.Transform.Position.X, -0.3f, -0.2f);
    }

    [Fact]
    public void OnlyStaticSolidsBlock_TriggersKinematicsAndIgnoredLayersAsDescribed()
    {
        var world = new World(seed: 1);
        // A kinematic body's solid collider is scenery and blocks; a trigger in the way does not, and still reports.
        var dock = new SceneObject(world, "Dock").AddComponent<PhysicsBody>();
        dock.IsKinematic = true;
        Scenery(world, "box", new Vector3(8f, 0f, 0f), kinematicOwner: dock);
        Collider zone = Scenery(world, "sphere", Vector3.Zero);
        zone.IsTrigger = true;
        Counter zoneCounter = zone.SceneObject.AddComponent<Counter>();
        // Another moving body with a solid collider is not scenery: it is passed through.
        PhysicsBody other = Boat(world, new Vector3(5f, 0f, 0f));

        PhysicsBody boat = Boat(world, Vector3.Zero);
        Counter boatCounter = boat.SceneObject.AddComponent<Counter>();
        Drive(world, boat, new Vector3(10f, 0f, 0f), 100);

        Assert.InRange(boat.Transform.Position.X, 6.75f - 1e-3f, 6.75f + 1e-3f);
        Assert.Equal((1, 1), (zoneCounter.Begins, zoneCounter.Ends)); // the boat's solid against the trigger, as before
        Assert.Equal(1, boatCounter.Begins); // nothing reported for the solid pairs (boat and dock, boat and the other boat)
        Assert.Equal(new Vector3(5f, 0f, 0f), other.Transform.Position);

        // With the layers ignored the wall lets the boat through; so does the wall turned into a trigger.
        var world2 = new World(seed: 1);
        Collider wall = Scenery(world2, "box", new Vector3(3f, 0f, 0f));
        wall.SceneObject.Layer = 4;
        world2.Physics.IgnoreLayerCollision(0, 4);
        PhysicsBody boat2 = Boat(world2, Vector3.Zero);
        Drive(world2, boat2, new Vector3(10f, 0f, 0f), 50);
        Assert.True(boat2.Transform.Position.X > 4f);
        world2.Physics.IgnoreLayerCollision(0, 4, ignore: false);
        wall.IsTrigger = true;
        Drive(world2, boat2, new Vector3(-10f, 0f, 0f), 50);
        Assert.True(boat2.Transform.Position.X < 2f);
    }

    [Fact]
    public void AFrozenAxisIsNeverUsedToPushOut()
    {
        // A low rock whose top is below the hull's centre: the normal tilts upward, but the boat stays at y = 0
        // and is pushed back along the water instead.
        var world = new World(seed: 1);
        Collider rock = Scenery(world, "sphere", new Vector3(5f, -2f, 0f));
        PhysicsBody boat = Boat(world, Vector3.Zero);
        Drive(world, boat, new Vector3(8f, 0f, 0f), 100);
        Assert.Equal(0f, boat.Transform.Position.Y);
        Assert.False(boat.SceneObject.GetComponent<Collider>()!.ComputePenetration(rock, out _, out float depth) && depth > 1e-3f, $"inside by {depth}");
    }
}
