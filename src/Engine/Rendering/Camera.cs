using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// Looks along its transform's forward (+z) and says how the world maps to the screen. Matrices are
/// for the engine's left-handed world in the row-vector convention (<c>clip = Vector4.Transform(p,
/// View * Projection)</c>); clip space is OpenGL's (depth -1 at the near plane, 1 at the far plane).
/// Screen points are pixels with the origin at the bottom-left. Cameras draw in <see cref="Depth"/> order.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Draw order: lower depths draw first.</summary>
    public float Depth { get; set; }

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public Color SkyTopColor { get; set; } = new(0.36f, 0.62f, 0.9f, 1f);
    public Color SkyBottomColor { get; set; } = new(0.78f, 0.9f, 0.98f, 1f);

    /// <summary>
    /// Distance fog toward <see cref="SkyBottomColor"/> (the sky's colour at the horizon): surfaces
    /// nearer than <see cref="FogStart"/> are clear, those beyond <see cref="FogEnd"/> take the horizon
    /// colour, so the sea meets the sky without a seam. No fog while the end is not beyond the start.
    /// </summary>
    public float FogStart { get; set; }

    /// <inheritdoc cref="FogStart"/>
    public float FogEnd { get; set; }

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Layers drawn, one bit per <see cref="SceneObject.Layer"/>; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The current world's enabled cameras on active objects, in the order they came on.</summary>
    public static IReadOnlyList<Camera> AllCameras => World.Current?.Cameras ?? (IReadOnlyList<Camera>)Array.Empty<Camera>();

    /// <summary>The first enabled camera tagged "MainCamera" of the current world, or null.</summary>
    public static Camera? Main
    {
        get
        {
            World? current = World.Current;
            if (current is null) return null;
            List<Camera> all = current.Cameras;
            for (int i = 0; i < all.Count; i++)
            {
                Camera c = all[i];
                if (c.SceneObject.Tag == MainCameraTag) return c;
            }
            return null;
        }
    }

    /// <summary>The viewport in pixels of the world's screen (origin bottom-left).</summary>
    public (float X, float Y, float Width, float Height) PixelRect
    {
        get
        {
            Screen s = World.Screen;
            ViewportRect v = Viewport;
            return (v.X * s.Width, v.Y * s.Height, MathF.Max(1f, v.Width * s.Width), MathF.Max(1f, v.Height * s.Height));
        }
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get { var r = PixelRect; return r.Width / r.Height; }
    }

    /// <summary>World to camera space: x right, y up, z forward; scale of the transform is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 camToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(camToWorld, out Matrix4x4 view) ? view : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? OrthographicProjection(OrthographicSize, Aspect, NearClip, FarClip)
        : PerspectiveProjection(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>Left-handed perspective projection: camera-space +z maps into the screen.</summary>
    public static Matrix4x4 PerspectiveProjection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathEx.Deg2Rad * 0.5f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>Left-handed orthographic projection with <paramref name="size"/> as half the height.</summary>
    public static Matrix4x4 OrthographicProjection(float size, float aspect, float near, float far)
    {
        float range = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    /// <summary>
    /// Pixel position of a world point (origin bottom-left); z is its distance in front of the camera
    /// along the view direction (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world, ViewMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        var r = PixelRect;
        float sx = r.X + (clip.X / w * 0.5f + 0.5f) * r.Width;
        float sy = r.Y + (clip.Y / w * 0.5f + 0.5f) * r.Height;
        return new Vector3(sx, sy, view.Z);
    }

    /// <summary>Viewport position in 0..1 of a world point; z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 s = WorldToScreenPoint(world);
        var r = PixelRect;
        return new Vector3((s.X - r.X) / r.Width, (s.Y - r.Y) / r.Height, s.Z);
    }

    /// <summary>The ray from the near plane through a pixel (origin bottom-left) into the world.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = (screen.X - r.X) / r.Width * 2f - 1f;
        float ny = (screen.Y - r.Y) / r.Height * 2f - 1f;
        Quaternion rot = Transform.Rotation;
        Vector3 pos = Transform.Position;
        if (Orthographic)
        {
            float halfH = OrthographicSize, halfW = halfH * Aspect;
            Vector3 local = new(nx * halfW, ny * halfH, NearClip);
            return new Ray(pos + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        Vector3 dir = new(nx * t * Aspect, ny * t, 1f);
        Vector3 worldDir = Vector3.Transform(dir, rot);
        return new Ray(pos + worldDir * NearClip, worldDir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>World point at a pixel and a distance in front of the camera; the inverse of <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        float nx = (screen.X - r.X) / r.Width * 2f - 1f;
        float ny = (screen.Y - r.Y) / r.Height * 2f - 1f;
        Vector3 local = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, screen.Z)
            : new Vector3(nx * MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f) * Aspect * screen.Z,
                          ny * MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f) * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => layer is < 0 or > 31 || (CullingMask & (1 << layer)) != 0;

    protected override void OnActivate() => World.Cameras.Add(this);
    protected override void OnDeactivate() => World.Cameras.Remove(this);
}
