/*
 * Turns the SDK calls into records through one private method, Write, which every public call ends
 * in. Initialize has to come first: until then Write drops events with a warning, and after the
 * first failed write it returns silently for the rest of the object's life. Each event opens,
 * appends to and closes the file on the calling thread, so there is nothing to flush or dispose at
 * exit.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Desktop;

/// <summary>
/// The analytics SDK on the desktop: each event becomes one JSON line appended to "analytics.jsonl"
/// in the data folder. A session id ties the lines of one run together. Writing failures are logged
/// once and the events dropped, as an SDK keeps its failures to itself.
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly string _session = Guid.NewGuid().ToString("N");
    private bool _initialized;
    private bool _failed;

    public DesktopAnalytics() : this(Path.Combine(FrameworkPaths.DataDirectory, FileName)) { }

    public DesktopAnalytics(string path) => _path = path;

    public string FilePath => _path;

    public void Initialize()
    {
        if (_initialized) return;
        // Set before the write, since Write drops whatever arrives while this is false; the other
        // order would lose the "initialize" line.
        _initialized = true;
        Write("initialize", null, null, null, null, 0, withScore: false);
    }

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, int score) =>
        Write("progression", status, progression1, null, null, score, withScore: true);

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, string progression2, int score) =>
        Write("progression", status, progression1, progression2, null, score, withScore: true);

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, string progression2, string progression3, int score) =>
        Write("progression", status, progression1, progression2, progression3, score, withScore: true);

    /// <summary>
    /// Null parts are left out rather than written as null: p1 "a" with p2 and p3 null gives
    /// "progression":["a"]. The withScore flag keeps a real score of 0 apart from an event that has
    /// none.
    /// </summary>
    private void Write(string kind, AnalyticsProgressionStatus? status, string? p1, string? p2, string? p3, int score, bool withScore)
    {
        if (_failed) return;
        if (!_initialized)
        {
            Log.Warning($"Analytics event '{kind}' before the SDK was initialised; dropped.");
            return;
        }
        try
        {
            using var buffer = new MemoryStream();
            // The inner block must end before the buffer is read: disposing the writer flushes its
            // pending JSON into the stream.
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
                json.WriteString("session", _session);
                json.WriteString("event", kind);
                if (status is { } s) json.WriteString("status", s.ToString().ToLowerInvariant());
                if (p1 is not null)
                {
                    json.WriteStartArray("progression");
                    json.WriteStringValue(p1);
                    if (p2 is not null) json.WriteStringValue(p2);
                    if (p3 is not null) json.WriteStringValue(p3);
                    json.WriteEndArray();
                }
                if (withScore) json.WriteNumber("score", score);
                json.WriteEndObject();
            }
            string? dir = Path.GetDirectoryName(_path);
            // A bare file name has an empty directory part, which CreateDirectory would reject
            // with an exception.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(_path, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Log.Warning($"Analytics file {_path} can not be written ({e.Message}); analytics are off for this run.");
        }
    }
}
