namespace KTGF.Framework;

/// <summary>Content settings of one entity group: its name and how its pool keeps hidden objects.</summary>
public sealed class EntityGroupSettings
{
    public string Name { get; set; } = "";

    /// <summary>Seconds between checks for pooled objects beyond the capacity that have expired.</summary>
    public float InstanceAutoReleaseInterval { get; set; } = 60f;

    /// <summary>Hidden objects kept for reuse however long they wait.</summary>
    public int InstanceCapacity { get; set; } = 16;

    /// <summary>Seconds a hidden object beyond the capacity may wait in the pool before it is destroyed.</summary>
    public float InstanceExpireTime { get; set; } = 60f;

    public int InstancePriority { get; set; }
}
