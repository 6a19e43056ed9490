namespace KTGF;

/// <summary>Counters of one run for the run report; the features that do these things count them.</summary>
public static class GameStats
{
    public static int FishCaught;
    public static int FishSold;
    public static int GoldEarned;
    public static int CoinsFlown;
    public static int Purchases;
    public static int Evolutions;

    public static void Reset()
    {
        FishCaught = FishSold = GoldEarned = CoinsFlown = Purchases = Evolutions = 0;
    }
}
