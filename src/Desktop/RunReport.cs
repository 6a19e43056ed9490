using System.Text.Json;
using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// Gathers the figures of a run (frame times, allocation per frame, warnings and errors logged) and
/// writes them with the game's own fields as one JSON object at exit.
/// </summary>
public sealed class RunReport
{
    private const int KeptMessages = 5;
    private const int DefaultRoom = 4096;
    // A run of known length never grows its arrays: a growth is a large allocation, and one the runtime
    // accounts to the thread a little late would show up in the next frame's measured bytes.
    private const int MaxRoom = 1 << 22;
    private float[] _frameMs;
    private long[] _allocated;
    private int _frames;
    private readonly Queue<string> _warnings = new();
    private readonly Queue<string> _errors = new();

    /// <param name="expectedFrames">The run's length when known (<c>--frames</c>), 0 otherwise.</param>
    public RunReport(int expectedFrames = 0)
    {
        int room = expectedFrames > 0 ? Math.Min(expectedFrames, MaxRoom) : DefaultRoom;
        _frameMs = new float[room];
        _allocated = new long[room];
    }

    public int Frames => _frames;

    /// <summary>Real time from the process start to the splash gone, once it is gone.</summary>
    public double? StartupMs { get; set; }
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>Counts warnings and errors from the log from now on.</summary>
    public void Attach() => Log.Written += OnLog;

    public void Detach() => Log.Written -= OnLog;

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) Keep(_warnings, message, () => WarningCount++);
        else if (level == LogLevel.Error) Keep(_errors, message, () => ErrorCount++);
    }

    private static void Keep(Queue<string> queue, string message, Action count)
    {
        count();
        if (queue.Count == KeptMessages) queue.Dequeue();
        queue.Enqueue(message);
    }

    /// <summary>Records one frame: its wall time and the bytes the main thread allocated during it.</summary>
    public void AddFrame(double milliseconds, long allocatedBytes)
    {
        NoteFrameClock();
        if (_frames == _frameMs.Length)
        {
            Array.Resize(ref _frameMs, _frames * 2);
            Array.Resize(ref _allocated, _frames * 2);
        }
        _frameMs[_frames] = (float)milliseconds;
        _allocated[_frames] = allocatedBytes;
        _frames++;
    }

    public static double Percentile(ReadOnlySpan<float> values, double p)
    {
        if (values.Length == 0) return 0;
        float[] sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public double FrameMedianMs => Percentile(_frameMs.AsSpan(0, _frames), 0.5);
    public double FrameP99Ms => Percentile(_frameMs.AsSpan(0, _frames), 0.99);

    /// <summary>Wall time of each frame so far, in milliseconds.</summary>
    public ReadOnlySpan<float> FrameMilliseconds => _frameMs.AsSpan(0, _frames);

    /// <summary>Bytes the main thread allocated in each frame so far.</summary>
    public ReadOnlySpan<long> AllocatedBytes => _allocated.AsSpan(0, _frames);

    // The first frames boot, load and warm up; the per-frame allocation figures leave them out: the first
    // ten seconds of a run long enough to have steady frames after them, else the first ten frames.
    private const int LongRunWarmup = 600;

    private int WarmupFrames => _frames >= 2 * LongRunWarmup ? LongRunWarmup : _frames > 20 ? 10 : 0;

    /// <summary>Median allocation per frame, leaving out the warm-up frames (boot and first loads).</summary>
    public double AllocatedPerFrameMedian
    {
        get
        {
            int skip = WarmupFrames;
            var v = new float[_frames - skip];
            for (int i = skip; i < _frames; i++) v[i - skip] = _allocated[i];
            return Percentile(v, 0.5);
        }
    }

    /// <summary>Mean allocation per frame over the same frames as the median: garbage a median of 0 can hide.</summary>
    public double AllocatedPerFrameMean
    {
        get
        {
            int skip = WarmupFrames;
            long sum = 0;
            for (int i = skip; i < _frames; i++) sum += _allocated[i];
            return _frames - skip == 0 ? 0 : (double)sum / (_frames - skip);
        }
    }

    // ---- frames per second after the warm-up: wall time between frame ends, cap waits included ----

    private long _fpsStart, _fpsEnd;

    private void NoteFrameClock()
    {
        if (_frames == LongRunWarmup) _fpsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        else if (_frames > LongRunWarmup) _fpsEnd = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Mean frames per second after the first 600 frames; null for a shorter run.</summary>
    public double? FpsMean
    {
        get
        {
            if (_frames <= LongRunWarmup + 1 || _fpsEnd <= _fpsStart) return null;
            double seconds = (_fpsEnd - _fpsStart) / (double)System.Diagnostics.Stopwatch.Frequency;
            return (_frames - LongRunWarmup - 1) / seconds;
        }
    }

    public Dictionary<string, object?> Build(string language, Action<IDictionary<string, object?>>? fillGame)
    {
        var report = new Dictionary<string, object?>
        {
            ["frames"] = _frames,
            ["language"] = language,
            ["frameTimeMedianMs"] = Math.Round(FrameMedianMs, 3),
            ["frameTimeP99Ms"] = Math.Round(FrameP99Ms, 3),
            ["bytesAllocatedPerFrame"] = Math.Round(AllocatedPerFrameMean, 1),
            ["bytesAllocatedPerFrameMedian"] = AllocatedPerFrameMedian,
            ["fpsMean"] = FpsMean is { } fps ? Math.Round(fps, 2) : null,
            ["startupMs"] = StartupMs is { } startup ? Math.Round(startup, 1) : null,
            ["warnings"] = WarningCount,
            ["errors"] = ErrorCount,
            ["lastWarnings"] = _warnings.ToArray(),
            ["lastErrors"] = _errors.ToArray(),
        };
        try { fillGame?.Invoke(report); }
        catch (Exception e) { report["gameReportError"] = e.Message; }
        return report;
    }

    public void Write(string path, string language, Action<IDictionary<string, object?>>? fillGame)
    {
        Dictionary<string, object?> report = Build(language, fillGame);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }
}
