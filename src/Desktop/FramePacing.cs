namespace KTGF.Desktop;

/// <summary>
/// How even the frames are once the game has warmed up (after <see cref="WarmupFrames"/>): how many took
/// over 20 ms and over 33 ms (a 60 Hz frame missed, two missed), and the longest. Constant memory.
/// </summary>
public sealed class FramePacing
{
    public const int WarmupFrames = 600;

    private int _seen;

    public int Counted { get; private set; }
    public int Over20Ms { get; private set; }
    public int Over33Ms { get; private set; }
    public double WorstMs { get; private set; }

    public void Add(double milliseconds)
    {
        if (++_seen <= WarmupFrames) return;
        Counted++;
        if (milliseconds > 20.0) Over20Ms++;
        if (milliseconds > 100.0 / 3.0) Over33Ms++;
        if (milliseconds > WorstMs) WorstMs = milliseconds;
    }
}
