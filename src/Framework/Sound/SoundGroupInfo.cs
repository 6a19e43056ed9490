namespace KTGF.Framework;

/// <summary>Content description of one sound group of the sound component.</summary>
public sealed class SoundGroupInfo
{
    public string Name = "";

    /// <summary>How many sounds of the group may play at once.</summary>
    public int AgentCount = 1;

    public bool Mute;

    public float Volume = 1f;
}
