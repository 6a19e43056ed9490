namespace KTGF;

/// <summary>Show data of a timed effect; a keep time of 0 or less means the effect never hides itself.</summary>
public class EffectData : DefaultEntityData
{
    private float _keepTime;

    public EffectData(int typeId) : base(typeId)
    {
        _keepTime = 1f;
    }

    // A spare: no serial id until it is acquired.
    private EffectData()
    {
    }

    /// <summary>Data for a new effect: a given-back one renewed, or a new one.</summary>
    public static EffectData Acquire(int typeId)
    {
        if (!Run.Pool.TryTake(out EffectData? d)) return Run.Pool.Made(new EffectData(typeId));
        d.Renew(typeId);
        d._keepTime = 1f;
        d.OwnerEntityId = 0;
        d.Parent = null;
        d.LocalPosition = default;
        return d;
    }

    /// <summary>Takes back data no shown entity refers to any more.</summary>
    public static void Release(EffectData data) => Run.Pool.Release(data);

    /// <summary>
    /// Makes data ahead until <paramref name="count"/> exist, for as many shows at once: made while a level
    /// loads, they leave nothing to make when the shows come. Spares take a serial id when acquired.
    /// </summary>
    public static void Reserve(int count) => Run.Pool.Reserve(count);

    public float KeepTime
    {
        get => _keepTime;
        set => _keepTime = value;
    }

    // Effects shown often (one per catch) take their data from here and give it back when they hide.
    // Each world pools its own, so worlds side by side never hand each other a record.
    private sealed class RunState
    {
        public readonly EntityDataPool<EffectData> Pool = new(static () => new EffectData());
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
