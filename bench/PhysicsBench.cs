/*
 * Measures what one 0.02 s world step costs with many trigger bodies in motion. Run fills a world
 * with moving bodies and fixed zones, steps it untimed for the warm-up, then times the measured
 * steps and prints averages for time, allocation and contacts. During the steps the world calls
 * back into Bouncer, which turns bodies at the walls, and Counter, whose tallies are static and so
 * shared by bodies and zones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using KTGF.Engine;

namespace KTGF.Bench;

/// <summary>2,000 moving trigger bodies (spheres and boxes) bouncing in a square sea, plus static trigger zones.</summary>
public static class PhysicsBench
{
    private const int Moving = 2000;
    private const int Zones = 40;
    private const float Half = 100f;
    private const int Warmup = 1500;
    private const int Measured = 3000;

    /// <summary>Keeps its body inside the area by reflecting the velocity at the walls.</summary>
    private sealed class Bouncer : Behaviour
    {
        public PhysicsBody Body = null!;

        protected override void OnPhysicsStep()
        {
            Vector3 p = Transform.Position;
            Vector3 v = Body.Velocity;
            // Flips only a velocity that still points outward. At X = 100.1 a speed of 6 becomes
            // -6; if the body is still outside on the next step, the negative speed fails the
            // test, so it is not flipped back and left jittering at the wall.
            if ((p.X > Half && v.X > 0f) || (p.X < -Half && v.X < 0f)) v.X = -v.X;
            if ((p.Z > Half && v.Z > 0f) || (p.Z < -Half && v.Z < 0f)) v.Z = -v.Z;
            if ((p.Y > 2f && v.Y > 0f) || (p.Y < -2f && v.Y < 0f)) v.Y = -v.Y;
            Body.Velocity = v;
        }
    }

    /// <summary>Counts contacts so the handlers do some work, as game handlers would.</summary>
    private sealed class Counter : Behaviour
    {
        public static long Begins, Ends;
        protected override void OnContactBegin(Collider other) => Begins++;
        protected override void OnContactEnd(Collider other) => Ends++;
    }

    public static void Run()
    {
        var world = new World(seed: 7);
        World.Current = world;
        // One generator feeds every placement in sequence, so adding, removing or reordering a
        // Range call changes the layout of the bodies and zones after it, and the figures no
        // longer compare with earlier ones.
        EngineRandom rng = world.Random;
        for (int i = 0; i < Moving; i++)
        {
            var obj = new SceneObject(world, "m" + i);
            obj.Transform.Position = new Vector3(rng.Range(-Half, Half), rng.Range(-2f, 2f), rng.Range(-Half, Half));
            obj.Transform.Rotation = Rotation.Euler(0f, rng.Range(0f, 360f), 0f);
            var body = obj.AddComponent<PhysicsBody>();
            body.Velocity = new Vector3(rng.Range(-6f, 6f), rng.Range(-0.5f, 0.5f), rng.Range(-6f, 6f));
            obj.AddComponent<Bouncer>().Body = body;
            obj.AddComponent<Counter>();
            Collider c;
            if ((i & 1) == 0) c = obj.AddComponent<SphereCollider>();
            else
            {
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 0.6f, 1.4f);
                c = box;
            }
            c.IsTrigger = true;
        }
        for (int i = 0; i < Zones; i++)
        {
            var obj = new SceneObject(world, "zone" + i);
            obj.Transform.Position = new Vector3(rng.Range(-Half, Half), 0f, rng.Range(-Half, Half));
            obj.AddComponent<Counter>();
            Collider c;
            if ((i & 1) == 0) c = obj.AddComponent<SphereCollider>();
            else c = obj.AddComponent<CapsuleCollider>();
            if (c is SphereCollider s) s.Radius = 4f;
            if (c is CapsuleCollider cap) { cap.Radius = 2f; cap.Height = 10f; cap.Direction = 0; }
            c.IsTrigger = true;
        }

        for (int i = 0; i < Warmup; i++) world.Step(0.02f);

        long contacts = 0;
        // Covers this thread only. The Stopwatch object created next falls inside the count, but
        // its few bytes vanish in the whole-number division by 3,000 steps below.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++)
        {
            world.Step(0.02f);
            contacts += world.Physics.ContactCount;
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        CultureInfo inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "physics.step.mean: {0:0.000} ms", watch.Elapsed.TotalMilliseconds / Measured));
        Console.WriteLine(string.Format(inv, "physics.step.alloc: {0} bytes", allocated / Measured));
        Console.WriteLine(string.Format(inv, "physics.colliders: {0} count", world.Physics.ColliderCount));
        Console.WriteLine(string.Format(inv, "physics.contacts.mean: {0:0.0} pairs", (double)contacts / Measured));
        // The tallies also hold the warm-up's events, hence the divisor of 1,500 + 3,000 = 4,500
        // steps; integer division drops the fraction.
        Console.WriteLine(string.Format(inv, "physics.contact.events: {0} per step", (Counter.Begins + Counter.Ends) / (Warmup + Measured)));
    }
}
