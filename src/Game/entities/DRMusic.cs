/*
 * Holds one row of the music table, an id and an asset name, filled from either a tab-separated
 * text line or a packed byte row.
 */
using KTGF.Framework;

namespace KTGF;

/// <summary>A music track.</summary>
public sealed class DRMusic : AssetDataRow
{
    private int m_Id;

    public override int Id => m_Id;

    protected override string MakeAssetPath(string assetName) => AssetUtility.GetMusicAsset(assetName);

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        // One column is required after the three leading cells, so a passing line has at least 4
        // cells and cells[3] exists.
        if (!DataRowCells.TrySplit(dataRowString, 1, out string[] cells)) return false;
        if (!DataRowCells.TryInt(cells[1], out int id))
            return false;
        m_Id = id;
        AssetName = cells[3];
        return true;
    }

    public override bool ParseDataRow(byte[] bytes, int startIndex, int length, object? userData)
    {
        return DataRowCells.TryRead(bytes, startIndex, length, reader =>
        {
            m_Id = reader.Read7BitEncodedInt32();
            AssetName = reader.ReadUtf8String();
        });
    }
}
