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

    public FlyerEntityData(int typeId) : base(typeId)
    {
    }

    // A spare made ahead: it takes its serial id when Acquire puts it to use.
    private FlyerEntityData()
    {
    }

    /// <summary>Makes spares until <paramref name="count"/> exist, for as many coins at once: a sale's coins then make none.</summary>
    public static void Reserve(int count) => Run.Pool.Reserve(count);

    /// <summary>Data for a new flyer: a given-back one renewed, or a new one.</summary>
    public static FlyerEntityData Acquire(int typeId)
    {
        if (!Run.Pool.TryTake(out FlyerEntityData? d)) return Run.Pool.Made(new FlyerEntityData(typeId));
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
    public static void Release(FlyerEntityData data) => Run.Pool.Release(data);

    /// <summary>What a 3D flyer flies to; not used by the HUD coin.</summary>
    public Transform? Target;

    /// <summary>Not used by the HUD coin.</summary>
    public Vector3 TargetPosition;

    /// <summary>The HUD coin's goal in the HUD's local coordinates.</summary>
    public Vector2 TargetPosition2D;

    // Each world pools its own, so worlds side by side never hand each other a record.
    private sealed class RunState
    {
        public readonly EntityDataPool<FlyerEntityData> Pool = new(static () => new FlyerEntityData());
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
