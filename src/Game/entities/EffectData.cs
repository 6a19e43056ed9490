namespace KTGF;

/// <summary>Show data of a timed effect; a keep time of 0 or less means the effect never hides itself.</summary>
public class EffectData : DefaultEntityData
{
    private float _keepTime;

    // Effects shown often (one per catch) take their data from here and give it back when they hide.
    private static readonly Stack<EffectData> s_free = new();

    public EffectData(int typeId) : base(typeId)
    {
        _keepTime = 1f;
    }

    /// <summary>Data for a new effect: a given-back one renewed, or a new one.</summary>
    public static EffectData Acquire(int typeId)
    {
        if (!s_free.TryPop(out EffectData? d)) return new EffectData(typeId);
        d.Renew(typeId);
        d._keepTime = 1f;
        d.OwnerEntityId = 0;
        d.Parent = null;
        d.LocalPosition = default;
        return d;
    }

    /// <summary>Takes back data no shown entity refers to any more.</summary>
    public static void Release(EffectData data) => s_free.Push(data);

    internal static void ClearPool() => s_free.Clear();

    public float KeepTime
    {
        get => _keepTime;
        set => _keepTime = value;
    }
}
