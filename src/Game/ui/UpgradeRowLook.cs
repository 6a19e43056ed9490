namespace KTGF;

/// <summary>How an upgrade row's price button looks.</summary>
public enum UpgradeRowLook
{
    /// <summary>Not set yet (no data shown).</summary>
    None,

    /// <summary>The buy colour with the coin and the price: the balance pays it.</summary>
    Buy,

    /// <summary>Greyed, with the coin and the price: the balance does not pay it.</summary>
    Unaffordable,

    /// <summary>The MAX plate, without the coin: the section is full.</summary>
    Max,
}
