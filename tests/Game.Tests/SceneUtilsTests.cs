/*
 * Checks the two scene lookups that attach a component by name: one targets a single object, the
 * other the children of the named object, and both give null when the name isn't found.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class SceneUtilsTests
{
    private sealed class Tagger : Behaviour
    {
    }

    [Fact]
    public void AddsToNamedObjectsOrToEachChildInOrder()
    {
        var world = new World(seed: 1);
        World.Current = world;
        var root = new SceneObject(world, "root");
        var group = new SceneObject(world, "group", root.Transform);
        var a = new SceneObject(world, "a", group.Transform);
        var b = new SceneObject(world, "b", group.Transform);
        var elsewhere = new SceneObject(world, "lonely");

        Tagger? single = Utils.AddComponentToSingleGoInScene<Tagger>("lonely");
        Tagger? byPath = Utils.AddComponentToSingleGoInScene<Tagger>("group/a", root);
        // The result follows child order, a before b, and the named parent itself gets no entry.
        Tagger[]? children = Utils.AddComponentToGrounpGoInScene<Tagger>("group");

        Assert.Same(elsewhere, single?.SceneObject);
        Assert.Same(a, byPath?.SceneObject);
        Assert.NotNull(children);
        Assert.Equal(new[] { a, b }, children!.Select(c => c.SceneObject));
        Assert.Null(Utils.AddComponentToSingleGoInScene<Tagger>("nowhere"));
        // "lonely" exists, but not below root: passing a root confines the search to its subtree.
        Assert.Null(Utils.AddComponentToSingleGoInScene<Tagger>("lonely", root));
        Assert.Null(Utils.AddComponentToGrounpGoInScene<Tagger>("nowhere"));
    }
}
