namespace KTGF;

/// <summary>Show data of a fish: the area that keeps it, and level and hit points from its fish row.</summary>
public class FishEntityData : DefaultEntityData
{
    /// <summary>The area that showed the fish; it bounds the fish and refills when the fish lands.</summary>
    public SceneFishArea? FishArea;

    /// <summary>Sets the sale price.</summary>
    public int Level;

    /// <summary>Hits still needed before the fish is caught.</summary>
    public int Hp;

    public FishEntityData(int typeId) : base(typeId) => ReadRow(typeId);

    // A spare: no serial id, no row, until it is acquired.
    private FishEntityData()
    {
    }

    /// <summary>Data for a new fish: a given-back one renewed (new serial id, its row read again), or a new one.</summary>
    public static FishEntityData Acquire(int typeId)
    {
        if (!Run.Pool.TryTake(out FishEntityData? d)) return Run.Pool.Made(new FishEntityData(typeId));
        d.Renew(typeId);
        d.OwnerEntityId = 0;
        d.Parent = null;
        d.LocalPosition = default;
        d.FishArea = null;
        d.ReadRow(typeId);
        return d;
    }

    /// <summary>Takes back data no shown entity refers to any more.</summary>
    public static void Release(FishEntityData data) => Run.Pool.Release(data);

    /// <summary>
    /// Makes data ahead until <paramref name="count"/> exist, for as many shows at once: made while a level
    /// loads, they leave nothing to make when the shows come. Spares take a serial id when acquired.
    /// </summary>
    public static void Reserve(int count) => Run.Pool.Reserve(count);

    private void ReadRow(int typeId)
    {
        Level = 0;
        Hp = 0;
        IReadOnlyList<DRFish>? rows = GameEntry.DataTable.GetDataTable<DRFish>()?.GetAllDataRows();
        if (rows is null) return;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].EntityId != typeId) continue;
            // Later rounds of the levels: every fish takes more hits and pays more.
            Level = Economy.Add(rows[i].Level, LevelProgress.FishLevelBonus);
            Hp = Economy.Add(rows[i].Hp, LevelProgress.FishHpBonus);
            return;
        }
    }

    // A fish is shown for every one that lands on deck; the data is taken from here and given back when the fish hides.
    // Each world pools its own, so worlds side by side never hand each other a record.
    private sealed class RunState
    {
        public readonly EntityDataPool<FishEntityData> Pool = new(static () => new FishEntityData());
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
