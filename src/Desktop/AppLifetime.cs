using System.Runtime.InteropServices;
using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// The program's end. Every ending goes through the frame loop's quit, which saves the settings:
/// the frame limit and the window's close button end the loop directly; the pause form's
/// Quit and the signals SIGTERM, SIGINT and SIGHUP ask for it with <see cref="RequestQuit"/>, and
/// the loop ends after the current frame. A second signal of a kind the loop has not answered yet
/// ends the process at once, as without a handler.
/// </summary>
public static class AppLifetime
{
    private static readonly PosixSignal[] s_signals = { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP };
    private static readonly List<PosixSignalRegistration> s_registrations = new();
    private static bool s_quit;
    private static volatile string? s_quitRequest;

    /// <summary>Raised once when the program quits, before the settings are saved.</summary>
    public static event Action? Quitting;

    /// <summary>True once something asked the program to end (a signal, the pause form's Quit).</summary>
    public static bool QuitRequested => s_quitRequest is not null;

    /// <summary>Who asked the program to end, or null.</summary>
    public static string? QuitReason => s_quitRequest;

    /// <summary>Asks the frame loop to end after the current frame; it then saves and exits. Safe from any thread.</summary>
    public static void RequestQuit(string reason)
    {
        if (s_quitRequest is null) s_quitRequest = reason;
    }

    /// <summary>Turns SIGTERM, SIGINT and SIGHUP into a quit that saves.</summary>
    internal static void InstallSignals()
    {
        if (s_registrations.Count > 0) return;
        foreach (PosixSignal signal in s_signals)
        {
            try { s_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"The program can not answer {signal}: {e.Message}");
            }
        }
    }

    internal static void RemoveSignals()
    {
        foreach (PosixSignalRegistration registration in s_registrations) registration.Dispose();
        s_registrations.Clear();
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // Already asked and still running (the loop is stuck): let the signal end the process.
        if (QuitRequested) return;
        context.Cancel = true;
        RequestQuit(context.Signal.ToString());
    }

    internal static void RaiseQuitting()
    {
        if (s_quit) return;
        s_quit = true;
        Quitting?.Invoke();
    }
}
