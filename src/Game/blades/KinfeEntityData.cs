using System.Numerics;

namespace KTGF;

/// <summary>Show data of one blade: its place on the ring and the ring's radius; <see cref="DefaultEntityData.OwnerEntityId"/> is the ring.</summary>
public class KinfeEntityData : DefaultEntityData
{
    public KinfeEntityData(int typeId) : base(typeId)
    {
    }

    /// <summary>Not used; the blade finds its ring through <see cref="DefaultEntityData.OwnerEntityId"/>.</summary>
    public KinfeGroupEntity? KinfeGroupEntity;

    /// <summary>The blade's place on the ring (a turn about the ring's up axis).</summary>
    public Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>Distance of the blade's body from the ring's centre.</summary>
    public float Raduis;
}
