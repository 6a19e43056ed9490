using System.Globalization;
using System.Text;
using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// Writes every log message as "yyyy-MM-dd HH:mm:ss.fff [LEVEL] message" to a file in
/// <see cref="FrameworkPaths.DataDirectory"/>, flushing each line so a crash loses nothing.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string DefaultFileName = "game.log";

    private readonly object _lock = new();
    private StreamWriter? _writer;

    /// <summary>Opens (and truncates) the log file and attaches to <see cref="Log.Written"/>.</summary>
    public FileLogSink(string fileName = DefaultFileName)
    {
        Directory.CreateDirectory(FrameworkPaths.DataDirectory);
        FilePath = Path.Combine(FrameworkPaths.DataDirectory, fileName);
        var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        Log.Written += OnWritten;
    }

    public string FilePath { get; }

    public static string Format(DateTime time, LogLevel level, string message) =>
        $"{time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{LevelName(level)}] {message}";

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    private void OnWritten(LogLevel level, string message)
    {
        string line = Format(DateTime.Now, level, message);
        lock (_lock)
        {
            try
            {
                _writer?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
