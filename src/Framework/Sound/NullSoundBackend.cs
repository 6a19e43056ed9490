namespace KTGF.Framework;

/// <summary>
/// Plays nothing, but keeps time as a device would in one respect: a one-shot sound is over as soon
/// as it starts, a looping one plays until it is stopped (and not while it is paused). So a run
/// without an audio device still knows whether its music plays.
/// </summary>
public sealed class NullSoundBackend : ISoundBackend
{
    // Room from the start: a first pause (the music held for another track) mid-game allocates nothing.
    private readonly HashSet<int> _loops = new(8);
    private readonly HashSet<int> _paused = new(8);
    private int _next;

    public int Play(string fullFilePath, float volume, float pitch, bool loop)
    {
        int handle = ++_next;
        if (loop) _loops.Add(handle);
        return handle;
    }

    public void Stop(int handle)
    {
        _loops.Remove(handle);
        _paused.Remove(handle);
    }

    public void SetVolume(int handle, float volume) { }

    public void Pause(int handle)
    {
        if (_loops.Contains(handle)) _paused.Add(handle);
    }

    public void Resume(int handle) => _paused.Remove(handle);

    public bool IsPlaying(int handle) => _loops.Contains(handle) && !_paused.Contains(handle);
}
