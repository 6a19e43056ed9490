using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// Sets the scale factor of its root canvas. With <see cref="UiScaleMode.ScaleWithScreenSize"/> the
/// factor blends, in log space, the width ratio and the height ratio of the screen to the
/// reference resolution by <see cref="MatchWidthOrHeight"/> (0 fits the width, 1 the height).
/// Subclasses may override <see cref="HandleScaleWithScreenSize"/>, e.g. to choose the match first.
/// </summary>
public class CanvasScaler : Behaviour
{
    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor used by <see cref="UiScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Pixels per canvas unit, as last computed.</summary>
    public float ScaleFactor { get; protected set; } = 1f;

    /// <summary>The pixel size of the area being scaled, as last given.</summary>
    protected Vector2 ScreenSize { get; private set; }

    /// <summary>Recomputes <see cref="ScaleFactor"/> for a screen area of <paramref name="screenSize"/> pixels.</summary>
    public void UpdateScale(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        if (ScaleMode == UiScaleMode.ConstantPixelSize) ScaleFactor = ConstantScaleFactor;
        else HandleScaleWithScreenSize();
    }

    protected virtual void HandleScaleWithScreenSize()
    {
        Vector2 reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || ScreenSize.X <= 0f || ScreenSize.Y <= 0f)
        {
            ScaleFactor = 1f;
            return;
        }
        float logWidth = MathF.Log2(ScreenSize.X / reference.X);
        float logHeight = MathF.Log2(ScreenSize.Y / reference.Y);
        float blended = MathEx.Lerp(logWidth, logHeight, MathEx.Clamp01(MatchWidthOrHeight));
        ScaleFactor = MathF.Pow(2f, blended);
    }
}
