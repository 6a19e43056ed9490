using KTGF.Engine;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// The developer panel drawn over everything while the debugger window is switched on: the frame
/// rate and the last log lines, in the UI font (so Chinese messages show too). Call it after the
/// UI renderer, before EndDrawing.
/// </summary>
public static class DebugOverlay
{
    private const int MaxLines = 10;
    private const float Pad = 8f;
    private static int s_shownFps = -1;
    private static string s_fpsText = "";

    /// <summary>Draws the panel when <paramref name="active"/>; <paramref name="logLines"/> oldest first, the last ones shown.</summary>
    public static void Draw(UiRenderer ui, bool active, float frameRate, IReadOnlyList<string> logLines, int screenWidth, int screenHeight)
    {
        if (!active) return;
        float px = MathF.Max(12f, MathF.Round(screenHeight / 60f));
        int shown = Math.Min(MaxLines, logLines.Count);
        float lineHeight = px * 1.2f;
        float width = MathF.Min(screenWidth - 2 * Pad, MathF.Max(320f, screenWidth * 0.9f));
        float height = Pad * 2 + lineHeight * (1 + shown);

        int fps = (int)MathF.Round(frameRate);
        if (fps != s_shownFps)
        {
            s_shownFps = fps;
            s_fpsText = "FPS " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        Raylib.DrawRectangle((int)Pad, (int)Pad, (int)width, (int)height, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.BeginScissorMode((int)Pad, (int)Pad, (int)width, (int)height);
        float x = Pad * 2, y = Pad * 2;
        ui.DrawLine(s_fpsText, x, y, px, new Raylib_cs.Color(120, 255, 120, 255));
        for (int i = logLines.Count - shown; i < logLines.Count; i++)
        {
            y += lineHeight;
            ui.DrawLine(logLines[i], x, y, px, new Raylib_cs.Color(235, 235, 235, 255));
        }
        Raylib.EndScissorMode();
        ui.UpdateAtlases();
    }
}
