/*
 * Compares the physics world's contact count with a count made by testing every pair, after each
 * step of a crowded random scene. The scene mixes static and moving objects, compounds, triggers
 * and solids, and a few very large boxes, stretched along one axis per test case. Between steps
 * the test changes parents, sizes, trigger flags and enabled states, so stale cached data would
 * show up as a wrong count. Only the number of pairs is compared, not which pairs they are. All
 * random values come from the world's seeded generator, so adding or reordering a draw changes the
 * whole scene.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class PhysicsBroadphaseTests
{
    /// <summary>The contacts the rules ask for, by testing every pair.</summary>
    private static int BruteForceContacts(List<Collider> colliders)
    {
        int count = 0;
        var bounds = new Bounds[colliders.Count];
        // Bounds are read once per collider and share its index, so the pair loop does not ask for
        // them again for each pair.
        for (int i = 0; i < colliders.Count; i++) bounds[i] = colliders[i].Bounds;
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
            {
                Collider a = colliders[i], b = colliders[j];
                if (!bounds[i].Intersects(bounds[j])) continue;
                if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
                // A contact needs at least one trigger; two solids are not counted.
                if (!a.IsTrigger && !b.IsTrigger) continue;
                // Covers two rules at once: colliders of the same body do not touch, and neither
                // do two static ones, since both have null here.
                if (a.AttachedBody == b.AttachedBody) continue;
                if (a.Overlaps(b)) count++;
            }
        return count;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)] // spread along y
    [InlineData(2, 3)]
    public void GridFindsExactlyThePairsThatTestingEveryPairFinds(int spreadAxis, int seed)
    {
        var world = new World(seed);
        EngineRandom rng = world.Random;
        var colliders = new List<Collider>();
        Vector3 spread = new(3f);
        // One axis spans 80 units and the other two 6, so each case spreads the objects along a
        // different axis.
        spread = spreadAxis switch { 0 => spread with { X = 40f }, 1 => spread with { Y = 40f }, _ => spread with { Z = 40f } };
        Vector3 RandomIn(Vector3 half) => new(rng.Range(-half.X, half.X), rng.Range(-half.Y, half.Y), rng.Range(-half.Z, half.Z));

        for (int i = 0; i < 160; i++)
        {
            var obj = new SceneObject(world, "o" + i);
            obj.Transform.Position = RandomIn(spread);
            obj.Transform.Rotation = Rotation.Euler(RandomIn(new Vector3(180f)));
            obj.Transform.LocalScale = new Vector3(rng.Range(0.5f, 2f), rng.Range(0.5f, 2f), rng.Range(0.5f, 2f));
            // Every fourth object gets no body and stays static.
            if (i % 4 != 0)
            {
                var body = obj.AddComponent<PhysicsBody>();
                body.Velocity = RandomIn(new Vector3(4f));
                body.AngularVelocity = RandomIn(new Vector3(2f));
            }
            // Every third object carries a second collider on a child: a compound with its parent.
            SceneObject holder = obj;
            // The first pass puts a collider on the object itself and a second pass puts one on
            // the child made at the end of the first. The child made by the last pass stays
            // without a collider.
            for (int k = 0; k < (i % 3 == 0 ? 2 : 1); k++)
            {
                Collider c = (rng.Range(0, 3)) switch
                {
                    0 => holder.AddComponent<SphereCollider>(),
                    1 => holder.AddComponent<BoxCollider>(),
                    _ => holder.AddComponent<CapsuleCollider>(),
                };
                if (c is CapsuleCollider cap) cap.Direction = rng.Range(0, 3);
                c.Center = RandomIn(new Vector3(0.3f));
                c.IsTrigger = rng.Value < 0.6f;
                colliders.Add(c);
                holder = new SceneObject(world, obj.Name + "/child", obj.Transform);
                holder.Transform.LocalPosition = RandomIn(new Vector3(1f));
            }
        }

        // A few colliders far larger than the rest: kept out of the grid and tested against everything.
        var bigs = new List<Transform>();
        // These go to the end of the list, which the reparenting below relies on. Only the first
        // gets a body; the other two are static.
        for (int i = 0; i < 3; i++)
        {
            var big = new SceneObject(world, "big" + i);
            big.Transform.Position = RandomIn(spread);
            var box = big.AddComponent<BoxCollider>();
            box.Size = new Vector3(30f, 4f, 30f);
            box.IsTrigger = true;
            if (i == 0) big.AddComponent<PhysicsBody>();
            colliders.Add(box);
            bigs.Add(big.Transform);
        }

        int seen = 0;
        // Changes are made before the step, so the same step has to notice them. The reparenting
        // at step 10 stops short of the last three entries, the big boxes, so none can become its
        // own parent.
        for (int step = 0; step < 40; step++)
        {
            // What the cached shapes and bodies depend on changes under them. (The new parents are neither turned
            // nor scaled: under a turned parent a scaled box would be skewed, which no shape here describes.)
            if (step == 10)
                for (int i = 0; i < colliders.Count - bigs.Count; i += 5)
                    colliders[i].Transform.SetParent(bigs[i % bigs.Count]);
            if (step == 15)
                for (int i = 1; i < colliders.Count; i += 4)
                {
                    if (colliders[i] is SphereCollider sphere) sphere.Radius *= 2f;
                    else if (colliders[i] is BoxCollider box) box.Size *= 0.5f;
                    else if (colliders[i] is CapsuleCollider cap) cap.Height += 2f;
                    // Flipping the flag changes which pairs count even where nothing has moved.
                    colliders[i].IsTrigger = !colliders[i].IsTrigger;
                }
            if (step == 20)
                for (int i = 0; i < colliders.Count; i += 7) colliders[i].Enabled = false;
            // Looks for a body on the collider's own object only. One that is found is switched
            // off; otherwise a new one is added, so a collider on a child can leave its parent's
            // compound.
            if (step == 25)
                for (int i = 2; i < colliders.Count; i += 6)
                    if (colliders[i].SceneObject.GetComponent<PhysicsBody>() is { } body) body.Enabled = false;
                    else colliders[i].SceneObject.AddComponent<PhysicsBody>();
            world.Step(0.02f);
            // Runs after the step so that both counts describe the same final positions.
            int expected = BruteForceContacts(colliders);
            Assert.True(expected == world.Physics.ContactCount, $"step {step}: {expected} pairs expected, {world.Physics.ContactCount} found");
            seen += expected;
        }
        // Without this, a scene where nothing ever touched would pass with zero equal to zero.
        Assert.True(seen > 40, "the scene should produce contacts");
    }
}
