namespace KTGF;

/// <summary>The first-run guide's steps, in the order a newcomer meets them.</summary>
public enum GuideStep
{
    Steer,
    Catch,
    DeckFull,
    Sell,
    Shop,
    Purchase,
}
