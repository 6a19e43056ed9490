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

    // The open forms' panels, gathered at each draw without garbage.
    private static readonly KTGF.Engine.UiRect[] s_panels = new KTGF.Engine.UiRect[8];

    private static float ClearOfPanels(float y, float x, float w, float h, int screenHeight)
    {
        int n = Math.Min(UGuiForm.OpenPanelCount, s_panels.Length);
        for (int i = 0; i < n; i++) s_panels[i] = UGuiForm.OpenPanelRect(i);
        return ClearOf(s_panels.AsSpan(0, n), y, x, w, h, screenHeight);
    }

    /// <summary>
    /// The top edge (pixels from the top) nearest <paramref name="y"/> at which the bubble overlaps none of
    /// <paramref name="panels"/> (screen rects, origin bottom-left): just above a panel it would cover, or
    /// just below it when there is no room above, else at the window's top over the panel's title.
    /// </summary>
    internal static float ClearOf(ReadOnlySpan<KTGF.Engine.UiRect> panels, float y, float x, float w, float h, int screenHeight)
    {
        float margin = MathF.Max(8f, h * 0.25f);
        foreach (KTGF.Engine.UiRect r in panels)
        {
            if (r.Width <= 0f || r.Height <= 0f) continue;
            float top = screenHeight - (r.Y + r.Height), bottom = screenHeight - r.Y;
            bool overlaps = y < bottom && y + h > top && x < r.X + r.Width && x + w > r.X;
            if (!overlaps) continue;
            float above = top - margin - h;
            if (above >= screenHeight * 0.08f) y = above;
            else if (bottom + margin + h <= screenHeight - 4f) y = bottom + margin;
            // No room either side: over the panel's top edge (its title), never over the rows further down.
            else y = MathF.Max(4f, above);
        }
        return y;
    }
}
