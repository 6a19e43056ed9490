namespace KTGF;

/// <summary>Show data of the player entity.</summary>
public class PlayerEntityData : DefaultEntityData
{
    public PlayerEntityData(int typeId) : base(typeId)
    {
    }
}
