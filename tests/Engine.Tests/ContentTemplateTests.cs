/*
 * Checks that copies made from a loaded template are independent of each other and of the
 * template. The tests load the Buoy template through the world's assets, instantiate it with or
 * without a parent, and inspect the Probe on each copy. Stamps.Created shows when creation
 * handlers ran, and the Stamps.AfterCreate hook lets one test instantiate again from inside such a
 * handler.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Tests.Content;
using Xunit;

namespace KTGF.Tests;

public class ContentTemplateTests
{
    [Fact]
    public void ClonesOfOneTemplateShareNoState()
    {
        var (world, _, _) = ContentFixtures.NewWorld();
        Template buoy = world.Assets!.Load<Template>("Assets/GameMain/Templates/Buoy.template");
        Assert.Same(buoy, world.Assets.Load<Template>("Assets/GameMain/Templates/Buoy.template"));
        var dock = new SceneObject(world, "Dock");

        SceneObject a = buoy.Instantiate(world, dock.Transform);
        // With no parent given, the copy becomes a root of the world's active scene.
        SceneObject b = buoy.Instantiate(world);
        Probe pa = a.GetComponent<Probe>()!, pb = b.GetComponent<Probe>()!;

        Assert.Same(dock.Transform, a.Transform.Parent);
        Assert.Same(world.ActiveScene, b.Scene);
        Assert.NotSame(a, b);
        Assert.Equal(new[] { "Buoy:3", "Buoy:3" }, Stamps.Created);

        // Values of every shape arrived.
        Assert.Equal(7, pa.Count);
        Assert.Equal(11, pa.Power);
        Assert.Equal(ProbeMode.Fast, pa.Mode);
        Assert.Equal(new Vector3(0, 1, 0), pa.Offset);
        Assert.Equal(new Color(1, 0.5f, 0, 1), pa.Tint);
        Assert.True(Rotation.Angle(Rotation.Euler(90, 0, 0), pa.Turn) < 0.01f);
        Assert.Equal(new[] { 1, 2, 3 }, pa.Numbers);
        Assert.Equal(new[] { 4, 5 }, pa.Steps);
        Assert.Equal(1.5f, pa.Nested!.X);
        Assert.Equal(new[] { "a", "b" }, pa.Nested.Names);

        // Each clone refers to its own parts; mutable values are fresh; assets are shared.
        Assert.Same(a.Find("Light")!.GetComponent<Marker>(), pa.MarkerRef);
        Assert.Same(b.Find("Light")!.GetComponent<Marker>(), pb.MarkerRef);
        Assert.Same(a.Transform, pa.TargetTransform);
        Assert.Same(b.Transform, pb.TargetTransform);
        // One copy's list, array and nested list are all changed, then the other copy is read; a
        // container shared between them would show the edit.
        pa.Numbers.Add(99);
        pa.Steps[0] = 40;
        pa.Nested.Names.Add("c");
        Assert.Equal(new[] { 1, 2, 3 }, pb.Numbers);
        Assert.Equal(4, pb.Steps[0]);
        Assert.Equal(new[] { "a", "b" }, pb.Nested!.Names);
        Assert.Same(pa.Settings, pb.Settings);

        // A third clone still starts from the file, not from an edited clone.
        Assert.Equal(new[] { 1, 2, 3 }, buoy.Instantiate(world).GetComponent<Probe>()!.Numbers);
    }

    /// <summary>
    /// Instantiating can be re-entered, because a creation handler may ask for another copy of the
    /// template while the first call has not returned. Each copy must still end up with its own
    /// parent, references and lists.
    /// </summary>
    [Fact]
    public void ACopyMadeFromACreationHandlerOfTheSameTemplateLeavesTheOuterCopyWhole()
    {
        var (world, _, _) = ContentFixtures.NewWorld();
        Template buoy = world.Assets!.Load<Template>("Assets/GameMain/Templates/Buoy.template");
        var dock = new SceneObject(world, "Dock");
        // A copy made before: the template then has a builder to hand out.
        buoy.Instantiate(world);
        SceneObject? inner = null;
        // The inner copy fires the same hook; without this flag every copy would make another and
        // the recursion would not end.
        bool asked = false;
        Stamps.AfterCreate = _ =>
        {
            if (asked) return;
            asked = true;
            inner = buoy.Instantiate(world);
        };

        SceneObject outer = buoy.Instantiate(world, dock.Transform);
        // The hook is static, so it is cleared here to keep it away from the third copy and from
        // later tests.
        Stamps.AfterCreate = null;
        SceneObject third = buoy.Instantiate(world, dock.Transform);

        Assert.NotNull(inner);
        Assert.Equal(3, new[] { outer, inner, third }.Distinct().Count());
        // The inner copy has no parent although it was made while a copy under dock was in
        // progress, and the third is back under dock.
        Assert.Equal((dock.Transform, (Transform?)null, dock.Transform), (outer.Transform.Parent, inner.Transform.Parent, third.Transform.Parent));
        foreach (SceneObject copy in new[] { outer, inner, third })
        {
            Probe p = copy.GetComponent<Probe>()!;
            Assert.Same(copy.Find("Light")!.GetComponent<Marker>(), p.MarkerRef);
            Assert.Same(copy.Transform, p.TargetTransform);
            Assert.Equal(new[] { 1, 2, 3 }, p.Numbers);
        }
        // Four stamps are expected: the copy made up front, then outer, inner and third, each
        // created exactly once.
        Assert.Equal(Enumerable.Repeat("Buoy:3", 4), Stamps.Created);
    }

    [Fact]
    public void CloneUnderAnInactiveParentWakesWhenTheParentDoes()
    {
        var (world, _, _) = ContentFixtures.NewWorld();
        Template buoy = world.Assets!.Load<Template>("Assets/GameMain/Templates/Buoy.template");
        var pool = new SceneObject(world, "Pool");
        pool.SetActive(false);
        SceneObject clone = buoy.Instantiate(world, pool.Transform);
        Assert.Empty(Stamps.Created);
        // References are already resolved while the copy sleeps; only the creation handler waits
        // for the parent to be switched on.
        Assert.NotNull(clone.GetComponent<Probe>()!.MarkerRef);
        pool.SetActive(true);
        Assert.Equal(new[] { "Buoy:3" }, Stamps.Created);
    }
}
