using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Keeps a form's panel inside the window: when the UI scale (or a small window) makes it larger than the
/// screen less a margin, the panel shrinks about its pivot until it fits; otherwise it keeps its size.
/// Its form fits it in each of its updates, so the frame is drawn and hit-tested at the fitted size
/// (and a form's panel adds no handler to the world's frame).
/// </summary>
public sealed class ScreenFit : Behaviour
{
    /// <summary>Pixels kept free on each side.</summary>
    public float Margin { get; set; } = 8f;

    /// <summary>The panel's scale as last fitted (1 when it fits as it is).</summary>
    public float Fitted { get; private set; } = 1f;

    public void Fit()
    {
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect is null) return;
        Screen screen = World.Screen;
        Vector2 size = rect.ScreenRect.Size / MathF.Max(1e-4f, Fitted);
        float room = MathF.Min((screen.Width - 2f * Margin) / MathF.Max(1f, size.X), (screen.Height - 2f * Margin) / MathF.Max(1f, size.Y));
        float fit = MathF.Min(1f, MathF.Max(0.05f, room));
        if (MathF.Abs(fit - Fitted) < 1e-4f) return;
        Fitted = fit;
        Transform.LocalScale = new Vector3(fit, fit, 1f);
    }
}
