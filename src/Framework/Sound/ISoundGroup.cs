namespace KTGF.Framework;

/// <summary>A sound group; changing mute or volume applies to its playing sounds at once.</summary>
public interface ISoundGroup
{
    string Name { get; }

    int AgentCount { get; }

    /// <summary>Sounds of the group that are playing now.</summary>
    int PlayingCount { get; }

    bool Mute { get; set; }

    /// <summary>0 to 1; multiplies each sound's own volume.</summary>
    float Volume { get; set; }
}
