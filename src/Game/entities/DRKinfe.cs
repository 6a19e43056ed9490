using KTGF.Framework;

namespace KTGF;

/// <summary>A blade model; the file order of the table is the evolution order.</summary>
public sealed class DRKinfe : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    /// <summary>Entity type id of one blade.</summary>
    public int EntityId { get; private set; }

    /// <summary>Icon name of the model (UI sprite "Upgrade/Skin/{name}").</summary>
    public string Icon { get; private set; } = string.Empty;

    /// <summary>Entity type id of the ring's rotation effect; 0 for none.</summary>
    public int RotationFxId { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        if (!DataRowCells.TrySplit(dataRowString, 3, out string[] cells)) return false;
        if (!DataRowCells.TryInt(cells[1], out int id)
            || !DataRowCells.TryInt(cells[3], out int entityId)
            || !DataRowCells.TryInt(cells[5], out int rotationFxId))
            return false;
        m_Id = id;
        EntityId = entityId;
        Icon = cells[4];
        RotationFxId = rotationFxId;
        return true;
    }

    public override bool ParseDataRow(byte[] bytes, int startIndex, int length, object? userData)
    {
        return DataRowCells.TryRead(bytes, startIndex, length, reader =>
        {
            m_Id = reader.Read7BitEncodedInt32();
            EntityId = reader.Read7BitEncodedInt32();
            Icon = reader.ReadUtf8String();
            RotationFxId = reader.Read7BitEncodedInt32();
        });
    }
}
