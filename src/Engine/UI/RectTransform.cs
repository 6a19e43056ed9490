using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. The anchors are fractions of the
/// parent's rectangle; the pivot is a fraction of this one. The pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point (the anchors' rectangle sampled at
/// the pivot), and the size is the anchors' span plus <see cref="SizeDelta"/>. Layout resolves from
/// the root canvas down: a root canvas covers the screen (or its UI camera's viewport) in canvas
/// units, which are pixels divided by the canvas scale factor. The layout pass also writes the
/// object's <see cref="Transform"/> (pivot position, and for root canvases the screen placement), so
/// world positions of UI objects project through the UI camera to where they are drawn.
/// The object's local scale scales its rect and its children around its pivot; rotation is not modelled.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// The largest size along each axis, 0 for none: a rect stretched wider (or taller) than this keeps this
    /// size, placed by its pivot inside the anchors' span, so a layout made for one screen shape is not pulled
    /// apart on a wider one.
    /// </summary>
    public Vector2 MaxSize { get; set; }

    /// <summary>
    /// Shrinks the rect, with its children, uniformly around its pivot when it would reach past its parent's
    /// rectangle, so nothing of it is cut off on a screen too small for its size.
    /// </summary>
    public bool FitInParent { get; set; }

    /// <summary>The rectangle in this object's own space, relative to its pivot (so its size is <see cref="Size"/>).</summary>
    public UiRect Rect => Resolve().Local;

    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle in the parent's space (relative to the parent's pivot).</summary>
    public UiRect RectInParent
    {
        get
        {
            if (ResolveRootFrame(out _)) return Rect;
            UiFrame parent = ResolveParent();
            Compute(parent.Local, out UiRect local, out Vector2 pivotPos);
            return new UiRect(pivotPos + local.Min, local.Size);
        }
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left, y up).</summary>
    public UiRect ScreenRect => Resolve().ScreenRect;

    /// <summary>Screen position of the pivot.</summary>
    public Vector2 ScreenPivot => Resolve().Origin;

    /// <summary>Fills four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        UiFrame f = Resolve();
        UiRect r = f.Local;
        corners[0] = f.LocalToScreen(new Vector2(r.XMin, r.YMin));
        corners[1] = f.LocalToScreen(new Vector2(r.XMin, r.YMax));
        corners[2] = f.LocalToScreen(new Vector2(r.XMax, r.YMax));
        corners[3] = f.LocalToScreen(new Vector2(r.XMax, r.YMin));
    }

    /// <summary>The nearest rect transform up the hierarchy, or null.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<RectTransform>() is { } rt) return rt;
            return null;
        }
    }

    /// <summary>Stretches over the whole parent: anchors (0,0)–(1,1), no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Makes the size along one axis (0 x, 1 y) exactly <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        UiRect parent = ParentRect?.Rect ?? default;
        Vector2 d = SizeDelta;
        if (axis == 0) d.X = size - parent.Width * (AnchorMax.X - AnchorMin.X);
        else d.Y = size - parent.Height * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Converts a screen point to a point of this rect's own space (relative to its pivot).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        UiFrame f = Resolve();
        if (f.Scale.X == 0f || f.Scale.Y == 0f) { localPoint = Vector2.Zero; return false; }
        localPoint = (screenPoint - f.Origin) / f.Scale;
        return true;
    }

    /// <summary>The frame found by the UI system's last layout pass.</summary>
    internal UiFrame LayoutFrame;

    // ---- layout math ----

    /// <summary>Places this rect in a parent rectangle (parent-space, relative to the parent's pivot).</summary>
    internal void Compute(in UiRect parent, out UiRect local, out Vector2 pivotPos)
    {
        Vector2 aMin = parent.Min + AnchorMin * parent.Size;
        Vector2 aMax = parent.Min + AnchorMax * parent.Size;
        Vector2 size = aMax - aMin + SizeDelta;
        Vector2 max = MaxSize;
        if (max.X > 0f && size.X > max.X) size.X = max.X;
        if (max.Y > 0f && size.Y > max.Y) size.Y = max.Y;
        pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        local = new UiRect(-Pivot * size, size);
    }

    /// <summary>The resolved frame of a child of a parent frame.</summary>
    internal UiFrame ComputeFrame(in UiFrame parent, out Vector2 pivotPos)
    {
        Compute(parent.Local, out UiRect local, out pivotPos);
        Vector3 s = Transform.LocalScale;
        float fit = FitInParent ? FitFactor(parent.Local, local, pivotPos) : 1f;
        return new UiFrame(local, parent.LocalToScreen(pivotPos), parent.Scale * new Vector2(s.X, s.Y) * fit);
    }

    /// <summary>The largest factor up to 1 that keeps <paramref name="local"/>, scaled around its pivot, inside the parent.</summary>
    internal static float FitFactor(in UiRect parent, in UiRect local, Vector2 pivotPos)
    {
        float f = 1f;
        f = Limit(f, pivotPos.X - parent.XMin, -local.XMin);
        f = Limit(f, parent.XMax - pivotPos.X, local.XMax);
        f = Limit(f, pivotPos.Y - parent.YMin, -local.YMin);
        f = Limit(f, parent.YMax - pivotPos.Y, local.YMax);
        return f;

        // A side whose pivot lies outside the parent cannot be brought in by shrinking: it sets no limit.
        static float Limit(float f, float room, float reach) => reach > 0f && room > 0f && room < reach * f ? room / reach : f;
    }

    /// <summary>Resolves this rect on demand by walking up to its root canvas.</summary>
    public UiFrame Resolve()
    {
        if (ResolveRootFrame(out UiFrame root)) return root;
        return ComputeFrame(ResolveParent(), out _);
    }

    private UiFrame ResolveParent() =>
        ParentRect is { } p ? p.Resolve() : new UiFrame(default, Vector2.Zero, Vector2.One);

    private bool ResolveRootFrame(out UiFrame frame)
    {
        Canvas? canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            frame = canvas.ComputeRootFrame();
            return true;
        }
        frame = default;
        return false;
    }
}
