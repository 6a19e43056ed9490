using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// A resolved rect transform: its rectangle in its own space (relative to its pivot) and the mapping
/// of that space to screen pixels, screen = <see cref="Origin"/> + <see cref="Scale"/> × local.
/// Rotation of UI objects is not modelled.
/// </summary>
public readonly struct UiFrame
{
    public UiFrame(UiRect local, Vector2 origin, Vector2 scale)
    {
        Local = local;
        Origin = origin;
        Scale = scale;
    }

    public UiRect Local { get; }
    public Vector2 Origin { get; }
    public Vector2 Scale { get; }

    public Vector2 LocalToScreen(Vector2 local) => Origin + Scale * local;

    /// <summary>The rectangle in screen pixels (origin bottom-left), normalised for mirrored scales.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Vector2 a = LocalToScreen(Local.Min), b = LocalToScreen(Local.Max);
            return UiRect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }
}
