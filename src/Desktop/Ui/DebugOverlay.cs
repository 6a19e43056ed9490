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
    private static readonly List<string> s_lines = new();
    private static readonly List<string> s_sources = new();
    private static readonly List<LogLevel> s_levels = new();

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
            else { s_lines.Add(line); s_sources.Add(message); s_levels.Add(level); }
        }
        if (s_lines.Count > count)
        {
            s_lines.RemoveRange(count, s_lines.Count - count);
            s_sources.RemoveRange(count, s_sources.Count - count);
            s_levels.RemoveRange(count, s_levels.Count - count);
        }
        Draw(ui, true, debugger.FrameRate, s_lines, screenWidth, screenHeight);
    }

    /// <summary>Draws the panel when <paramref name="active"/>; <paramref name="logLines"/> oldest first, the last ones shown.</summary>
    public static void Draw(UiRenderer ui, bool active, float frameRate, IReadOnlyList<string> logLines, int screenWidth, int screenHeight)
    {
        if (!active) return;
        float px = MathF.Max(12f, MathF.Round(screenHeight / 60f));
        float lineHeight = px * 1.2f;
        float width = MathF.Min(screenWidth - 2 * Pad, MathF.Max(320f, screenWidth * 0.9f));
        float textWidth = width - 2 * Pad;
        var white = new Raylib_cs.Color(235, 235, 235, 255);
        // Long lines wrap to the panel's width; the newest lines that fit in MaxLines rows are shown.
        int first = logLines.Count, rows = 0;
        while (first > 0)
        {
            int need = ui.DrawWrapped(logLines[first - 1], 0f, 0f, px, textWidth, lineHeight, MaxRowsPerLine, white, false);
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
        ui.DrawLine(s_fpsText, x, y, px, new Raylib_cs.Color(120, 255, 120, 255));
        y += lineHeight;
        for (int i = first; i < logLines.Count; i++)
            y += lineHeight * ui.DrawWrapped(logLines[i], x, y, px, textWidth, lineHeight, MaxRowsPerLine, white, true);
        Raylib.EndScissorMode();
        ui.UpdateAtlases();
    }
}
