namespace KTGF;

/// <summary>Show data of a timed effect; a keep time of 0 or less means the effect never hides itself.</summary>
public class EffectData : DefaultEntityData
{
    private float _keepTime;

    public EffectData(int typeId) : base(typeId)
    {
        _keepTime = 1f;
    }

    public float KeepTime
    {
        get => _keepTime;
        set => _keepTime = value;
    }
}
