using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Show data of a flying coin. For the HUD coin the inherited position is its start point in the HUD's
/// local space (x, y, 0) and <see cref="TargetPosition2D"/> its goal there; the 3D flyer uses <see cref="Target"/>.
/// </summary>
public class FlyerEntityData : DefaultEntityData
{
    public FlyerEntityData(int typeId) : base(typeId)
    {
    }

    /// <summary>What a 3D flyer flies to; not used by the HUD coin.</summary>
    public Transform? Target;

    /// <summary>Not used by the HUD coin.</summary>
    public Vector3 TargetPosition;

    /// <summary>The HUD coin's goal in the HUD's local coordinates.</summary>
    public Vector2 TargetPosition2D;
}
