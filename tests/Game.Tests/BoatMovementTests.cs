/*
 * Tests BoatCharacter on a boat built by hand, without the game around it. NewBoat makes a world,
 * the named child nodes, a physics body and a water sampler, and returns them with a host that
 * steps 0.02 s per frame. A test sets speed, direction, stop or arrow target on the character,
 * runs frames, and reads the body, the hull and the root. Heading belongs to the hull and position
 * to the root, so the two are checked separately.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>The boat behaviour on a small hand-built boat: its parts, velocity, hull heading, floating and the arrow.</summary>
public class BoatMovementTests
{
    private sealed class Boat
    {
        public required World World;
        public required HeadlessHost Host;
        public required SceneObject Root;
        public required BoatCharacter Character;
        public required PhysicsBody Body;
        public required GetPosOnWater Water;
        public required Transform Hull, FishPoint, KnifePoint, Arrow;

        /// <summary>
        /// The hull's world heading in degrees: 0 faces +z, 90 faces +x and 180 faces -z.
        /// </summary>
        public float HullYaw => Rotation.ToEuler(Hull.Rotation).Y;
    }

    // Root: [hull(fishPoint), knifePoint, Arrow(inactive)], with a body and a sampler of a still wave
    // of height 1 at x = pi/2, z = 0 (one sine, H 1, f 1, speed 0).
    private static Boat NewBoat(Vector3 position)
    {
        var world = new World(seed: 3);
        World.Current = world;
        var root = new SceneObject(world, "boat");
        root.Transform.Position = position;
        var hull = new SceneObject(world, "hull", root.Transform);
        var fish = new SceneObject(world, "fishPoint", hull.Transform);
        var knife = new SceneObject(world, "knifePoint", root.Transform);
        var arrow = new SceneObject(world, "Arrow", root.Transform);
        // Starts hidden, so that the arrow test can see the character switch it on.
        arrow.SetActive(false);
        PhysicsBody body = root.AddComponent<PhysicsBody>();
        var material = new Material("Water", "Water");
        material.SetFloat("_WaveHeight", 1f);
        material.SetFloat("_WaveFrequency", 1f);
        material.SetFloat("_WaveSpeed", 0f);
        GetPosOnWater water = root.AddComponent<GetPosOnWater>();
        water.WaterMaterial = material;
        water.sineCount = 1;
        // Added last, because it looks for the nodes, the body and the sampler that must already
        // be there.
        BoatCharacter character = root.AddComponent<BoatCharacter>();
        return new Boat
        {
            World = world, Host = new HeadlessHost(world, 0.02f), Root = root, Character = character, Body = body,
            Water = water, Hull = hull.Transform, FishPoint = fish.Transform, KnifePoint = knife.Transform, Arrow = arrow.Transform,
        };
    }

    [Fact]
    public void FindsItsPartsAndStartsFacingForwardAtSpeedFive()
    {
        Boat b = NewBoat(Vector3.Zero);

        Assert.Same(b.Hull, b.Character.MeshPoint);
        Assert.Same(b.FishPoint, b.Character.FishPoint);
        Assert.Same(b.KnifePoint, b.Character.KnifePoint);
        Assert.Equal(5f, b.Character.MoveSpeed);
        Assert.Equal(Vector3.Zero, b.Character.MoveDirection);
        Assert.False(b.Character.Stop);

        b.Host.RunFrames(5);
        Assert.Equal(Vector3.Zero, b.Root.Transform.Position);
        Assert.Equal(0f, b.HullYaw, 3);
    }

    [Fact]
    public void HeldStickMovesAtMoveSpeedAndTheHullEasesTowardTheHeading()
    {
        Boat b = NewBoat(Vector3.Zero);
        b.Character.MoveSpeed = 4f;
        b.Character.MoveDirection = new Vector3(1f, 0f, 0f);

        b.Host.RunFrame(); // one physics step of 0.02 s
        Assert.Equal(new Vector3(4f, 0f, 0f), b.Body.Velocity);
        // A speed of 4 over one step of 0.02 s gives 0.08.
        Assert.Equal(0.08f, b.Root.Transform.Position.X, 4);
        // Spherical interpolation by 0.3 of the quarter turn.
        Assert.Equal(27f, b.HullYaw, 2);

        b.Host.RunFrames(40);
        // Each frame leaves 0.7 of the remaining angle, so after 41 frames far less than a
        // thousandth of a degree is missing.
        Assert.Equal(90f, b.HullYaw, 1);
        // Only the hull turns; the root and the knife point stay unrotated, so blades hung there
        // do not swing with the heading.
        Assert.Equal(Quaternion.Identity, b.Root.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, b.KnifePoint.LocalRotation);
    }

    [Fact]
    public void StopKillsHorizontalVelocityOnlyAndTheHullKeepsTurning()
    {
        Boat b = NewBoat(Vector3.Zero);
        b.Character.MoveDirection = new Vector3(0f, 0f, -1f);
        b.Host.RunFrame();
        b.Character.Stop = true;
        // Set by hand with a vertical part of 3, to show that stopping clears x and z and leaves y
        // alone.
        b.Body.Velocity = new Vector3(2f, 3f, -1f);
        float yawBefore = b.HullYaw;

        b.Host.RunFrame();

        Assert.Equal(new Vector3(0f, 3f, 0f), b.Body.Velocity);
        Assert.Equal(0f, b.Character.AppliedSpeed);
        // The heading is 180, so the easing by 0.3 gives 54 degrees in the first frame and 54 +
        // 0.3 × 126 = 91.8 in this one.
        Assert.True(b.HullYaw > yawBefore && b.HullYaw < 180f, $"yaw {b.HullYaw} after {yawBefore}");
        b.Host.RunFrames(60);
        Assert.Equal(180f, b.HullYaw, 1);
    }

    [Fact]
    public void ZeroDirectionStopsMotionButKeepsTheLastHeading()
    {
        Boat b = NewBoat(Vector3.Zero);
        b.Character.MoveDirection = new Vector3(1f, 0f, 0f);
        // One frame turns the hull only to 27 degrees; reaching 90 later, with no direction given,
        // shows that the old heading stays the target.
        b.Host.RunFrame();
        b.Character.MoveDirection = Vector3.Zero;

        b.Host.RunFrames(40);

        Assert.Equal(Vector3.Zero, b.Body.Velocity);
        Assert.Equal(Vector3.Zero, b.Character.MoveDirection);
        Assert.Equal(90f, b.HullYaw, 1);
        Assert.Equal(5f, b.Character.AppliedSpeed); // not stopped, just no direction
    }

    [Fact]
    public void BoatWithoutSpeedFloatsUpToTheWaveByAFifthPerFrame()
    {
        // The wave is at its crest here, sin(pi/2) = 1, so the boat starts one unit below the
        // water.
        var start = new Vector3(MathF.PI / 2f, 0f, 0f);
        Boat b = NewBoat(start);
        b.Character.MoveSpeed = 0f;

        b.Host.RunFrame();
        Assert.Equal(0.2f, b.Root.Transform.Position.Y, 5);
        b.Host.RunFrame();
        // A fifth of the remaining 0.8 is added to 0.2, which gives 0.36.
        Assert.Equal(0.36f, b.Root.Transform.Position.Y, 5);
        Assert.Equal(start.X, b.Root.Transform.Position.X, 5);

        // The offset is added to the wave height, so the boat now settles at 1 + 0.5.
        b.Water.heightOffset = 0.5f;
        b.Host.RunFrames(80);
        Assert.Equal(1.5f, b.Root.Transform.Position.Y, 3);
    }

    [Fact]
    public void MovingBoatKeepsTheHeightItsBodyGivesIt()
    {
        // The same crest as in the test above, but MoveSpeed keeps its default of 5. That alone
        // switches the floating off, even though no direction is set and the boat stands still.
        Boat b = NewBoat(new Vector3(MathF.PI / 2f, -0.5f, 0f));
        b.Host.RunFrames(10);
        Assert.Equal(-0.5f, b.Root.Transform.Position.Y);
    }

    [Fact]
    public void ArrowShowsAimsAtItsTargetAndHidesForNull()
    {
        Boat b = NewBoat(Vector3.Zero);
        var store = new SceneObject(b.World, "store");
        store.Transform.Position = new Vector3(-10f, 0f, 0f);

        b.Character.NaviArrowToPoint(store.Transform);
        b.Host.RunFrame();
        Assert.True(b.Arrow.SceneObject.ActiveSelf);
        // Forward has length 1, so a target ten units away on -x gives (-1, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), b.Arrow.Forward) < 1e-4f);

        b.Character.NaviArrowToPoint(null);
        Quaternion hidden = b.Arrow.Rotation;
        // The old target moves after the arrow is hidden; an arrow still following it would turn
        // and fail the last check.
        store.Transform.Position = new Vector3(0f, 0f, 10f);
        b.Host.RunFrame();
        Assert.False(b.Arrow.SceneObject.ActiveSelf);
        Assert.Null(b.Character.NaviTarget);
        Assert.Equal(hidden, b.Arrow.Rotation);
    }
}
