namespace KTGF.Framework;

/// <summary>Options of one sound play.</summary>
public sealed class PlaySoundParams
{
    public bool Loop;

    /// <summary>0 to 1, multiplied by the group's volume.</summary>
    public float VolumeInSoundGroup = 1f;

    /// <summary>Playback speed and pitch together: 1 as recorded, 2 an octave up.</summary>
    public float Pitch = 1f;

    /// <summary>When the group has no free agent, a sound may take the agent of one with a lower or equal priority.</summary>
    public int Priority;
}
