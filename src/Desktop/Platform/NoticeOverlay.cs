using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>Draws the lasting notice (progress that can not be saved) as a dark red band under the top edge, for as long as it holds.</summary>
internal static class NoticeOverlay
{
    private static readonly TextLayout s_layout = new();

    public static void Draw(UiRenderer ui, string? text, int screenWidth, int screenHeight)
    {
        if (text is null) return;
        float px = MathF.Max(13f, MathF.Round(screenHeight / 46f));
        ui.LayOut(s_layout, text, px);
        float padX = px * 0.8f, padY = px * 0.4f;
        float w = MathF.Min(s_layout.Lines[0].Width + 2 * padX, screenWidth - 12f);
        float h = px * 1.3f + 2 * padY;
        float x = (screenWidth - w) * 0.5f;
        float y = screenHeight * 0.16f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.4f, 8, new Color(120, 16, 16, 225));
        Raylib.BeginScissorMode((int)x, (int)y, (int)w, (int)h);
        ui.DrawRows(s_layout, x + padX, y + padY, px, 1, new Color(255, 255, 255, 255));
        Raylib.EndScissorMode();
        ui.UpdateAtlases();
    }
}
