namespace KTGF.Desktop;

/// <summary>The program's end: <see cref="Quitting"/> runs once before the window closes or a headless run ends.</summary>
public static class AppLifetime
{
    private static bool s_quit;

    /// <summary>Raised once when the program quits (Escape, the window's close button, or the frame limit).</summary>
    public static event Action? Quitting;

    internal static void RaiseQuitting()
    {
        if (s_quit) return;
        s_quit = true;
        Quitting?.Invoke();
    }
}
