using KTGF.Framework;

namespace KTGF;

/// <summary>Fired when the player sails into the upgrade shop.</summary>
public sealed class UpgradeShopOpenEvent : GameEventArgs
{
    public static readonly int EventId = typeof(UpgradeShopOpenEvent).GetHashCode();

    public override int Id => EventId;

    public static UpgradeShopOpenEvent Create() => ReferencePool.Acquire<UpgradeShopOpenEvent>();

    public override void Clear()
    {
    }
}
