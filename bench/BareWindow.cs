using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace KTGF.Bench;

/// <summary>
/// The floor of a window's start: a bare drawing-library window, opened and drawn once, timed as the game
/// times its own first frame (from the process start). Run as a process of its own by <see cref="StartupBench"/>.
/// </summary>
public static class BareWindow
{
    public const string Command = "bare-window";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Raylib.CloseWindow();
        Console.WriteLine(ms.ToString("0.0", CultureInfo.InvariantCulture));
        return 0;
    }
}
