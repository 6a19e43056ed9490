using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Keeps the profile's statistics as play happens: fish caught and sold (by kind), gold earned and spent,
/// the best single sale, full decks sold, upgrades and evolutions bought, and the time played. Each figure
/// changes only the live record and reaches the disk with the profile's next write (a payment writes the
/// sale's figures with the gold it brings); nothing here allocates once the kinds of the fish table are known.
/// After each change the achievements are checked once, at the next <see cref="Update"/>.
/// </summary>
public static class PlayerRecords
{
    /// <summary>True when a figure changed since the achievements were last checked.</summary>
    public static bool Changed => Run.Changed;

    private static UserData? Data => FrameworkComponents.Get<UserComponent>()?.Data;

    /// <summary>A fish of the kind <paramref name="kind"/> (its Entity table id) was caught.</summary>
    public static void FishCaught(int kind)
    {
        if (Data is not { } d) return;
        d.FishCaught = Economy.Add(d.FishCaught, 1);
        if (Kind(d, kind) is { } k) k.Caught = Economy.Add(k.Caught, 1);
        Run.Changed = true;
    }

    /// <summary>A deck of <paramref name="fishCount"/> fish goes to the store; full when it held <paramref name="capacity"/> or more.</summary>
    public static void SaleStarted(int fishCount, int capacity)
    {
        if (Data is not { } d || fishCount <= 0) return;
        Run.SaleGold = 0;
        if (fishCount >= capacity) d.FullDecksSold = Economy.Add(d.FullDecksSold, 1);
        Run.Changed = true;
    }

    /// <summary>A fish of <paramref name="kind"/> reached the store and pays <paramref name="gold"/> (called before the payment writes the profile).</summary>
    public static void FishSold(int kind, int gold)
    {
        if (Data is not { } d) return;
        d.FishSold = Economy.Add(d.FishSold, 1);
        if (gold > 0) d.GoldEarned = Economy.Add(d.GoldEarned, gold);
        if (Kind(d, kind) is { } k) k.Sold = Economy.Add(k.Sold, 1);
        // One sale is every fish of one deck, paid one by one as they arrive.
        RunState run = Run;
        run.SaleGold = Economy.Add(run.SaleGold, Math.Max(gold, 0));
        if (run.SaleGold > d.BestSale) d.BestSale = run.SaleGold;
        run.Changed = true;
    }

    /// <summary>An upgrade was bought for <paramref name="price"/> gold (called before the raise writes the profile).</summary>
    public static void UpgradeBought(int price)
    {
        if (Data is not { } d) return;
        d.UpgradesBought = Economy.Add(d.UpgradesBought, 1);
        if (price > 0) d.GoldSpent = Economy.Add(d.GoldSpent, price);
        Run.Changed = true;
    }

    /// <summary>The blades or the boat evolved (called before the evolution writes the profile).</summary>
    public static void Evolved()
    {
        if (Data is not { } d) return;
        d.Evolutions = Economy.Add(d.Evolutions, 1);
        Run.Changed = true;
    }

    /// <summary>Something read by an achievement changed elsewhere (a level completed).</summary>
    public static void MarkChanged() => Run.Changed = true;

    /// <summary>
    /// Once a frame: counts the game time played on the sea in whole seconds (the paused game's time
    /// stands still) and grants the achievements whose figures changed.
    /// </summary>
    public static void Update(float elapseSeconds)
    {
        if (Data is not { } d) return;
        RunState run = Run;
        if (elapseSeconds > 0f && !GamePause.IsPaused && Game.HasInstance && Game.Instance.State is GameState.Loaded or GameState.Start)
        {
            run.PlayTime += elapseSeconds;
            if (run.PlayTime >= 1f)
            {
                int whole = (int)run.PlayTime;
                run.PlayTime -= whole;
                d.SecondsPlayed = Economy.Add(d.SecondsPlayed, whole);
                run.Changed = true;
            }
        }
        if (!run.Changed) return;
        run.Changed = false;
        Achievements.Check(d);
    }

    /// <summary>Makes the figures of every kind of the fish table, so that a first catch of a kind adds nothing to the profile.</summary>
    public static void PrepareKinds()
    {
        if (Data is not { } d) return;
        IReadOnlyList<DRFish>? rows = FrameworkComponents.Get<DataTableComponent>()?.GetDataTable<DRFish>()?.GetAllDataRows();
        if (rows is null) return;
        for (int i = 0; i < rows.Count; i++)
            if (FindKind(d, rows[i].EntityId) is null) d.FishKinds.Add(new FishKindStats { Kind = rows[i].EntityId });
    }

    /// <summary>The figures of one kind of fish, or null when the profile has none for it.</summary>
    public static FishKindStats? FindKind(UserData d, int kind)
    {
        List<FishKindStats> kinds = d.FishKinds;
        for (int i = 0; i < kinds.Count; i++)
            if (kinds[i].Kind == kind) return kinds[i];
        return null;
    }

    private static FishKindStats? Kind(UserData d, int kind)
    {
        if (FindKind(d, kind) is { } found) return found;
        if (kind == 0) return null;
        var k = new FishKindStats { Kind = kind };
        d.FishKinds.Add(k);
        return k;
    }

    /// <summary>How many kinds of fish this profile has caught at least once.</summary>
    public static int KindsCaught(UserData d)
    {
        int n = 0;
        for (int i = 0; i < d.FishKinds.Count; i++)
            if (d.FishKinds[i].Caught > 0) n++;
        return n;
    }

    /// <summary>The profile's figure an achievement condition reads.</summary>
    public static long Value(UserData d, AchievementCondition condition) => condition switch
    {
        AchievementCondition.FishCaught => d.FishCaught,
        AchievementCondition.FishSold => d.FishSold,
        AchievementCondition.GoldEarned => d.GoldEarned,
        AchievementCondition.GoldSpent => d.GoldSpent,
        AchievementCondition.BestSale => d.BestSale,
        AchievementCondition.FullDecksSold => d.FullDecksSold,
        AchievementCondition.UpgradesBought => d.UpgradesBought,
        AchievementCondition.Evolutions => d.Evolutions,
        AchievementCondition.SecondsPlayed => d.SecondsPlayed,
        AchievementCondition.LevelsCompleted => d.LevelsCompleted,
        AchievementCondition.KindsCaught => KindsCaught(d),
        AchievementCondition.Gold => d.Gold,
        _ => 0,
    };

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public int SaleGold;
        public float PlayTime;
        public bool Changed = true;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
