namespace KTGF;

/// <summary>Sound ids: row ids of the Sound table (the "Sound" group).</summary>
public enum SoundId
{
    Hit = 1,
    Catch = 2,
    Coins = 3,
    Engine = 4,
    Land = 5,
    Full = 6,
    Sale = 7,
}
