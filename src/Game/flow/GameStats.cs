namespace KTGF;

/// <summary>Counters of one run for the run report; the features that do these things count them.</summary>
public static class GameStats
{
    public static int FishCaught { get => Run.FishCaught; set => Run.FishCaught = value; }
    public static int FishSold { get => Run.FishSold; set => Run.FishSold = value; }
    public static int GoldEarned { get => Run.GoldEarned; set => Run.GoldEarned = value; }
    public static int CoinsFlown { get => Run.CoinsFlown; set => Run.CoinsFlown = value; }
    public static int Purchases { get => Run.Purchases; set => Run.Purchases = value; }
    public static int Evolutions { get => Run.Evolutions; set => Run.Evolutions = value; }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public int FishCaught;
        public int FishSold;
        public int GoldEarned;
        public int CoinsFlown;
        public int Purchases;
        public int Evolutions;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
