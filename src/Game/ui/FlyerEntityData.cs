using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Show data of a flying coin. For the HUD coin the inherited position is its start point in the HUD's
/// local space (x, y, 0) and <see cref="TargetPosition2D"/> its goal there; the 3D flyer uses <see cref="Target"/>.
/// </summary>
public class FlyerEntityData : DefaultEntityData
{
    // HUD coins (several per sale) take their data from here and give it back when they hide.
    private static readonly Stack<FlyerEntityData> s_free = new();
    // Data made so far, given back or in use.
    private static int s_made;

    public FlyerEntityData(int typeId) : base(typeId)
    {
    }

    // A spare: no serial id until it is acquired.
    private FlyerEntityData()
    {
    }

    /// <summary>Data for a new flyer: a given-back one renewed, or a new one.</summary>
    public static FlyerEntityData Acquire(int typeId)
    {
        if (!s_free.TryPop(out FlyerEntityData? d))
        {
            s_made++;
            return new FlyerEntityData(typeId);
        }
        d.Renew(typeId);
        d.OwnerEntityId = 0;
        d.Parent = null;
        d.LocalPosition = default;
        d.Target = null;
        d.TargetPosition = default;
        d.TargetPosition2D = default;
        return d;
    }

    /// <summary>Takes back data no shown entity refers to any more.</summary>
    public static void Release(FlyerEntityData data) => s_free.Push(data);

    /// <summary>
    /// Makes data ahead until <paramref name="count"/> exist, for as many shows at once: made while a level
    /// loads, they leave nothing to make when the shows come. Spares take a serial id when acquired.
    /// </summary>
    public static void Reserve(int count)
    {
        for (; s_made < count; s_made++) s_free.Push(new FlyerEntityData());
    }

    internal static void ClearPool()
    {
        s_free.Clear();
        s_made = 0;
    }

    /// <summary>What a 3D flyer flies to; not used by the HUD coin.</summary>
    public Transform? Target;

    /// <summary>Not used by the HUD coin.</summary>
    public Vector3 TargetPosition;

    /// <summary>The HUD coin's goal in the HUD's local coordinates.</summary>
    public Vector2 TargetPosition2D;
}
