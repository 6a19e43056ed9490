namespace KTGF;

/// <summary>Show data of the blade ring: its player, the blade model to show and, in <see cref="DefaultEntityData.Parent"/>, the boat's knife point.</summary>
public class KinfeGroupEntityData : DefaultEntityData
{
    public KinfeGroupEntityData(int typeId) : base(typeId)
    {
    }

    /// <summary>The player the ring attaches to.</summary>
    public PlayerEntity? PlayerEntity;

    /// <summary>Entity type id of the blades to show.</summary>
    public int KinfeId;
}
