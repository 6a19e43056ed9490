namespace KTGF;

/// <summary>How many fish of one kind (an Entity table id) a fish area keeps; for kinds beyond the four fixed counts.</summary>
public sealed class FishKindCount
{
    public int EntityTypeId;
    public int Count;
}
