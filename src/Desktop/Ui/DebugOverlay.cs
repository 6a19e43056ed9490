using KTGF.Engine;
using KTGF.Framework;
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
    private const int MaxRowsPerLine = 3;
    private const float Pad = 8f;
    private static int s_shownFps = -1;
    private static string s_fpsText = "";
    private static readonly TextLayout s_fpsLayout = new();
    private static readonly List<string> s_lines = new();
    private static readonly List<string> s_sources = new();
    private static readonly List<LogLevel> s_levels = new();
    private static readonly List<TextLayout> s_layouts = new();

    /// <summary>Draws the debugger's window (frame rate and last log lines) when its <see cref="DebuggerComponent.ActiveWindow"/> is set.</summary>
    public static void Draw(UiRenderer ui, DebuggerComponent? debugger, int screenWidth, int screenHeight)
    {
        if (debugger is null || !debugger.ActiveWindow) return;
        int count = debugger.LogCount;
        // Lines are formatted once per new message, so an unchanged log costs nothing per frame.
        for (int i = 0; i < count; i++)
        {
            (LogLevel level, string message) = debugger.GetLog(i);
            if (i < s_lines.Count && ReferenceEquals(s_sources[i], message) && s_levels[i] == level) continue;
            string line = $"[{level}] {message}";
            if (i < s_lines.Count) { s_lines[i] = line; s_sources[i] = message; s_levels[i] = level; }
            else { s_lines.Add(line); s_sources.Add(message); s_levels.Add(level); s_layouts.Add(new TextLayout()); }
        }
        if (s_lines.Count > count)
        {
            s_lines.RemoveRange(count, s_lines.Count - count);
            s_sources.RemoveRange(count, s_sources.Count - count);
            s_levels.RemoveRange(count, s_levels.Count - count);
            s_layouts.RemoveRange(count, s_layouts.Count - count);
        }
        DrawPanel(ui, debugger.FrameRate, screenWidth, screenHeight);
    }

    /// <summary>Draws the frame rate and the newest log lines that fit, oldest first.</summary>
    private static void DrawPanel(UiRenderer ui, float frameRate, int screenWidth, int screenHeight)
    {
        float px = MathF.Max(12f, MathF.Round(screenHeight / 60f));
        float lineHeight = px * 1.2f;
        float width = MathF.Min(screenWidth - 2 * Pad, MathF.Max(320f, screenWidth * 0.9f));
        float textWidth = width - 2 * Pad;
        var white = new Raylib_cs.Color(235, 235, 235, 255);
        // Long lines wrap to the panel's width; the newest lines that fit in MaxLines rows are shown.
        int first = s_lines.Count, rows = 0;
        while (first > 0)
        {
            TextLayout layout = s_layouts[first - 1];
            ui.LayOut(layout, s_lines[first - 1], px, textWidth);
            int need = Math.Min(layout.Lines.Count, MaxRowsPerLine);
            if (rows + need > MaxLines) break;
            rows += need;
            first--;
        }
        float height = Pad * 2 + lineHeight * (1 + rows);

        int fps = (int)MathF.Round(frameRate);
        if (fps != s_shownFps)
        {
            s_shownFps = fps;
            s_fpsText = "FPS " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        Raylib.DrawRectangle((int)Pad, (int)Pad, (int)width, (int)height, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.BeginScissorMode((int)Pad, (int)Pad, (int)width, (int)height);
        float x = Pad * 2, y = Pad * 2;
        ui.LayOut(s_fpsLayout, s_fpsText, px);
        ui.DrawRows(s_fpsLayout, x, y, lineHeight, 1, new Raylib_cs.Color(120, 255, 120, 255));
        y += lineHeight;
        for (int i = first; i < s_lines.Count; i++)
        {
            TextLayout layout = s_layouts[i];
            ui.DrawRows(layout, x, y, lineHeight, MaxRowsPerLine, white);
            y += lineHeight * Math.Min(layout.Lines.Count, MaxRowsPerLine);
        }
        Raylib.EndScissorMode();
        ui.UpdateAtlases();
    }
}
