using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class TransformTests
{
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

        Assert.True(Near(new Vector3(12, 0, 0), child.Transform.Position));
        Assert.True(Near(Vector3.UnitX, child.Transform.Forward));
        // Turned right, the parent's left points forward.
        Assert.True(Near(new Vector3(10, 0, 2), parent.Transform.TransformPoint(new Vector3(-1, 0, 0))));
        Assert.True(Near(new Vector3(-1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(10, 0, 2))));
        Assert.True(Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ)));

        parent.Transform.Position = Vector3.Zero;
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
        Assert.True(Near(new Vector3(0, 0, 3), b.Transform.Position));
        Assert.True(Rotation.Angle(Rotation.Euler(0, 45, 0), b.Transform.Rotation) < 0.01f);
        Assert.DoesNotContain(b, world.ActiveScene.RootObjects);

        b.Transform.SetParent(null, worldPositionStays: false);
        Assert.True(Near(new Vector3(-5, 0, 3), b.Transform.Position));
        Assert.Contains(b, world.ActiveScene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void PathLookupDepthFirstSearchAndComponentQueries()
    {
        var world = new World();
        var root = new SceneObject(world, "root");
        var a = new SceneObject(world, "a", root.Transform);
        var b = new SceneObject(world, "b", root.Transform);
        var deepA = new SceneObject(world, "target", a.Transform);
        var deepB = new SceneObject(world, "target", b.Transform);
        var leaf = new SceneObject(world, "leaf", deepB.Transform);
        var body = root.AddComponent<PhysicsBody>();
        leaf.SetActive(false);
        var camera = leaf.AddComponent<Camera>();

        Assert.Same(deepB.Transform, root.Transform.Find("b/target"));
        Assert.Same(leaf.Transform, root.Transform.Find("b/target/leaf"));
        Assert.Null(root.Transform.Find("b/missing"));
        Assert.Same(deepA.Transform, root.Transform.FindDeep("target"));
        Assert.Null(root.GetComponentInChildren<Camera>());
        Assert.Same(camera, root.GetComponentInChildren<Camera>(includeInactive: true));
        Assert.Same(body, leaf.GetComponentInParent<PhysicsBody>());
    }

    [Fact]
    public void ActiveInHierarchyFollowsAncestorsAndDestroyRemovesTheTree()
    {
        var world = new World();
        var root = new SceneObject(world, "root");
        var child = new SceneObject(world, "child", root.Transform);
        root.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);

        world.Destroy(root);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(root, world.ActiveScene.RootObjects);
    }
}
