using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class UiLayoutTests
{
    // Parent: a root canvas of 1000 × 500 without scaler, so canvas units are pixels and the
    // parent's own space runs from (-500, -250) to (500, 250).
    [Theory]
    // anchors min, anchors max, pivot, anchored position, size delta -> rect in parent (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, -490f, -230f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 200f, 100f, 290f, 140f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -500f, -250f, 1000f, 500f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, -480f, -240f, 960f, 480f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, -100f, 80f, -450f, -220f, 900f, 80f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 1f, 5f, 0f, 0f, 60f, -245f, -60f, 500f, 60f)]
    public void AnchorsPivotAndOffsetsPlaceTheRect(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        World world = UiTestScene.NewWorld(1000, 500);
        Canvas canvas = UiTestScene.RootCanvas(world);
        RectTransform rt = UiTestScene.Rect(canvas.SceneObject, "r", new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(posX, posY), new(sdX, sdY));

        // The anchors span a part of the parent, the size delta is added to that span, and the
        // pivot is placed relative to the anchors. Row six: the span is 1000 wide and 0 high, so
        // the size is 1000 - 100 = 900 by 80. The pivot sits at x = 0 and y = -250 + 30 = -220,
        // and with pivot x 0.5 the left edge is at -450.
        Assert.Equal(new UiRect(x, y, w, h), rt.RectInParent);
        // Rect is measured from the rect's own pivot, so its corner depends on pivot and size
        // alone and not on the position.
        Assert.Equal(new UiRect(-px * w, -py * h, w, h), rt.Rect);
        // On screen the parent's pivot is the screen centre.
        Assert.Equal(new UiRect(x + 500f, y + 250f, w, h), rt.ScreenRect);
    }

    // A bar stretched across the bottom of a 1000 × 500 canvas, 80 units up, 300 high, at most 600 wide; with
    // FitInParent a rect that would reach past the canvas shrinks around its pivot, children and all.
    [Theory]
    // max width, fit, canvas w × h -> screen rect of the bar (x, y, w, h), of its child's
    [InlineData(0f, false, 1000, 500, 20f, 80f, 960f, 300f)]
    [InlineData(600f, false, 1000, 500, 200f, 80f, 600f, 300f)]
    [InlineData(600f, false, 500, 500, 20f, 80f, 460f, 300f)]
    [InlineData(600f, true, 1000, 500, 200f, 80f, 600f, 300f)]
    // 190 high: 110 units of room above the pivot for 300 of bar, so a factor of 110 / 300.
    [InlineData(600f, true, 1000, 190, 390f, 80f, 220f, 110f)]
    public void AMaximumSizeKeepsAStretchedRectAndFittingShrinksItWhole(float maxW, bool fit, int cw, int ch, float x, float y, float w, float h)
    {
        World world = UiTestScene.NewWorld(cw, ch);
        Canvas canvas = UiTestScene.RootCanvas(world);
        RectTransform bar = UiTestScene.Rect(canvas.SceneObject, "bar", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 80), new(-40, 300));
        bar.MaxSize = new Vector2(maxW, 0f);
        bar.FitInParent = fit;
        RectTransform corner = UiTestScene.Rect(bar.SceneObject, "corner", new(1, 1), new(1, 1), new(1, 1), new(0, 0), new(60, 30));

        UiRect r = bar.ScreenRect;
        Assert.Equal(new UiRect(x, y, w, h), new UiRect(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));
        UiRect c = corner.ScreenRect;
        Assert.Equal(r.XMax, c.XMax, 2);
        Assert.Equal(r.YMax, c.YMax, 2);
        Assert.Equal(60f * h / 300f, c.Width, 2);
    }

    [Fact]
    public void NestedRectsFollowTheirParentAndLayoutWritesTheTransforms()
    {
        World world = UiTestScene.NewWorld(540, 960);
        Canvas canvas = UiTestScene.RootCanvas(world, reference: new Vector2(1080, 1920)); // scale 0.5
        // At scale 0.5 the canvas is 1080 × 1920 units, so stretching across it less 80 gives the
        // width of 1000.
        RectTransform panel = UiTestScene.Rect(canvas.SceneObject, "panel", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 100), new(-80, 400));
        RectTransform icon = UiTestScene.Rect(panel.SceneObject, "icon", new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(100, 100));

        // Panel: 1000 × 400 canvas units, bottom edge 100 units up; icon in its top-right corner.
        Assert.Equal(new UiRect(-500, -860, 1000, 400), panel.RectInParent);
        // Units turn into pixels from the canvas corner at (-540, -960): x = (-500 + 540) * 0.5 =
        // 20 and y = (-860 + 960) * 0.5 = 50.
        Assert.Equal(new UiRect(20, 50, 500, 200), panel.ScreenRect);
        // The panel's pivot is the middle of its bottom edge, so its top-right corner is (500,
        // 400) in its own space. Moving in by 20 and then taking off the icon's size of 100 gives
        // (380, 280).
        Assert.Equal(new UiRect(380, 280, 100, 100), icon.RectInParent);
        Assert.Equal(new UiRect(460, 190, 50, 50), icon.ScreenRect);

        UiSystem.Install(world).Refresh();
        // Pivot positions land in the transforms: world position = screen pixel of the pivot.
        Assert.Equal(new Vector3(icon.ScreenPivot, 0f), icon.Transform.Position);
        // The panel's pivot is halfway along its width: 20 + 500 / 2 = 270 pixels.
        Assert.Equal(270f, panel.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 2340, 1f, 1.21875f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 1920, 0.5f, 1.41421356f)] // geometric mean of 2 and 1
    public void ScalerBlendsWidthAndHeightRatiosInLogSpace(int width, int height, float match, float expected)
    {
        World world = UiTestScene.NewWorld(width, height);
        Canvas canvas = UiTestScene.RootCanvas(world, reference: new Vector2(1080, 1920));
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;

        // The match weighs the logarithms of the two ratios. For 2160 × 1920 they are 2 and 1, and
        // a match of 0.5 gives 2^0.5 * 1^0.5 = 1.414, where a plain average would give 1.5.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The root rect is the screen measured in canvas units, so it shrinks as the scale grows.
        Assert.Equal(new Vector2(width, height) / expected, canvas.GetComponent<RectTransform>()!.Size);
    }

    /// <summary>
    /// Picks the axis with the smaller ratio, so that the whole reference area fits the screen. The
    /// match must be set before the base call, which works out the scale from it. At 1280 × 1024
    /// the ratios are about 1.185 and 0.533, so the match becomes 1 and the height decides.
    /// </summary>
    private sealed class FitScaler : CanvasScaler
    {
        protected override void HandleScaleWithScreenSize()
        {
            MatchWidthOrHeight = ScreenSize.X / ReferenceResolution.X < ScreenSize.Y / ReferenceResolution.Y ? 0f : 1f;
            base.HandleScaleWithScreenSize();
        }
    }

    [Theory]
    [InlineData(1080, 2340, 0f, 1f)]      // tall screen: fit the width
    [InlineData(1280, 1024, 1f, 0.5333333f)] // wide screen: fit the height
    public void SubclassChoosesTheMatchBeforeScaling(int width, int height, float match, float scale)
    {
        World world = UiTestScene.NewWorld(width, height);
        var obj = new SceneObject(world, "Canvas");
        Canvas canvas = obj.AddComponent<Canvas>();
        // The reference resolution keeps its default here; the expected scales hold for 1080 ×
        // 1920, as 1024 / 1920 = 0.5333.
        FitScaler scaler = obj.AddComponent<FitScaler>();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void ScreenPointMapsToRectLocalPointThroughScaleAndPivot()
    {
        World world = UiTestScene.NewWorld(540, 960);
        Canvas canvas = UiTestScene.RootCanvas(world, reference: new Vector2(1080, 1920));
        RectTransform joystick = UiTestScene.Rect(canvas.SceneObject, "joystick", new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Scaling about the pivot leaves the pivot's pixel where it is, so the first point below
        // still maps to zero.
        joystick.Transform.LocalScale = new Vector3(2, 2, 1);

        // The rect covers the lower half of the screen; its pivot is at (270, 240) pixels.
        Assert.True(UiSystem.ScreenPointToLocalPointInRectangle(joystick, new Vector2(270, 240), null, out Vector2 centre));
        Assert.Equal(Vector2.Zero, centre);
        UiSystem.ScreenPointToLocalPointInRectangle(joystick, new Vector2(370, 140), null, out Vector2 p);
        // 100 pixels = 200 canvas units at scale 0.5, halved again by the local scale of 2.
        Assert.Equal(new Vector2(100, -100), p);
    }

    [Fact]
    public void CameraCanvasPlacesUiObjectsWhereTheCameraProjectsThem()
    {
        World world = UiTestScene.NewWorld(540, 960);
        var camObj = new SceneObject(world, "UICamera");
        // The camera is moved and turned away from the defaults, so icons placed without regard to
        // its pose would not project to the expected pixels.
        camObj.Transform.Position = new Vector3(3, 50, -7);
        camObj.Transform.EulerAngles = new Vector3(20, 30, 0);
        Camera cam = camObj.AddComponent<Camera>();
        Canvas canvas = UiTestScene.RootCanvas(world, reference: new Vector2(1080, 1920));
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        RectTransform icon = UiTestScene.Rect(canvas.SceneObject, "icon", new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-100, -100), new(80, 80));

        UiSystem.Install(world).Refresh();

        // Projecting the transform back through the camera must give the pixel of the pivot: 100
        // units in from the top-right corner is 50 pixels at scale 0.5, so (490, 910).
        Vector3 projected = cam.WorldToScreenPoint(icon.Transform.Position);
        Assert.Equal(540f - 50f, projected.X, 2);
        Assert.Equal(960f - 50f, projected.Y, 2);
        Assert.Equal(new Vector2(490, 910), icon.ScreenPivot);
    }
}
