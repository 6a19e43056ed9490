namespace KTGF.Framework;

/// <summary>Plays nothing; every sound is over as soon as it starts.</summary>
public sealed class NullSoundBackend : ISoundBackend
{
    public static readonly NullSoundBackend Instance = new();

    private int _next;

    public int Play(string fullFilePath, float volume, bool loop) => ++_next;

    public void Stop(int handle) { }

    public void SetVolume(int handle, float volume) { }

    public bool IsPlaying(int handle) => false;
}
