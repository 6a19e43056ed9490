using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// A canvas scaler that fits the whole reference area on screen: it matches the width or the height,
/// whichever is tighter; but it never makes the UI smaller than it is in a 540 × 960 window scaled to
/// the screen's height, so the HUD and forms stay readable in narrow windows (their anchored layout
/// then spreads over a narrower canvas). The player's UI scale multiplies the result, as far as the
/// HUD's top row still fits across; forms larger than the window shrink themselves (<see cref="ScreenFit"/>).
/// </summary>
public class KTCanvasScaler : CanvasScaler
{
    /// <summary>The window whose UI size, at the same height, is the smallest allowed.</summary>
    public static readonly Vector2 FloorWindow = new(540f, 960f);

    /// <summary>Canvas units the HUD's top row needs across (the money board and the deck bar side by side).</summary>
    public const float HudWidth = 1000f;

    // Read once a frame: the factor is asked for by every rect that resolves.
    private float _uiScale = 1f;

    /// <summary>The player's multiplier as this scaler last read it.</summary>
    public float UiScale => _uiScale;

    protected override void OnCreate() => ReadUiScale();

    protected override void OnFrame() => ReadUiScale();

    private void ReadUiScale() => _uiScale = GameSettings.UiScale.Get(GameSettings.Store);

    protected override void HandleScaleWithScreenSize()
    {
        Screen screen = World.Screen;
        MatchWidthOrHeight = screen.Width / ReferenceResolution.X < screen.Height / ReferenceResolution.Y ? 0f : 1f;
        base.HandleScaleWithScreenSize();
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return;
        float atFloorWindow = MathF.Min(FloorWindow.X / ReferenceResolution.X, FloorWindow.Y / ReferenceResolution.Y);
        float floor = atFloorWindow * screen.Height / FloorWindow.Y;
        if (ScaleFactor < floor) ScaleFactor = floor;
        ApplyUiScale(screen.Width);
    }

    /// <summary>The player's UI scale on the fitted factor; growth stops where the HUD's top row would no longer fit across.</summary>
    private void ApplyUiScale(float screenWidth)
    {
        float fitted = ScaleFactor;
        float scaled = fitted * _uiScale;
        if (_uiScale > 1f) scaled = MathF.Max(fitted, MathF.Min(scaled, screenWidth / HudWidth));
        ScaleFactor = scaled;
    }
}
