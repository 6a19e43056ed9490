namespace KTGF.Engine;

/// <summary>
/// Decides when queued work of a frame system may complete: never within the frame it was asked
/// for, and only once per frame even if the system is registered twice.
/// </summary>
internal struct FrameGate
{
    private World? _world;
    private int _lastFrame;
    private int _ticks;

    /// <summary>Stamp for a request made now.</summary>
    public readonly int Stamp() =>
        // Inside a frame whose turn has not come yet: skip this frame.
        _world is not null && _world.Time.FrameCount != _lastFrame ? _ticks + 1 : _ticks;

    /// <summary>Starts this frame's turn; false if the turn was already taken this frame.</summary>
    public bool Begin(World world)
    {
        if (_ticks > 0 && world == _world && world.Time.FrameCount == _lastFrame) return false;
        _world = world;
        _lastFrame = world.Time.FrameCount;
        _ticks++;
        return true;
    }

    public readonly bool Due(int stamp) => stamp < _ticks;
}
