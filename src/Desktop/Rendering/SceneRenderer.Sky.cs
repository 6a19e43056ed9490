using System.Numerics;
using KTGF.Engine;
using Raylib_cs;
using EColor = KTGF.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace KTGF.Desktop;

// The sky: a gradient down to the horizon, drawn where the scene leaves the camera's rect empty.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// The sky's gradient: a screen-space rectangle down to the horizon that the viewport squeezes into
    /// the camera's rect; the sky fades to its horizon colour there, the colour the distance fog gives the
    /// sea. Behind the scene it goes after the opaque pass at the far plane with the depth test on, so it
    /// fills only the pixels nothing covers (under software GL those the sea covers are not shaded twice);
    /// the transparent pass then blends over both.
    /// </summary>
    private static void DrawSky(Camera cam, int screenW, int screenH, bool behindScene)
    {
        int horizon = HorizonRow(cam, screenH);
        if (horizon <= 0) return;
        RlColor top = ToRl(cam.SkyTopColor), bottom = ToRl(cam.SkyBottomColor);
        if (!behindScene)
        {
            Raylib.DrawRectangleGradientV(0, 0, screenW, horizon, top, bottom);
            Rlgl.DrawRenderBatchActive();
            return;
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // The 2D projection maps z = −1 to the far plane (depth 1), which passes only where the clear left it.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(0, 0, -1);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(0, horizon, -1);
        Rlgl.Vertex3f(screenW, horizon, -1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(screenW, 0, -1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The screen row (from the top) of the horizon of a camera without roll, clamped to the screen.</summary>
    private static int HorizonRow(Camera cam, int screenH)
    {
        if (cam.Orthographic) return screenH;
        Vector3 f = cam.Transform.Forward;
        float flat = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        if (flat < 1e-4f) return f.Y > 0f ? screenH : 0;
        // Height of the horizon above the picture's centre, in halves of the picture.
        float up = (-f.Y / flat) / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        return Math.Clamp((int)MathF.Ceiling(screenH * 0.5f * (1f - up)), 0, screenH);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    private static RlColor ToRl(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
