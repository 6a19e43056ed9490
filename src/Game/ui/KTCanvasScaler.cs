using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// A canvas scaler that fits the whole reference area on screen: it matches the width or the height,
/// whichever is tighter; but it never makes the UI smaller than it is in a 540 × 960 window scaled to
/// the screen's height, so the HUD and forms stay readable in narrow windows (their anchored layout
/// then spreads over a narrower canvas).
/// </summary>
public class KTCanvasScaler : CanvasScaler
{
    /// <summary>The window whose UI size, at the same height, is the smallest allowed.</summary>
    public static readonly Vector2 FloorWindow = new(540f, 960f);

    protected override void HandleScaleWithScreenSize()
    {
        Screen screen = World.Screen;
        MatchWidthOrHeight = screen.Width / ReferenceResolution.X < screen.Height / ReferenceResolution.Y ? 0f : 1f;
        base.HandleScaleWithScreenSize();
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return;
        float atFloorWindow = MathF.Min(FloorWindow.X / ReferenceResolution.X, FloorWindow.Y / ReferenceResolution.Y);
        float floor = atFloorWindow * screen.Height / FloorWindow.Y;
        if (ScaleFactor < floor) ScaleFactor = floor;
    }
}
