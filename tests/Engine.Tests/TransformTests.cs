/*
 * Checks the transform hierarchy: how placement passes from parent to child, reparenting, lookups
 * by path or component, active state and destruction. The later tests target the cached world
 * values, which a change to any ancestor must mark stale. They compare each cached value with one
 * that Reference and ReferenceRotation work out afresh from the local values up to the root. Those
 * two helpers must therefore never read a world property, or a stale cache would be compared with
 * itself.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class TransformTests
{
    /// <summary>
    /// The tolerance absorbs float rounding from the rotations, which rarely give exact zeros and
    /// ones.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    [Fact]
    public void ChildPlacementFollowsTheParent()
    {
        var world = new World();
        var parent = new SceneObject(world, "p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new SceneObject(world, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned 90° to (2, 0, 0), then moved by
        // (10, 0, 0), which gives (12, 0, 0).
        Assert.True(Near(new Vector3(12, 0, 0), child.Transform.Position));
        Assert.True(Near(Vector3.UnitX, child.Transform.Forward));
        // Turned right, the parent's left points forward.
        Assert.True(Near(new Vector3(10, 0, 2), parent.Transform.TransformPoint(new Vector3(-1, 0, 0))));
        Assert.True(Near(new Vector3(-1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(10, 0, 2))));
        // A direction takes the rotation only: the result has length 1 in spite of the parent's
        // scale of 2, and its position adds nothing.
        Assert.True(Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ)));

        parent.Transform.Position = Vector3.Zero;
        // The child's world position was already read above, so this also shows that moving the
        // parent discards the child's cached value.
        Assert.True(Near(new Vector3(2, 0, 0), child.Transform.Position));
    }

    [Fact]
    public void ReparentingKeepsOrResetsTheWorldPlacement()
    {
        var world = new World();
        var a = new SceneObject(world, "a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new SceneObject(world, "b");
        b.Transform.Position = new Vector3(0, 0, 3);
        b.Transform.Rotation = Rotation.Euler(0, 45, 0);

        b.Transform.SetParent(a.Transform);
        // SetParent keeps the world placement by default, so the local position becomes (0, 0, 3)
        // - (5, 0, 0) = (-5, 0, 3).
        Assert.True(Near(new Vector3(0, 0, 3), b.Transform.Position));
        Assert.True(Rotation.Angle(Rotation.Euler(0, 45, 0), b.Transform.Rotation) < 0.01f);
        Assert.DoesNotContain(b, world.ActiveScene.RootObjects);

        b.Transform.SetParent(null, worldPositionStays: false);
        // With worldPositionStays off, the local (-5, 0, 3) is kept as it is and, with no parent
        // left, becomes the world position.
        Assert.True(Near(new Vector3(-5, 0, 3), b.Transform.Position));
        Assert.Contains(b, world.ActiveScene.RootObjects);
        // A transform can't be its own parent, since any walk up to the root would then never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void PathLookupDepthFirstSearchAndComponentQueries()
    {
        var world = new World();
        var root = new SceneObject(world, "root");
        var a = new SceneObject(world, "a", root.Transform);
        var b = new SceneObject(world, "b", root.Transform);
        // Two objects share the name "target", so only a path or the search order can tell them
        // apart.
        var deepA = new SceneObject(world, "target", a.Transform);
        var deepB = new SceneObject(world, "target", b.Transform);
        var leaf = new SceneObject(world, "leaf", deepB.Transform);
        var body = root.AddComponent<PhysicsBody>();
        leaf.SetActive(false);
        var camera = leaf.AddComponent<Camera>();

        Assert.Same(deepB.Transform, root.Transform.Find("b/target"));
        Assert.Same(leaf.Transform, root.Transform.Find("b/target/leaf"));
        Assert.Null(root.Transform.Find("b/missing"));
        // Branch a was added before b, so the depth-first search reaches its "target" first.
        Assert.Same(deepA.Transform, root.Transform.FindDeep("target"));
        // The only camera sits on the inactive leaf, which the search passes over unless it is
        // told to include inactive objects.
        Assert.Null(root.GetComponentInChildren<Camera>());
        Assert.Same(camera, root.GetComponentInChildren<Camera>(includeInactive: true));
        // The search climbs from leaf through target and b to root, and starting from an inactive
        // object doesn't stop it.
        Assert.Same(body, leaf.GetComponentInParent<PhysicsBody>());
    }

    [Fact]
    public void ActiveInHierarchyFollowsAncestorsAndDestroyRemovesTheTree()
    {
        var world = new World();
        var root = new SceneObject(world, "root");
        var child = new SceneObject(world, "child", root.Transform);
        root.SetActive(false);
        // Switching the root off leaves the child's own flag alone, which is why switching the
        // root on again is enough to bring the child back.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);

        world.Destroy(root);
        // The mark is visible straight after Destroy, with no frame run in between.
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(root, world.ActiveScene.RootObjects);
    }

    /// <summary>
    /// World values are cached per transform (the matrix and the rotation each on their own) and marked stale
    /// down the tree; any order of changes and reads up and down a chain must read what the local values say.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CachedWorldValuesFollowAnyOrderOfChangesAndReads(int seed)
    {
        var world = new World();
        var root = new SceneObject(world, "root");
        var middle = new SceneObject(world, "middle", root.Transform);
        var leaf = new SceneObject(world, "leaf", middle.Transform);
        var other = new SceneObject(world, "other", root.Transform);
        // The object "other" hangs beside middle under the same root, so it must follow the root
        // but not changes in the other branch.
        Transform[] chain = { root.Transform, middle.Transform, leaf.Transform, other.Transform };
        var rng = new Random(seed);
        // Gives a value from -range up to range. The fixed seed makes a failing sequence
        // repeatable.
        float F(float range) => (float)(rng.NextDouble() * 2 - 1) * range;

        for (int step = 0; step < 400; step++)
        {
            Transform t = chain[rng.Next(chain.Length)];
            // Cases 0 to 5 change a transform and 6 to 8 read one. Mixing them leaves some caches
            // fresh and others stale at each step, which is where a missed update would show.
            switch (rng.Next(9))
            {
                case 0: t.LocalPosition = new Vector3(F(5), F(5), F(5)); break;
                case 1: t.LocalRotation = Rotation.Euler(F(180), F(180), F(180)); break;
                // The root goes back to the origin now and then: children of an identity take a shortcut.
                case 2: t.LocalScale = rng.Next(2) == 0 ? Vector3.One : new Vector3(1f + F(0.5f), 1f + F(0.5f), 1f + F(0.5f)); break;
                case 3:
                {
                    Quaternion want = Rotation.Euler(0f, F(180), 0f);
                    t.Rotation = want;
                    // The check rebuilds the rotation from local values, so a setter that only
                    // stored the wanted value in the cache would fail.
                    Assert.True(Rotation.Angle(want, ReferenceRotation(t)) < 0.05f, $"{t.Name} rotation set");
                    break;
                }
                case 4:
                {
                    // The setter has to turn this world position into a local one through the
                    // parent's inverse. That inverse exists because the scales drawn above stay
                    // between 0.5 and 1.5 and never reach 0.
                    var want = new Vector3(F(5), 0f, F(5));
                    t.Position = want;
                    Matrix4x4 m = Reference(t);
                    Assert.True(Near(want, new Vector3(m.M41, m.M42, m.M43)), $"{t.Name} position set");
                    break;
                }
                // Only the root is reset. When another transform was drawn, this step does
                // nothing.
                case 5: if (t == root.Transform) { t.LocalPosition = Vector3.Zero; t.LocalRotation = Quaternion.Identity; t.LocalScale = Vector3.One; } break;
                case 6: AssertRotation(t); break;
                case 7: AssertPosition(t); break;
                default: AssertMatrix(t); break;
            }
        }
        // A last look at the whole chain catches stale values that no random read happened to
        // touch.
        foreach (Transform t in chain)
        {
            AssertMatrix(t);
            AssertRotation(t);
        }
    }

    /// <summary>A child's rotation read on its own (no matrix) between two turns of the parent must not hide the second turn.</summary>
    [Fact]
    public void ChildRotationReadBetweenTwoParentTurnsFollowsTheSecond()
    {
        var world = new World();
        var root = new SceneObject(world, "root");
        var middle = new SceneObject(world, "middle", root.Transform);
        var leaf = new SceneObject(world, "leaf", middle.Transform);
        // Reading the matrix first fills the caches, so the turns below have something to make
        // stale.
        _ = leaf.Transform.LocalToWorld;
        root.Transform.LocalRotation = Rotation.Euler(0, 30, 0);
        // This refreshes the leaf's rotation while its matrix stays stale from the first turn.
        AssertRotation(leaf.Transform);
        // The matrices below are still stale here, so marking that stopped at an already stale
        // matrix would leave the old 30° rotation in place.
        root.Transform.LocalRotation = Rotation.Euler(0, 60, 0);
        AssertRotation(leaf.Transform);
        AssertMatrix(leaf.Transform);
        middle.Transform.LocalRotation = Rotation.Euler(20, 0, 0);
        AssertRotation(middle.Transform);
        // A move changes matrices but no rotation, and both must still read correctly afterwards.
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        AssertMatrix(leaf.Transform);
        AssertRotation(leaf.Transform);
    }

    /// <summary>
    /// Builds the world matrix without any cache. Matrix4x4 works with row vectors, so the step
    /// applied first stands on the left: scale, rotation, translation, then the parent's matrix.
    /// The translation ends up in M41 to M43.
    /// </summary>
    private static Matrix4x4 Reference(Transform t)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                          Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Reference(t.Parent);
    }

    /// <summary>
    /// A quaternion product applies its right operand first, so the parent stands on the left here,
    /// the reverse of the matrix order in Reference.
    /// </summary>
    private static Quaternion ReferenceRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : ReferenceRotation(t.Parent) * t.LocalRotation;

    private static void AssertMatrix(Transform t)
    {
        Matrix4x4 want = Reference(t), got = t.LocalToWorld;
        // Elements are compared one by one within 0.001, so a failure names the row and column
        // that differ.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(want[r, c] - got[r, c]) < 1e-3f, $"{t.Name} matrix [{r},{c}]: {got[r, c]} for {want[r, c]}");
    }

    private static void AssertPosition(Transform t)
    {
        Matrix4x4 want = Reference(t);
        Assert.True(Near(new Vector3(want.M41, want.M42, want.M43), t.Position), $"{t.Name} position {t.Position}");
    }

    /// <summary>
    /// Compares by angle, because a quaternion and its negative describe the same rotation although
    /// their components differ.
    /// </summary>
    private static void AssertRotation(Transform t) =>
        Assert.True(Rotation.Angle(ReferenceRotation(t), t.Rotation) < 0.05f, $"{t.Name} rotation {t.Rotation}");
}
