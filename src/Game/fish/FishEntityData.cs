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

    public FishEntityData(int typeId) : base(typeId)
    {
        IReadOnlyList<DRFish>? rows = GameEntry.DataTable.GetDataTable<DRFish>()?.GetAllDataRows();
        if (rows is null) return;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].EntityId != typeId) continue;
            Level = rows[i].Level;
            Hp = rows[i].Hp;
            return;
        }
    }
}
