using KTGF.Framework;

namespace KTGF;

/// <summary>The boat's load as the player last checked it: capacity and fish counted on board.</summary>
public sealed class CapacityChangedEvent : GameEventArgs
{
    public static readonly int EventId = typeof(CapacityChangedEvent).GetHashCode();

    public CapacityChangedEvent()
    {
    }

    public CapacityChangedEvent(int capacity, int fishCount)
    {
        Capacity = capacity;
        FishCount = fishCount;
    }

    public override int Id => EventId;

    /// <summary>The boat's capacity in fish.</summary>
    public int Capacity { get; private set; }

    /// <summary>Fish counted on the boat.</summary>
    public int FishCount { get; private set; }

    /// <summary>An event from the reference pool; this is how it is fired.</summary>
    public static CapacityChangedEvent Create(int capacity, int fishCount)
    {
        CapacityChangedEvent e = ReferencePool.Acquire<CapacityChangedEvent>();
        e.Capacity = capacity;
        e.FishCount = fishCount;
        return e;
    }

    public override void Clear()
    {
        Capacity = 0;
        FishCount = 0;
    }
}
