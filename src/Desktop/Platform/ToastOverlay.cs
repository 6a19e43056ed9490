/*
 * Does nothing without a current message; otherwise it measures the text first, because the
 * bubble's width comes from the first laid-out row, then draws the bubble and the text over it.
 */
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>Draws the current toast as a dark rounded bubble with white text near the bottom of the window, fading out at the end.</summary>
internal static class ToastOverlay
{
    private static readonly TextLayout s_layout = new();

    public static void Draw(UiRenderer ui, DesktopToasts toasts, int screenWidth, int screenHeight)
    {
        string? text = toasts.Current;
        if (text is null) return;
        float px = MathF.Max(14f, MathF.Round(screenHeight / 40f));
        ui.LayOut(s_layout, text, px);
        float progress = toasts.Progress;
        // Opaque for 85% of the time, then linear to zero: progress 0.925 gives 0.5, so a 2 s
        // toast fades over its last 0.3 s.
        float alpha = progress > 0.85f ? (1f - progress) / 0.15f : 1f;
        float padX = px, padY = px * 0.5f;
        float w = MathF.Min(s_layout.Lines[0].Width + 2 * padX, screenWidth - 16f);
        float h = px * 1.3f + 2 * padY;
        float x = (screenWidth - w) * 0.5f;
        float y = screenHeight * 0.93f - h * 0.5f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.5f, 8, new Raylib_cs.Color(20, 20, 20, (int)(215 * alpha)));
        // The bubble stops 8 pixels short of each side, so a longer row is clipped at its edge.
        Raylib.BeginScissorMode((int)x, (int)y, (int)w, (int)h);
        ui.DrawRows(s_layout, x + padX, y + padY, px, 1, new Raylib_cs.Color(255, 255, 255, (int)(255 * alpha)));
        Raylib.EndScissorMode();
        ui.UpdateAtlases();
    }
}
