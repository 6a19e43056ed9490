using System.Diagnostics;

namespace KTGF.Desktop;

/// <summary>
/// The window's frame rate cap, waited out after the swap. The frames are due one period after another, so
/// a frame that ends late is made up by the next rather than pushing every later one back (never by more
/// than a period). It sleeps to a little before the due time and spins the rest: a sleep ends late by the
/// scheduler's whim, and on a busy machine that alone made frames miss their slot.
/// </summary>
internal sealed class FrameCap
{
    /// <summary>What is left to the spin: more than a sleep usually overruns by.</summary>
    private const double SpinMs = 2.0;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _dueMs;

    /// <summary>Waits until the next frame is due at <paramref name="fps"/> frames a second; 0 or less waits for nothing.</summary>
    public void Wait(int fps)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (fps <= 0)
        {
            _dueMs = now;
            return;
        }
        double period = 1000.0 / fps;
        _dueMs = Math.Max(_dueMs + period, now - period);
        double sleep = _dueMs - now - SpinMs;
        if (sleep >= 1.0) Thread.Sleep((int)sleep);
        while (_clock.Elapsed.TotalMilliseconds < _dueMs) Thread.SpinWait(20);
    }
}
