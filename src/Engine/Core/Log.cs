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

    /// <summary>Messages below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        Written?.Invoke(level, message);
    }
}
