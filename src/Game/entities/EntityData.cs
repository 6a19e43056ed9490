using System.Numerics;

namespace KTGF;

/// <summary>What an entity is shown with: its serial id, its type id (a row of the Entity table) and where it starts.</summary>
public abstract class EntityData
{
    protected int m_Id;
    protected int m_TypeId;
    protected Vector3 m_Position = Vector3.Zero;
    protected Quaternion m_Rotation = Quaternion.Identity;

    protected EntityData()
    {
    }

    protected EntityData(int typeId) : this(EntityExtension.GenerateSerialId(null), typeId)
    {
    }

    protected EntityData(int entityId, int typeId)
    {
        m_Id = entityId;
        m_TypeId = typeId;
    }

    /// <summary>A new serial id and type, placement cleared: pooled data shown again is a new entity.</summary>
    protected void Renew(int typeId)
    {
        m_Id = EntityExtension.GenerateSerialId(null);
        m_TypeId = typeId;
        m_Position = Vector3.Zero;
        m_Rotation = Quaternion.Identity;
    }

    public int Id => m_Id;
    public int TypeId => m_TypeId;

    public Vector3 Position
    {
        get => m_Position;
        set => m_Position = value;
    }

    public Quaternion Rotation
    {
        get => m_Rotation;
        set => m_Rotation = value;
    }
}
