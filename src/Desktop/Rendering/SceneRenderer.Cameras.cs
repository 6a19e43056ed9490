using KTGF.Engine;
using Raylib_cs;
using EColor = KTGF.Engine.Color;

namespace KTGF.Desktop;

// Cameras: which ones draw this frame, in what order, and how each clears its rect.
public sealed partial class SceneRenderer
{
    private readonly List<Camera> _cameras = new();

    private void CollectCameras(World world)
    {
        _cameras.Clear();
        IReadOnlyList<Camera> all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
        {
            Camera cam = all[i];
            if (cam.World != world || !cam.IsActiveAndEnabled) continue;
            // Insertion keeps equal depths in the order the cameras came on.
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > cam.Depth) at--;
            _cameras.Insert(at, cam);
        }
    }

    /// <summary>The last camera that clears the whole screen with a colour or the sky: nothing drawn before it stays.</summary>
    private int FirstVisibleCamera()
    {
        for (int c = _cameras.Count - 1; c > 0; c--)
            if (ClearsWholeScreen(_cameras[c])) return c;
        return 0;
    }

    private static bool ClearsWholeScreen(Camera cam)
    {
        if (cam.ClearFlags is not (CameraClearFlags.Sky or CameraClearFlags.SolidColor)) return false;
        ViewportRect v = cam.Viewport;
        return v.X <= 0f && v.Y <= 0f && v.X + v.Width >= 1f && v.Y + v.Height >= 1f;
    }

    /// <summary>Clears the camera's rect; true when the sky's gradient is still to be drawn.</summary>
    private static bool Clear(Camera cam, int px, int py, int pw, int ph)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Nothing:
                return false;
            case CameraClearFlags.DepthOnly:
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(px, py, pw, ph);
                GlDepth.Clear();
                Rlgl.DisableScissorTest();
                return false;
        }
        EColor clear = cam.ClearFlags == CameraClearFlags.Sky ? cam.SkyBottomColor : cam.ClearColor;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, py, pw, ph);
        Rlgl.ClearColor(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), ToByte(clear.A));
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        return cam.ClearFlags == CameraClearFlags.Sky;
    }
}
