using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// Writes log messages from <see cref="MinimumLevel"/> up to the console: warnings and errors to the
/// error stream, the rest to the output stream.
/// </summary>
public sealed class ConsoleLogSink : IDisposable
{
    private readonly object _lock = new();

    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Debug)
    {
        MinimumLevel = minimumLevel;
        Log.Written += OnWritten;
    }

    /// <summary>Messages below this level stay off the console (they still reach the other sinks).</summary>
    public LogLevel MinimumLevel { get; set; }

    private void OnWritten(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        string line = $"[{FileLogSink.LevelName(level)}] {message}";
        lock (_lock)
        {
            if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
    }

    public void Dispose() => Log.Written -= OnWritten;
}
