using KTGF.Framework;

namespace KTGF;

/// <summary>Fired once when the level in play has met its goal and the advance has been stored.</summary>
public sealed class LevelCompleteEvent : GameEventArgs
{
    public static readonly int EventId = typeof(LevelCompleteEvent).GetHashCode();

    public override int Id => EventId;

    /// <summary>The shown level that was completed (the profile now holds the next one).</summary>
    public int UiLevel { get; private set; }

    public static LevelCompleteEvent Create(int uiLevel)
    {
        LevelCompleteEvent e = ReferencePool.Acquire<LevelCompleteEvent>();
        e.UiLevel = uiLevel;
        return e;
    }

    public override void Clear()
    {
        UiLevel = 0;
    }
}
