using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// Draws the current toast as a dark rounded bubble with white text near the bottom of the window, fading
/// out at the end. Over an open form's panel it moves above the panel (or below it when there is no room
/// above), so it never covers the row it speaks of.
/// </summary>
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
        float alpha = progress > 0.85f ? (1f - progress) / 0.15f : 1f;
        float padX = px, padY = px * 0.5f;
        float w = MathF.Min(s_layout.Lines[0].Width + 2 * padX, screenWidth - 16f);
        float h = px * 1.3f + 2 * padY;
        float x = (screenWidth - w) * 0.5f;
        float y = ClearOfPanels(screenHeight * 0.93f - h * 0.5f, x, w, h, screenHeight);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.5f, 8, new Raylib_cs.Color(20, 20, 20, (int)(215 * alpha)));
        Raylib.BeginScissorMode((int)x, (int)y, (int)w, (int)h);
        ui.DrawRows(s_layout, x + padX, y + padY, px, 1, new Raylib_cs.Color(255, 255, 255, (int)(255 * alpha)));
        Raylib.EndScissorMode();
        ui.UpdateAtlases();
    }

    /// <summary>The top edge (pixels from the top) nearest <paramref name="y"/> at which the bubble overlaps no open form's panel.</summary>
    internal static float ClearOfPanels(float y, float x, float w, float h, int screenHeight)
    {
        float margin = MathF.Max(8f, h * 0.25f);
        for (int i = 0; i < UGuiForm.OpenPanelCount; i++)
        {
            KTGF.Engine.UiRect r = UGuiForm.OpenPanelRect(i);
            if (r.Width <= 0f || r.Height <= 0f) continue;
            // The panel's rect has its origin at the bottom left; the bubble's at the top left.
            float top = screenHeight - (r.Y + r.Height), bottom = screenHeight - r.Y;
            bool overlaps = y < bottom && y + h > top && x < r.X + r.Width && x + w > r.X;
            if (!overlaps) continue;
            float above = top - margin - h;
            y = above >= screenHeight * 0.08f ? above : MathF.Min(bottom + margin, screenHeight - h - 4f);
        }
        return y;
    }
}
