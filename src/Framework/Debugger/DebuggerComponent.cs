using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The debug window's data: whether it is shown, the last log lines and a smoothed frame rate.
/// The BackQuote key or F1 toggles it while <see cref="ToggleKeys"/> is on; the program draws it.
/// </summary>
public sealed class DebuggerComponent : FrameworkComponent
{
    public const int LogCapacity = 20;

    /// <summary>Content setting and run-time switch: whether the window shows.</summary>
    public bool ActiveWindow;

    /// <summary>Whether BackQuote and F1 toggle the window (the game allows them in developer mode only).</summary>
    public bool ToggleKeys = true;

    private readonly (LogLevel Level, string Message)[] _log = new (LogLevel, string)[LogCapacity];
    private int _logStart;
    private int _logCount;
    private float _frameRate;

    /// <summary>Frames per second, smoothed over about half a second of real time.</summary>
    public float FrameRate => _frameRate;

    /// <summary>How many log lines are kept (at most <see cref="LogCapacity"/>).</summary>
    public int LogCount => _logCount;

    /// <summary>The kept log line <paramref name="index"/>, oldest first.</summary>
    public (LogLevel Level, string Message) GetLog(int index)
    {
        if ((uint)index >= (uint)_logCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _log[(_logStart + index) % LogCapacity];
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Log.Written += OnLogWritten;
    }

    protected override void OnDestroyed() => Log.Written -= OnLogWritten;

    protected override void OnFrame()
    {
        InputState input = World.Input;
        if (ToggleKeys && (input.GetKeyDown(Key.BackQuote) || input.GetKeyDown(Key.F1))) ActiveWindow = !ActiveWindow;

        float dt = World.Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            float instant = 1f / dt;
            // Exponential smoothing with a time constant of 0.5 s, independent of the frame rate.
            float k = 1f - MathF.Exp(-dt / 0.5f);
            _frameRate = _frameRate <= 0f ? instant : _frameRate + (instant - _frameRate) * k;
        }
    }

    private void OnLogWritten(LogLevel level, string message)
    {
        if (World.Current != World) return; // another world's line (worlds may run side by side)
        if (_logCount < LogCapacity)
        {
            _log[(_logStart + _logCount) % LogCapacity] = (level, message);
            _logCount++;
        }
        else
        {
            _log[_logStart] = (level, message);
            _logStart = (_logStart + 1) % LogCapacity;
        }
    }
}
