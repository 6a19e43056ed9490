namespace KTGF.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The one log channel of the process. Sinks (console, log file, test capture, the debug overlay)
/// subscribe to <see cref="Written"/>.
/// </summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;

    /// <summary>A debug-level message that is no string of its own (see <see cref="Trace"/>).</summary>
    public delegate void TraceHandler(ReadOnlySpan<char> message);

    /// <summary>Debug-level traces; only the log file listens, so a trace costs no string.</summary>
    public static event TraceHandler? Traced;

    /// <summary>Messages below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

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
    }
}
