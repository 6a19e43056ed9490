/*
 * Checks which object SingletonBehaviour<T>.Instance hands out: a new one when the scenes hold
 * none, an active one already placed, or one added later. The tests share the static
 * World.Current, so each calls NewWorld before it touches Probe; without that call, Instance would
 * work on whatever world was set before.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class SingletonTests
{
    private sealed class Probe : SingletonBehaviour<Probe>
    {
    }

    private static World NewWorld()
    {
        var world = new World(seed: 1);
        World.Current = world;
        return world;
    }

    private static int CountNamed(World world, string name)
    {
        int n = 0;
        // Compares root objects alone, so a child with the same name does not count.
        foreach (Scene s in world.AllScenes())
            foreach (SceneObject root in s.RootObjects)
                if (root.Name == name) n++;
        return n;
    }

    [Fact]
    public void InstanceWithNoneInTheScenesCreatesOnePersistentObjectNamedAfterTheType()
    {
        World world = NewWorld();

        Probe first = Probe.Instance;
        Probe second = Probe.Instance;

        Assert.Same(first, second);
        Assert.Equal("Probe", first.SceneObject.Name);
        Assert.Same(world.PersistentScene, first.SceneObject.Scene);
        Assert.Equal(1, CountNamed(world, "Probe"));
    }

    [Fact]
    public void InstanceFindsAnActiveOneInTheScenesAndSkipsInactiveOrDestroyedOnes()
    {
        World world = NewWorld();
        var hidden = new SceneObject(world, "hidden");
        // Switched off before the component goes on, so this probe has at no time stood on an
        // active object.
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();
        var placed = new SceneObject(world, "placed").AddComponent<Probe>();

        Assert.Same(placed, Probe.Instance);
        Assert.Same(world.ActiveScene, placed.SceneObject.Scene);

        world.Destroy(placed.SceneObject);
        Probe made = Probe.Instance;
        Assert.NotSame(placed, made);
        Assert.Equal("Probe", made.SceneObject.Name);
    }

    [Fact]
    public void ALaterCreatedInstanceReplacesTheSlot()
    {
        World world = NewWorld();
        Probe a = new SceneObject(world, "a").AddComponent<Probe>();
        Assert.Same(a, Probe.Instance);

        Probe b = new SceneObject(world, "b").AddComponent<Probe>();

        Assert.Same(b, Probe.Instance);
        // The first probe is still alive, so the slot moved by replacement and not because its
        // holder was destroyed.
        Assert.False(a.IsDestroyed);
    }
}
