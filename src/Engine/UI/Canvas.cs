using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// The root of a UI tree, or a nested canvas inside one. A root canvas covers the screen (or its UI
/// camera's viewport) and draws at its <see cref="SortOrder"/>; overlay canvases draw over camera
/// canvases. A nested canvas draws inline with its parent canvas unless <see cref="OverrideSorting"/>
/// is set, in which case it draws at its own sort order among all canvases. Canvases of higher
/// sort order draw later (on top) and are hit first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }
    public bool OverrideSorting { get; set; }
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The UI camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the UI camera at which a camera canvas is placed in the world.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest canvas above this one, or null.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Pixels per canvas unit of the root canvas (from its scaler; 1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            Canvas root = RootCanvas;
            UiRect area = root.ScreenArea();
            return root.ComputeScale(area);
        }
    }

    /// <summary>Whether this canvas draws at its own sort order (a root, or a nested one that overrides).</summary>
    public bool SortsOnItsOwn => OverrideSorting || IsRootCanvas;

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnActivate() => UiSystem.Install(World).Register(this);

    protected override void OnDeactivate() => World.GetSystem<UiSystem>()?.Unregister(this);

    /// <summary>The pixel area a root canvas covers.</summary>
    internal UiRect ScreenArea()
    {
        if (RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { IsDestroyed: false } cam)
        {
            var r = cam.PixelRect;
            return new UiRect(r.X, r.Y, r.Width, r.Height);
        }
        Screen s = World.Screen;
        return new UiRect(0f, 0f, MathF.Max(1f, s.Width), MathF.Max(1f, s.Height));
    }

    internal float ComputeScale(UiRect area)
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        if (scaler is null || !scaler.Enabled) return 1f;
        scaler.UpdateScale(area.Size);
        return scaler.ScaleFactor > 0f ? scaler.ScaleFactor : 1f;
    }

    /// <summary>The frame of a root canvas: the screen area in canvas units, centred on its pivot.</summary>
    internal UiFrame ComputeRootFrame()
    {
        UiRect area = ScreenArea();
        float scale = ComputeScale(area);
        Vector2 size = area.Size / scale;
        return new UiFrame(new UiRect(-size * 0.5f, size), area.Center, new Vector2(scale, scale));
    }

    /// <summary>Places a root canvas's transform so that its children's world positions match the picture.</summary>
    internal void PlaceRootTransform(in UiFrame frame)
    {
        Vector3 position;
        Quaternion rotation = Quaternion.Identity;
        float worldScale = frame.Scale.X;
        if (RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { IsDestroyed: false } cam)
        {
            var r = cam.PixelRect;
            float d = PlaneDistance;
            float worldPerPixel = cam.Orthographic
                ? 2f * cam.OrthographicSize / r.Height
                : 2f * d * MathF.Tan(cam.FieldOfView * MathEx.Deg2Rad * 0.5f) / r.Height;
            position = cam.ScreenToWorldPoint(new Vector3(frame.Origin.X, frame.Origin.Y, d));
            rotation = cam.Transform.Rotation;
            worldScale *= worldPerPixel;
        }
        else
        {
            position = new Vector3(frame.Origin.X, frame.Origin.Y, 0f);
        }

        Transform t = Transform;
        if (Vector3.DistanceSquared(t.Position, position) > 1e-8f) t.Position = position;
        if (!NearlyEqual(t.Rotation, rotation)) t.Rotation = rotation;
        Vector3 parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(worldScale, parentScale.X), Div(worldScale, parentScale.Y), Div(worldScale, parentScale.Z));
        if (Vector3.DistanceSquared(t.LocalScale, local) > 1e-12f) t.LocalScale = local;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static bool NearlyEqual(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;
}
