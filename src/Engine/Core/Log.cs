namespace KTGF.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The one log channel of the process. Sinks (console, log file, the debug overlay) subscribe to
/// <see cref="Written"/>; a caller that wants only its own flow's messages uses <see cref="Listen"/>.
/// </summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;

    /// <summary>A debug-level message that is no string of its own (see <see cref="Trace"/>).</summary>
    public delegate void TraceHandler(ReadOnlySpan<char> message);

    /// <summary>Debug-level traces; only the log file listens, so a trace costs no string.</summary>
    public static event TraceHandler? Traced;

    private static readonly AsyncLocal<LogLevel?> s_minimumLevel = new();

    /// <summary>Messages below this level are dropped; set per async flow (a run's threads inherit it).</summary>
    public static LogLevel MinimumLevel
    {
        get => s_minimumLevel.Value ?? LogLevel.Debug;
        set => s_minimumLevel.Value = value;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A debug-level line for the log file alone, written from a span (frequent traces that must not allocate).</summary>
    public static void Trace(ReadOnlySpan<char> message)
    {
        if (LogLevel.Debug < MinimumLevel) return;
        Traced?.Invoke(message);
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        Written?.Invoke(level, message);
        for (Listener? l = s_listeners.Value; l is not null; l = l.Outer)
            if (!l.Stopped) l.Handler(level, message);
    }

    // Listeners of one async flow; a flow's threads and tasks inherit the chain of the flow that started them.
    private static readonly AsyncLocal<Listener?> s_listeners = new();

    /// <summary>
    /// Hears the messages written on this async flow (and on the threads and tasks it starts from now on) until
    /// disposed, and none of any other flow: a test's view of its own log while other tests run beside it.
    /// </summary>
    public static IDisposable Listen(Action<LogLevel, string> handler)
    {
        var listener = new Listener(handler, s_listeners.Value);
        s_listeners.Value = listener;
        return listener;
    }

    private sealed class Listener : IDisposable
    {
        public readonly Action<LogLevel, string> Handler;
        public readonly Listener? Outer;
        public volatile bool Stopped;

        public Listener(Action<LogLevel, string> handler, Listener? outer)
        {
            Handler = handler;
            Outer = outer;
        }

        // Flows that copied the chain keep the link, so a stopped listener is skipped rather than unlinked.
        public void Dispose() => Stopped = true;
    }
}
