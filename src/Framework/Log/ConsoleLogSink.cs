using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>Writes every log message to the console: warnings and errors to the error stream.</summary>
public sealed class ConsoleLogSink : IDisposable
{
    private readonly object _lock = new();

    public ConsoleLogSink() => Log.Written += OnWritten;

    private void OnWritten(LogLevel level, string message)
    {
        string line = $"[{FileLogSink.LevelName(level)}] {message}";
        lock (_lock)
        {
            if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
    }

    public void Dispose() => Log.Written -= OnWritten;
}
