using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Fired when an upgrade track was raised; <see cref="Data"/> is the track after the raise. The record may
/// be one the raiser keeps and refills (a shop row's), so a handler reads it when it hears the event rather than keeping it.
/// </summary>
public sealed class UpgradeLevelUpEvent : GameEventArgs
{
    public static readonly int EventId = typeof(UpgradeLevelUpEvent).GetHashCode();

    public override int Id => EventId;

    public UpgradeData? Data { get; private set; }

    public static UpgradeLevelUpEvent Create(UpgradeData data)
    {
        UpgradeLevelUpEvent e = ReferencePool.Acquire<UpgradeLevelUpEvent>();
        e.Data = data;
        return e;
    }

    public override void Clear() => Data = null;
}
