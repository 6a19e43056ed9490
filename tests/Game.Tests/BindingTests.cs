/*
 * Checks how fields marked with KTFindComponent are filled from the nodes below a view. Each test
 * builds a small tree of scene objects, adds a view whose fields name nodes in it, and reads the
 * results through the view's properties. The tree must be complete before the view is created,
 * because binding happens at that moment. The tests that expect a failure also read the captured
 * log.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class BindingTests
{
    private sealed class Marker : Behaviour
    {
    }

    private sealed class ThreeFieldView : KTBehaviour
    {
        [KTFindComponent("first")] private Marker? _first = null;
        [KTFindComponent("missing")] private Marker? _second = null;
        /// <summary>
        /// Its node does exist in the test's tree, so a null here shows that binding stopped at the
        /// field before it.
        /// </summary>
        [KTFindComponent("third")] private Transform? _third = null;

        public Marker? First => _first;
        public Marker? Second => _second;
        public Transform? Third => _third;
    }

    private sealed class LookupView : KTBehaviour
    {
        [KTFindComponent("capacityBar/bar")] private Marker? _bar = null;
        [KTFindComponent("x")] private Marker? _x = null;
        /// <summary>
        /// A SceneObject field receives the found node itself, not a component on it.
        /// </summary>
        [KTFindComponent("x")] private SceneObject? _xObject = null;
        [KTFindComponent("plain")] private Marker? _noMarker = null;
        /// <summary>
        /// Names a node that was already found for the fields above, so only the failure just
        /// before it can leave this one empty.
        /// </summary>
        [KTFindComponent("x")] private Marker? _afterFailure = null;

        public Marker? Bar => _bar;
        public Marker? X => _x;
        public SceneObject? XObject => _xObject;
        public Marker? NoMarker => _noMarker;
        public Marker? AfterFailure => _afterFailure;
    }

    /// <summary>
    /// Passing marker as false gives a node that can be found by name but has no component to bind.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool marker = true)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform);
        if (marker) obj.AddComponent<Marker>();
        return obj;
    }

    [Fact]
    public void MissingSecondNodeLogsOnceAndLeavesTheRestEmpty()
    {
        using var logs = new FrameworkLogCapture();
        var world = new World(seed: 1);
        var root = new SceneObject(world, "view");
        SceneObject first = Child(root, "first");
        Child(root, "third");

        // The root is active, so the fields are bound inside this call and the children had to be
        // added first.
        var view = root.AddComponent<ThreeFieldView>();

        Assert.Same(first.GetComponent<Marker>(), view.First);
        Assert.Null(view.Second);
        Assert.Null(view.Third);
        Assert.Equal(1, logs.Count(LogLevel.Error, "节点名称不存在: view/missing"));
        // The unbound third field adds no entry of its own; the missing node is the sole message.
        Assert.Single(logs.Entries);
    }

    [Fact]
    public void PathsBindExactlyAndPlainNamesFindTheEarliestDeepMatch()
    {
        using var logs = new FrameworkLogCapture();
        var world = new World(seed: 1);
        var root = new SceneObject(world, "view");
        // A decoy "bar" directly below the root must not win over the path.
        Child(root, "bar");
        SceneObject bar = Child(Child(root, "capacityBar", marker: false), "bar");
        // "x" sits two levels down under the first child and one level down under the second: the first child's wins.
        SceneObject deepX = Child(Child(Child(root, "a", marker: false), "inner", marker: false), "x");
        Child(Child(root, "b", marker: false), "x");
        Child(root, "plain", marker: false);

        var view = root.AddComponent<LookupView>();

        Assert.Same(bar.GetComponent<Marker>(), view.Bar);
        Assert.Same(deepX.GetComponent<Marker>(), view.X);
        Assert.Same(deepX, view.XObject);
        // The node "plain" is found but carries no Marker, which ends the binding just as a
        // missing node does.
        Assert.Null(view.NoMarker);
        Assert.Null(view.AfterFailure);
        Assert.Equal(1, logs.Count(LogLevel.Error, "component不存在: view/plain (Marker)"));
    }

    [Fact]
    public void BindingRunsAtCreationOnceTheObjectBecomesActive()
    {
        var world = new World(seed: 1);
        var root = new SceneObject(world, "view");
        // On an inactive object AddComponent leaves the fields unbound until SetActive(true)
        // creates the view.
        root.SetActive(false);
        var view = root.AddComponent<ThreeFieldView>();
        // Nodes added while the view is dormant are there by the time it is created.
        SceneObject first = Child(root, "first");
        Assert.Null(view.First);

        root.SetActive(true);

        Assert.Same(first.GetComponent<Marker>(), view.First);
    }
}
