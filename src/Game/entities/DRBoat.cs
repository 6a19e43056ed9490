using KTGF.Framework;

namespace KTGF;

/// <summary>A boat model; the file order of the table is the evolution order.</summary>
public sealed class DRBoat : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    /// <summary>Entity type id of the boat model.</summary>
    public int EntityId { get; private set; }

    /// <summary>Icon name of the model (UI sprite "Upgrade/Skin/{name}").</summary>
    public string Icon { get; private set; } = string.Empty;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        if (!DataRowCells.TrySplit(dataRowString, 2, out string[] cells)) return false;
        if (!DataRowCells.TryInt(cells[1], out int id)
            || !DataRowCells.TryInt(cells[3], out int entityId))
            return false;
        m_Id = id;
        EntityId = entityId;
        Icon = cells[4];
        return true;
    }

    public override bool ParseDataRow(byte[] bytes, int startIndex, int length, object? userData)
    {
        return DataRowCells.TryRead(bytes, startIndex, length, reader =>
        {
            m_Id = reader.Read7BitEncodedInt32();
            EntityId = reader.Read7BitEncodedInt32();
            Icon = reader.ReadUtf8String();
        });
    }
}
