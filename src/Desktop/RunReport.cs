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
    // Running figures only: a run of any length costs the same few kilobytes.
    private readonly RunningFigures _frameMs = new();
    private readonly RunningFigures _bytesAll = new();
    private readonly RunningFigures _bytesAfterShortWarmup = new();
    private readonly RunningFigures _bytesAfterLongWarmup = new();
    private readonly RunningFigures _measuredMs = new();
    private readonly RunningFigures _measuredBytes = new();
    private int _frames;
    private readonly Queue<string> _warnings = new();
    private readonly Queue<string> _errors = new();

    public int Frames => _frames;

    /// <summary>Real time from the process start to the splash gone, once it is gone.</summary>
    public double? StartupMs { get; set; }

    /// <summary>Real time from the process start to the window's first frame shown.</summary>
    public double? FirstFrameMs { get; set; }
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

    /// <summary>Records one frame: its wall time and the bytes the main thread allocated during it. Allocates nothing.</summary>
    public void AddFrame(double milliseconds, long allocatedBytes)
    {
        NoteFrameClock();
        int index = _frames++;
        LastFrameMs = milliseconds;
        _frameMs.Add(milliseconds);
        _bytesAll.Add(allocatedBytes);
        if (index >= ShortWarmup) _bytesAfterShortWarmup.Add(allocatedBytes);
        if (index >= LongRunWarmup) _bytesAfterLongWarmup.Add(allocatedBytes);
        if (MeasureFrom >= 0 && index >= MeasureFrom)
        {
            _measuredMs.Add(milliseconds);
            _measuredBytes.Add(allocatedBytes);
        }
        // Running figures of other keys go here, each a counter or a RunningFigures of its own.
        Pacing.Add(milliseconds);
    }

    /// <summary>The frames' evenness after the warm-up.</summary>
    public FramePacing Pacing { get; } = new();

    /// <summary>Whether an audio device plays the sound (none headless, nor without a sound card).</summary>
    public bool AudioDevice { get; set; }

    /// <summary>The wall time of the last frame recorded, in milliseconds.</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>The first frame (0-based) that <see cref="MeasuredMilliseconds"/> and <see cref="MeasuredBytes"/> count; −1 counts none (benchmarks set it).</summary>
    public int MeasureFrom { get; set; } = -1;

    /// <summary>Frame times from <see cref="MeasureFrom"/> on.</summary>
    public RunningFigures MeasuredMilliseconds => _measuredMs;

    /// <summary>Bytes allocated per frame from <see cref="MeasureFrom"/> on.</summary>
    public RunningFigures MeasuredBytes => _measuredBytes;

    public double FrameMedianMs => _frameMs.Percentile(0.5);
    public double FrameP99Ms => _frameMs.Percentile(0.99);

    // The first frames boot, load and warm up; the per-frame allocation figures leave them out: the first
    // ten seconds of a run long enough to have steady frames after them, else the first ten frames.
    private const int LongRunWarmup = 600;
    private const int ShortWarmup = 10;

    private RunningFigures SteadyBytes => _frames >= 2 * LongRunWarmup ? _bytesAfterLongWarmup : _frames > 20 ? _bytesAfterShortWarmup : _bytesAll;

    /// <summary>Median allocation per frame, leaving out the warm-up frames (boot and first loads).</summary>
    public double AllocatedPerFrameMedian => SteadyBytes.Percentile(0.5);

    /// <summary>Mean allocation per frame over the same frames as the median: garbage a median of 0 can hide.</summary>
    public double AllocatedPerFrameMean => SteadyBytes.Mean;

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
            ["firstFrameMs"] = FirstFrameMs is { } firstFrame ? Math.Round(firstFrame, 1) : null,
            ["warnings"] = WarningCount,
            ["errors"] = ErrorCount,
            ["lastWarnings"] = _warnings.ToArray(),
            ["lastErrors"] = _errors.ToArray(),
        };
        try { fillGame?.Invoke(report); }
        catch (Exception e) { report["gameReportError"] = e.Message; }

        report["framesOver20ms"] = Pacing.Over20Ms;
        report["framesOver33ms"] = Pacing.Over33Ms;
        report["worstFrameMs"] = Pacing.Counted > 0 ? Math.Round(Pacing.WorstMs, 2) : null;

        report["audioDevice"] = AudioDevice;
        // Sound that no device plays is not heard: the plays stay counted, but no music is playing.
        if (!AudioDevice && report.ContainsKey("musicPlaying")) report["musicPlaying"] = false;
        return report;
    }

    public void Write(string path, string language, Action<IDictionary<string, object?>>? fillGame)
    {
        Dictionary<string, object?> report = Build(language, fillGame);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Whole or not at all: a reader polling the file during the run never sees half of it.
        string part = path + ".part";
        File.WriteAllText(part, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(part, path, overwrite: true);
    }
}
