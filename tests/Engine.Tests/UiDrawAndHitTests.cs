/*
 * Checks UI hit testing, button clicks, group alpha and the draw order of canvases. UiTestScene
 * builds the canvases and images, and UiSystem.Install attaches the UI to the world. Touches are
 * fed through a HeadlessHost and take effect when RunFrame is called, so the click tests run a
 * frame after each finger event. The drawing tests call Refresh first and then read DrawList,
 * whose order also decides which graphic a raycast meets.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class UiDrawAndHitTests
{
    private static (World world, HeadlessHost host, Canvas canvas, Button button) ButtonScene()
    {
        World world = UiTestScene.NewWorld(1000, 1000);
        var host = new HeadlessHost(world);
        Canvas canvas = UiTestScene.RootCanvas(world);
        // The image is centred 200 to the right of the middle of a 1000 × 1000 canvas, so the
        // button covers X 650 to 750 and Y 450 to 550.
        Image image = UiTestScene.ImageAt(canvas.SceneObject, "button", new Vector2(200, 0), new Vector2(100, 100));
        Button button = image.SceneObject.AddComponent<Button>();
        UiSystem.Install(world);
        return (world, host, canvas, button);
    }

    [Fact]
    public void HitTestIsTrueOverAButtonAndFalseOverEmptySpace()
    {
        var (world, _, canvas, button) = ButtonScene();
        UiSystem ui = UiSystem.Install(world);

        Assert.True(ui.IsPointerOverControl(new Vector2(700, 500)));
        // The world's input asks the same question through this hook, here one unit inside the
        // button's corner.
        Assert.True(world.Input.OverControlTest!(new Vector2(651, 549)));
        Assert.False(ui.IsPointerOverControl(new Vector2(500, 500)));
        Assert.False(ui.IsPointerOverControl(new Vector2(760, 500)));

        // A group that lets touches through, a non-target graphic, or a canvas without raycaster is not a control.
        CanvasGroup group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.False(ui.IsPointerOverControl(new Vector2(700, 500)));
        // Each setting is put back before the next one is changed, so every false result has a
        // single cause.
        group.BlocksRaycasts = true;
        button.GetComponent<Image>()!.RaycastTarget = false;
        Assert.False(ui.IsPointerOverControl(new Vector2(700, 500)));
        button.GetComponent<Image>()!.RaycastTarget = true;
        world.Destroy(canvas.GetComponent<GraphicRaycaster>()!);
        Assert.False(ui.IsPointerOverControl(new Vector2(700, 500)));
    }

    [Fact]
    public void AFingerDownAndUpOverAButtonClicksItAndTheTouchStartsOverAControl()
    {
        var (world, host, _, button) = ButtonScene();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        bool? startedOver = null;
        // The handler overwrites the flag on each touch, so it always describes the latest finger
        // down.
        world.Input.FingerDown += f => startedOver = f.StartedOverControl;

        host.FingerDown(0, new Vector2(700, 500));
        host.RunFrame();
        Assert.True(button.IsPressed);
        Assert.True(startedOver);
        // The finger lifts at a different point that is still inside the button, so a small drag
        // counts as a click.
        host.FingerUp(0, new Vector2(710, 520));
        host.RunFrame();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Released elsewhere, pressed elsewhere, or not interactable: no click.
        host.FingerDown(0, new Vector2(700, 500)); host.RunFrame();
        host.FingerUp(0, new Vector2(100, 100)); host.RunFrame();
        host.FingerDown(0, new Vector2(100, 100)); host.RunFrame();
        // The latest touch began on empty space, so the flag has gone from true to false.
        Assert.False(startedOver);
        host.FingerUp(0, new Vector2(700, 500)); host.RunFrame();
        button.Interactable = false;
        host.FingerDown(0, new Vector2(700, 500)); host.RunFrame();
        host.FingerUp(0, new Vector2(700, 500)); host.RunFrame();
        // The count still stands at 1 from the first touch, after a release outside, a press
        // outside and a full tap on a disabled button.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        World world = UiTestScene.NewWorld(800, 800);
        Canvas canvas = UiTestScene.RootCanvas(world);
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        RectTransform panel = UiTestScene.Rect(canvas.SceneObject, "panel", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        Image inner = UiTestScene.ImageAt(panel.SceneObject, "inner", Vector2.Zero, new Vector2(10, 10));
        inner.Color = new Color(1, 1, 1, 0.5f);
        Image outer = UiTestScene.ImageAt(canvas.SceneObject, "outer", Vector2.Zero, new Vector2(10, 10));
        RectTransform lone = UiTestScene.Rect(panel.SceneObject, "lone", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        lone.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Image free = UiTestScene.ImageAt(lone.SceneObject, "free", Vector2.Zero, new Vector2(10, 10));

        UiSystem ui = UiSystem.Install(world);
        ui.Refresh();

        // The groups on the canvas and the panel multiply with the image's own alpha: 0.5 × 0.4 ×
        // 0.5 = 0.1.
        Assert.Equal(0.1f, Find(ui, inner).FinalColor.A, 5);
        Assert.Equal(0.5f, Find(ui, outer).FinalColor.A, 5);
        // IgnoreParentGroups cuts off both groups above, so the 0.5 and the 0.4 no longer count.
        Assert.Equal(1f, Find(ui, free).FinalColor.A, 5);
        // EffectiveAlpha gives the same product straight from the graphic, without going through
        // the draw list.
        Assert.Equal(0.1f, inner.EffectiveAlpha, 5);
    }

    [Fact]
    public void CanvasesDrawAndHitBySortOrderAndOverridingNestedCanvasesSortOnTheirOwn()
    {
        World world = UiTestScene.NewWorld(500, 500);
        Canvas low = UiTestScene.RootCanvas(world, "low");
        Canvas high = UiTestScene.RootCanvas(world, "high");
        // The canvas created second gets the higher order.
        high.SortOrder = 5;
        low.SortOrder = 1;
        Image highImage = UiTestScene.ImageAt(high.SceneObject, "highImage", Vector2.Zero, new Vector2(100, 100));
        Image lowImage = UiTestScene.ImageAt(low.SceneObject, "lowImage", Vector2.Zero, new Vector2(100, 100));
        var nestedObj = new SceneObject(world, "nested", low.Transform);
        Canvas nested = nestedObj.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortOrder = 10;
        nested.GetComponent<RectTransform>()!.Stretch();
        Image nestedImage = UiTestScene.ImageAt(nestedObj, "nestedImage", Vector2.Zero, new Vector2(100, 100));
        Image inlineImage = UiTestScene.ImageAt(low.SceneObject, "inlineImage", new Vector2(150, 0), new Vector2(50, 50));

        UiSystem ui = UiSystem.Install(world);
        ui.Refresh();
        var order = new List<Graphic>();
        foreach (UiDrawItem item in ui.DrawList) order.Add(item.Graphic);

        // The canvas with order 1 draws its own images first, then order 5, then the nested canvas
        // at 10. Although nestedImage sits under low and was created before inlineImage, its
        // canvas takes it out of low's sequence.
        Assert.Equal(new Graphic[] { lowImage, inlineImage, highImage, nestedImage }, order);
        // All but inlineImage cover the centre, and the one drawn last is on top and takes the
        // hit.
        Assert.Same(nestedImage, ui.Raycast(new Vector2(250, 250)));
        nested.OverrideSorting = false;
        // Without the override the nested canvas falls back into low at order 1, below high at 5.
        // The raycast sees this with no call to Refresh in between.
        Assert.Same(highImage, ui.Raycast(new Vector2(250, 250)));
    }

    /// <summary>
    /// Fails the test with the graphic's name when it isn't in the draw list, so a missing item
    /// isn't mistaken for a wrong colour.
    /// </summary>
    private static UiDrawItem Find(UiSystem ui, Graphic g)
    {
        foreach (UiDrawItem item in ui.DrawList) if (item.Graphic == g) return item;
        throw new Xunit.Sdk.XunitException($"{g} is not drawn.");
    }
}
