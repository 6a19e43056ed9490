/*
 * Checks how a Camera converts between world points, pixels and rays, how Camera.Main is chosen,
 * and how the projection matrices map depth. MakeCamera poses a camera in a world that the caller
 * supplies, and the tests then compare what the camera returns with hand-worked pixels and depths.
 * Those pixels rest on a 540 × 960 screen that no test here sets, so they depend on what a new
 * World reports. The Camera.Main test also changes the static World.Current, which decides whose
 * cameras are looked up.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class RenderingCameraTests
{
    private static Camera MakeCamera(World world, Vector3 position, Vector3 euler, bool ortho = false, string tag = "Untagged")
    {
        var obj = new SceneObject(world, "Cam") { Tag = tag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        Camera cam = obj.AddComponent<Camera>();
        cam.Orthographic = ortho;
        return cam;
    }

    [Theory]
    // A camera at the origin looking along +z on a 540 × 960 screen.
    [InlineData(2f, 0f, 10f, true, null)]    // right of centre
    [InlineData(-2f, 0f, 10f, false, null)]  // left of centre
    [InlineData(0f, 3f, 10f, null, true)]    // above centre (origin bottom-left)
    [InlineData(0f, -3f, 10f, null, false)]  // below centre
    public void WorldPointsLandOnTheirSideOfTheScreen(float x, float y, float z, bool? right, bool? above)
    {
        var world = new World(1);
        Camera cam = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        Vector3 s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // A null expectation skips that axis, because the point lies exactly on its centre line
        // and belongs to neither side.
        if (right is bool r) Assert.Equal(r, s.X > 270f);
        if (above is bool a) Assert.Equal(a, s.Y > 480f);
        Assert.Equal(z, s.Z, 4);
    }

    [Fact]
    public void ScreenCentreAndEdgesMatchTheFieldOfView()
    {
        var world = new World(1);
        Camera cam = MakeCamera(world, new Vector3(0, 0, -5), Vector3.Zero);
        // The camera stands at z = -5, so this point at z = 5 has depth 10 and falls on pixel (540
        // / 2, 960 / 2).
        Vector3 centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 4);
        // Half the vertical field of view (30°) at distance 10 reaches the top edge.
        float top = 10f * MathF.Tan(30f * MathEx.Deg2Rad);
        // The height is about 5.77 units, which reaches Y = 960 only while a new camera's vertical
        // field of view is 60°.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, top, 5)).Y, 1);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0f, "a point behind the camera has negative depth");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointToRayRoundTripsThroughWorldToScreenPoint(bool ortho)
    {
        var world = new World(1);
        Camera cam = MakeCamera(world, new Vector3(3, 12, -9), new Vector3(40, 25, 0), ortho);
        // The viewport spans X 54 to 486 and Y 192 to 864, so the pixel (500, 850) below lies
        // outside it and must still convert both ways.
        cam.Viewport = new ViewportRect(0.1f, 0.2f, 0.8f, 0.7f);
        foreach (Vector2 px in new[] { new Vector2(270, 480), new Vector2(60, 200), new Vector2(500, 850) })
        {
            Ray ray = cam.ScreenPointToRay(px);
            foreach (float d in new[] { 1f, 25f })
            {
                // Both a near and a far point on the ray must project back to the starting pixel,
                // which a wrong origin or a skewed direction would break.
                Vector3 s = cam.WorldToScreenPoint(ray.GetPoint(d));
                Assert.Equal(px.X, s.X, 1);
                Assert.Equal(px.Y, s.Y, 1);
            }
            // The third component is a depth from the camera, so projecting the result again must
            // give 7 back as Z.
            Vector3 back = cam.ScreenToWorldPoint(new Vector3(px, 7f));
            Vector3 again = cam.WorldToScreenPoint(back);
            Assert.Equal(px.X, again.X, 1);
            Assert.Equal(7f, again.Z, 3);
        }
        // The viewport's centre is pixel (270, 528), not the screen's (270, 480), and the ray
        // through it must follow the camera's forward axis.
        if (!ortho) Assert.Equal(cam.Transform.Forward.Y, cam.ScreenPointToRay(new Vector2(0.1f * 540 + 0.4f * 540, 0.2f * 960 + 0.35f * 960)).Direction.Y, 3);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCameraOfTheCurrentWorld()
    {
        var world = new World(1);
        World.Current = world;
        MakeCamera(world, Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.Main);
        Camera tagged = MakeCamera(world, Vector3.Zero, Vector3.Zero, tag: Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);
        Assert.Contains(tagged, Camera.AllCameras);
        tagged.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.DoesNotContain(tagged, Camera.AllCameras);
        tagged.Enabled = true;
        var other = new World(2);
        // The tagged camera is enabled again by now, so only the change of world can explain the
        // null.
        World.Current = other;
        Assert.Null(Camera.Main);
        World.Current = world;
    }

    [Fact]
    public void ProjectionMapsTheClipPlanesToTheDepthRange()
    {
        Matrix4x4 p = Camera.PerspectiveProjection(60f, 0.5625f, 0.3f, 100f);
        Vector4 near = Vector4.Transform(new Vector4(0, 0, 0.3f, 1), p);
        Vector4 far = Vector4.Transform(new Vector4(0, 0, 100f, 1), p);
        // Clip depth runs from -1 to 1 after the division by W, unlike the 0 to 1 of Matrix4x4's
        // own projection builders.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
        Matrix4x4 o = Camera.OrthographicProjection(5f, 1f, 0.3f, 100f);
        // The orthographic result is read without dividing by W, and a half height of 5 puts y = 5
        // at clip Y = 1.
        Assert.Equal(-1f, Vector4.Transform(new Vector4(0, 0, 0.3f, 1), o).Z, 4);
        Assert.Equal(1f, Vector4.Transform(new Vector4(5, 5, 100f, 1), o).Y, 4);
    }
}
