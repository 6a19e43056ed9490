using KTGF.Framework;

namespace KTGF;

/// <summary>A fish kind, found by its entity type id.</summary>
public sealed class DRFish : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    /// <summary>The fish's entity type id.</summary>
    public int EntityId { get; private set; }

    /// <summary>Fish level; sets its sale price.</summary>
    public int Level { get; private set; }

    /// <summary>Hits the fish takes before it is caught.</summary>
    public int Hp { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        if (!DataRowCells.TrySplit(dataRowString, 3, out string[] cells)) return false;
        if (!DataRowCells.TryInt(cells[1], out int id)
            || !DataRowCells.TryInt(cells[3], out int entityId)
            || !DataRowCells.TryInt(cells[4], out int level)
            || !DataRowCells.TryInt(cells[5], out int hp))
            return false;
        m_Id = id;
        EntityId = entityId;
        Level = level;
        Hp = hp;
        return true;
    }

    public override bool ParseDataRow(byte[] bytes, int startIndex, int length, object? userData)
    {
        return DataRowCells.TryRead(bytes, startIndex, length, reader =>
        {
            m_Id = reader.Read7BitEncodedInt32();
            EntityId = reader.Read7BitEncodedInt32();
            Level = reader.Read7BitEncodedInt32();
            Hp = reader.Read7BitEncodedInt32();
        });
    }
}
