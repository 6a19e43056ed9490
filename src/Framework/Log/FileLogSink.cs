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

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private readonly object _lock = new();
    private StreamWriter? _writer;
    // The line is put together here (under the lock) so a message costs no string of its own.
    private char[] _line = new char[256];

    /// <summary>Opens (and truncates) the log file and attaches to <see cref="Log.Written"/>.</summary>
    public FileLogSink(string fileName = DefaultFileName)
    {
        Directory.CreateDirectory(FrameworkPaths.DataDirectory);
        FilePath = Path.Combine(FrameworkPaths.DataDirectory, fileName);
        var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        Log.Written += OnWritten;
        Log.Traced += OnTraced;
    }

    public string FilePath { get; }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    private void OnWritten(LogLevel level, string message) => WriteLine(level, message);

    private void OnTraced(ReadOnlySpan<char> message) => WriteLine(LogLevel.Debug, message);

    private void WriteLine(LogLevel level, ReadOnlySpan<char> message)
    {
        DateTime now = DateTime.Now;
        lock (_lock)
        {
            try
            {
                if (_writer is null) return;
                // The time, the level in brackets, the message.
                string name = LevelName(level);
                int length = TimeFormat.Length + name.Length + 4 + message.Length;
                if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
                Span<char> line = _line;
                now.TryFormat(line, out int n, TimeFormat, CultureInfo.InvariantCulture);
                line[n++] = ' ';
                line[n++] = '[';
                name.CopyTo(line[n..]);
                n += name.Length;
                line[n++] = ']';
                line[n++] = ' ';
                message.CopyTo(line[n..]);
                n += message.Length;
                _writer.WriteLine(line[..n]);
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
        Log.Traced -= OnTraced;
        lock (_lock)
        {
            // Closing flushes; on a full disk the flush fails, and the file closes all the same.
            try { _writer?.Dispose(); }
            catch (IOException) { }
            _writer = null;
        }
    }
}
