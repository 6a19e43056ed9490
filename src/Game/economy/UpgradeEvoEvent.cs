using KTGF.Framework;

namespace KTGF;

/// <summary>Fired when an upgrade group evolved (also when it was already at its last model).</summary>
public sealed class UpgradeEvoEvent : GameEventArgs
{
    public static readonly int EventId = typeof(UpgradeEvoEvent).GetHashCode();

    public override int Id => EventId;

    public UpgradeFriType Type { get; private set; }

    public static UpgradeEvoEvent Create(UpgradeFriType type)
    {
        UpgradeEvoEvent e = ReferencePool.Acquire<UpgradeEvoEvent>();
        e.Type = type;
        return e;
    }

    public override void Clear()
    {
    }
}
