using System.Diagnostics;

namespace KTGF.Desktop;

/// <summary>
/// The toast now showing: one message at a time, a newer one replaces it. Length code 1 keeps it
/// 3.5 s, anything else (0, short) 2 s, in real time so a paused game still lets it go.
/// </summary>
public sealed class DesktopToasts
{
    public const double ShortSeconds = 2.0;
    public const double LongSeconds = 3.5;

    private readonly Func<double> _clock;
    private double _until = double.NegativeInfinity;

    public DesktopToasts() : this(() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency) { }

    public DesktopToasts(Func<double> clock) => _clock = clock;

    /// <summary>The message showing, or null.</summary>
    public string? Current => _clock() < _until ? _message : null;

    private string? _message;

    /// <summary>How far through its time the current toast is (0…1); 1 when none shows.</summary>
    public float Progress
    {
        get
        {
            double now = _clock();
            if (now >= _until) return 1f;
            return (float)(1.0 - (_until - now) / _duration);
        }
    }

    private double _duration = ShortSeconds;

    public void Show(string? message, int length)
    {
        if (string.IsNullOrEmpty(message)) return;
        _message = message;
        _duration = length == 1 ? LongSeconds : ShortSeconds;
        _until = _clock() + _duration;
    }
}
