namespace KTGF;

/// <summary>The profile's figures for one kind of fish (its Entity table id).</summary>
public sealed class FishKindStats
{
    public int Kind;
    public int Caught;
    public int Sold;
}
