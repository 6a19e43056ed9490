namespace KTGF.Engine;

/// <summary>One graphic to draw, in drawing order, with what the canvas tree adds to it.</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, UiFrame frame, float groupAlpha, Color tint, bool hitTestable, Canvas canvas)
    {
        Graphic = graphic;
        Frame = frame;
        GroupAlpha = groupAlpha;
        Tint = tint;
        HitTestable = hitTestable;
        Canvas = canvas;
    }

    public Graphic Graphic { get; }

    /// <summary>The graphic's resolved rect and its mapping to screen pixels.</summary>
    public UiFrame Frame { get; }

    /// <summary>Product of the canvas groups' alphas above the graphic.</summary>
    public float GroupAlpha { get; }

    /// <summary>A button state tint (white when none).</summary>
    public Color Tint { get; }

    /// <summary>Whether the graphic catches touches (raycast target on an interactable, blocking, hit-testable canvas).</summary>
    public bool HitTestable { get; }

    /// <summary>The canvas whose pass draws it (a root, or a nested canvas that sorts on its own).</summary>
    public Canvas Canvas { get; }

    /// <summary>Colour to draw with: the graphic's colour times the tint, alpha times the groups' alpha.</summary>
    public Color FinalColor
    {
        get
        {
            Color c = Graphic.Color * Tint;
            c.A *= GroupAlpha;
            return c;
        }
    }
}
