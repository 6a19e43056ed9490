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

    public void Reset()
    {
        SerialId = 0;
        Handle = 0;
        Priority = 0;
        VolumeInGroup = 1f;
        Paused = false;
    }
}
