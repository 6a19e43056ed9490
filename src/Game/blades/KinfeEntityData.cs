using System.Numerics;

namespace KTGF;

/// <summary>Show data of one blade: its place on the ring and the ring's radius; <see cref="DefaultEntityData.OwnerEntityId"/> is the ring.</summary>
public class KinfeEntityData : DefaultEntityData
{
    public KinfeEntityData(int typeId) : base(typeId)
    {
    }

    // A spare kept for a later blade: it takes its serial id when it is put to use.
    private KinfeEntityData()
    {
    }

    /// <summary>A record with no id yet, for <see cref="Reuse"/> to give one when a blade is shown with it.</summary>
    internal static KinfeEntityData Spare() => new();

    /// <summary>The record as a new one of the type would be: a new serial id, the placement cleared.</summary>
    internal KinfeEntityData Reuse(int typeId)
    {
        Renew(typeId);
        OwnerEntityId = 0;
        Parent = null;
        LocalPosition = default;
        KinfeGroupEntity = null;
        LocalRotation = Quaternion.Identity;
        Raduis = 0f;
        return this;
    }

    /// <summary>Not used; the blade finds its ring through <see cref="DefaultEntityData.OwnerEntityId"/>.</summary>
    public KinfeGroupEntity? KinfeGroupEntity;

    /// <summary>The blade's place on the ring (a turn about the ring's up axis).</summary>
    public Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>Distance of the blade's body from the ring's centre.</summary>
    public float Raduis;
}
