using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>Show data with an optional owner to attach to.</summary>
public class DefaultEntityData : EntityData
{
    public DefaultEntityData()
    {
    }

    public DefaultEntityData(int typeId) : base(typeId)
    {
    }

    /// <summary>Serial id of the entity to attach to; 0 for none.</summary>
    public int OwnerEntityId;

    /// <summary>The owner's child transform to attach under; null for the owner's root.</summary>
    public Transform? Parent;

    public Vector3 LocalPosition;
}
