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
    private string? _message;
    private double _duration = ShortSeconds;
    private double _until = double.NegativeInfinity;

    public DesktopToasts() : this(() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency) { }

    /// <summary>A toast list on the given clock (seconds).</summary>
    public DesktopToasts(Func<double> clock) => _clock = clock;

    /// <summary>The message showing, or null.</summary>
    public string? Current => _clock() < _until ? _message : null;

    /// <summary>How far through its time the current toast is (0…1); 1 when none shows.</summary>
    public float Progress
    {
        get
        {
            double now = _clock();
            return now >= _until ? 1f : (float)(1.0 - (_until - now) / _duration);
        }
    }

    /// <summary>Shows a message for the time its length code stands for; an empty message is ignored.</summary>
    public void Show(string? message, int length)
    {
        if (string.IsNullOrEmpty(message)) return;
        _message = message;
        _duration = length == 1 ? LongSeconds : ShortSeconds;
        _until = _clock() + _duration;
    }
}
