namespace KTGF.Framework;

/// <summary>One playing slot of a sound group.</summary>
internal sealed class SoundAgent
{
    public int SerialId;
    public int Handle;
    public int Priority;
    public float VolumeInGroup = 1f;
    public bool Paused;

    /// <summary>Holds a sound, playing or paused; a paused sound keeps its agent.</summary>
    public bool IsBusy(ISoundBackend backend) => Handle != 0 && (Paused || backend.IsPlaying(Handle));

    /// <summary>Plays now: holds a sound that is not paused and has not finished.</summary>
    public bool IsPlaying(ISoundBackend backend) => Handle != 0 && !Paused && backend.IsPlaying(Handle);

    /// <summary>Stops what it holds (a finished sound's handle is released too) and frees the slot.</summary>
    public void Stop(ISoundBackend backend)
    {
        if (Handle != 0) backend.Stop(Handle);
        SerialId = 0;
        Handle = 0;
        Priority = 0;
        VolumeInGroup = 1f;
        Paused = false;
    }
}
