/*
 * Checks the geometry of partly filled images, and the native size and aspect fitting of a sprite
 * image. The linear and radial tests call ImageGeometry directly on plain rects, with no world or
 * canvas. The radial ones judge the returned points as a triangle fan by its area, summed by
 * FanArea. The last test needs a live Image, so it builds a canvas through UiTestScene.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class UiImageFillTests
{
    /// <summary>
    /// Centred on the origin, so a half fill starts at -100 or 0 across and at -50 or 0 up, and
    /// Box.Center is zero.
    /// </summary>
    private static readonly UiRect Box = new(-100, -50, 200, 100);

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -100f, -50f, 100f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0f, -50f, 100f, 100f)]
    [InlineData(FillMethod.Vertical, 0, -100f, -50f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, 1, -100f, 0f, 200f, 50f)]
    public void LinearFillAtHalfKeepsTheHalfAtItsOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        UiRect visible = ImageGeometry.Linear(Box, method, origin, 0.5f, out UiRect fraction);

        Assert.Equal(new UiRect(x, y, w, h), visible);
        // The fraction is the visible part mapped onto 0..1 of Box. For the vertical fill from
        // origin 1, y = 0 gives (0 + 50) / 100 = 0.5 and the height 50 / 100 = 0.5.
        Assert.Equal(new UiRect((x + 100) / 200, (y + 50) / 100, w / 200, h / 100), fraction);
    }

    [Theory]
    // origin, clockwise, 0.5 -> which side of the centre stays visible (x sign, y sign)
    [InlineData(0, true, -1, 0)]  // from the bottom, clockwise: the left half
    [InlineData(0, false, 1, 0)]  // from the bottom, counter-clockwise: the right half
    [InlineData(1, true, 0, -1)]  // from the right, clockwise: the lower half
    [InlineData(2, true, 1, 0)]   // from the top, clockwise: the right half
    [InlineData(3, false, 0, -1)] // from the left, counter-clockwise: the lower half
    public void RadialFillAtHalfShowsHalfTheRectOnTheSweptSide(int origin, bool clockwise, int sideX, int sideY)
    {
        Span<Vector2> points = stackalloc Vector2[ImageGeometry.MaxRadialPoints];
        int n = ImageGeometry.Radial360(Box, origin, 0.5f, clockwise, points);

        Assert.Equal(Box.Center, points[0]);
        Assert.Equal(Box.Width * Box.Height * 0.5f, FanArea(points[..n]), 2);
        for (int i = 0; i < n; i++)
        {
            Vector2 d = points[i] - Box.Center;
            // A side of 0 makes its product 0, so that axis is left free. The small tolerance lets
            // points on the dividing line through the centre pass despite rounding.
            Assert.True(d.X * sideX >= -1e-3f && d.Y * sideY >= -1e-3f, $"point {points[i]} is on the wrong side");
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(1f, 1f)]
    public void RadialFillCoversNothingAnEighthOrAll(float amount, float areaFraction)
    {
        var square = new UiRect(0, 0, 10, 10);
        Span<Vector2> points = stackalloc Vector2[ImageGeometry.MaxRadialPoints];
        int n = ImageGeometry.Radial360(square, 2, amount, true, points);

        // An eighth is a 45 degree sweep from the middle of the top edge to a corner: a triangle
        // with legs of 5 and 5, area 12.5.
        Assert.Equal(100f * areaFraction, FanArea(points[..n]), 2);
    }

    [Fact]
    public void NativeSizeComesFromTheSpriteAndPreserveAspectFitsIt()
    {
        World world = UiTestScene.NewWorld(100, 100);
        Canvas canvas = UiTestScene.RootCanvas(world);
        Image image = UiTestScene.ImageAt(canvas.SceneObject, "img", Vector2.Zero, new Vector2(10, 10));
        RectTransform rt = image.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        var texture = new Texture("t", 256, 128, new byte[256 * 128 * 4]);
        image.Sprite = Sprite.Create(texture, new UiRect(0, 0, 64, 32), Vector2.Zero);

        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), rt.Size);
        Assert.Equal(rt.AnchorMin, rt.AnchorMax);

        image.PreserveAspect = true;
        // The sprite is 2:1, so a width of 100 allows a height of 50. The pivot of 0.5 splits the
        // spare 50 evenly, which puts y at 25.
        Assert.Equal(new UiRect(0, 25, 100, 50), image.GetDrawRect(new UiRect(0, 0, 100, 100), new Vector2(0.5f, 0.5f)));
    }

    private static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        float area = 0f;
        // Each triangle joins fan[0] to two neighbouring points. Fewer than three points give no
        // triangle and an area of 0, which is what the empty fill relies on.
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            Vector2 a = fan[i] - fan[0], b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }
}
