using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The game's canvas scaler: the one place the UI's size is decided (<see cref="ScaleFor"/>). The UI grows
/// with the window's shorter side, so the HUD and the forms read the same on a phone-shaped window and a
/// wide monitor, and the forms keep their designed shape as panels inside the canvas (see
/// <see cref="UGuiForm"/>).
/// </summary>
public class KTCanvasScaler : CanvasScaler
{
    /// <summary>
    /// Canvas units a landscape window's shorter side holds, over the reference's shorter side: a third
    /// more, so on a wide screen the panels leave the sea room, and a 1280 × 720 window still shows the UI
    /// as large as a 540 × 960 one does.
    /// </summary>
    public const float LandscapeRoom = 4f / 3f;

    /// <summary>
    /// The shorter side of the window whose UI size is the smallest a larger window gets: 540 × 960's. A wide
    /// window only 540 to 720 px high keeps that size rather than the smaller one its share would give.
    /// </summary>
    public const float FloorShortSide = 540f;

    /// <summary>
    /// The player's own UI size (1 = as designed), limited to the range "Setting.UiScale" declares (0.75–1.5);
    /// it multiplies every canvas's scale.
    /// </summary>
    public static float UserScale
    {
        get => Run.UserScale;
        set => Run.UserScale = float.IsFinite(value) ? Math.Clamp(value, GameSettings.UiScale.Min, GameSettings.UiScale.Max) : 1f;
    }

    /// <summary>
    /// Pixels per canvas unit for a screen: its shorter side over the reference's shorter side (1080 units
    /// for the 1080 × 1920 portrait design), with the units that side holds growing from the reference's at
    /// portrait 9:16 to <see cref="LandscapeRoom"/> times as many at landscape 16:9 (linearly in the
    /// aspect ratio, and no further either way); never below the size at 540 × 960 (<see cref="FloorShortSide"/>)
    /// while the shorter side has that much room; then times <see cref="UserScale"/>. Forms that would not fit
    /// at this size shrink on their own (their panels fit their canvas).
    /// </summary>
    public static float ScaleFor(float width, float height, Vector2 reference)
    {
        if (width <= 0f || height <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float refShort = MathF.Min(reference.X, reference.Y), refLong = MathF.Max(reference.X, reference.Y);
        float portrait = refShort / refLong, landscape = refLong / refShort;
        float t = MathEx.Clamp01((width / height - portrait) / (landscape - portrait));
        float units = refShort * MathEx.Lerp(1f, LandscapeRoom, t);
        float shortSide = MathF.Min(width, height);
        float floor = MathF.Min(shortSide, FloorShortSide) / refShort;
        return MathF.Max(shortSide / units, floor) * Run.UserScale;
    }

    /// <summary>The player's UI scale ("Setting.UiScale") takes effect from the frame after it is stored.</summary>
    protected override void OnFrame() => UserScale = GameSettings.UiScale.Get(GameSettings.Store);

    protected override void HandleScaleWithScreenSize() => ScaleFactor = ScaleFor(ScreenSize.X, ScreenSize.Y, ReferenceResolution);

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public float UserScale = 1f;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
