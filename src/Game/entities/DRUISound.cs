/*
 * Holds one UI sound's asset name, priority and volume, parsed from a text line or a byte row,
 * with a false return when the input is too short or malformed.
 */
using KTGF.Framework;

namespace KTGF;

/// <summary>A UI sound.</summary>
public sealed class DRUISound : AssetDataRow
{
    private int m_Id;

    public override int Id => m_Id;

    protected override string MakeAssetPath(string assetName) => AssetUtility.GetUISoundAsset(assetName);

    public int Priority { get; private set; }

    public float Volume { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        // The minimum is 3 + 3 = 6 cells, covering indexes 0 to 5.
        if (!DataRowCells.TrySplit(dataRowString, 3, out string[] cells)) return false;
        // Numbers are parsed with the invariant culture, so 0.5 reads the same on a machine whose
        // decimal separator is a comma.
        if (!DataRowCells.TryInt(cells[1], out int id)
            || !DataRowCells.TryInt(cells[4], out int priority)
            || !DataRowCells.TryFloat(cells[5], out float volume))
            return false;
        m_Id = id;
        AssetName = cells[3];
        Priority = priority;
        Volume = volume;
        return true;
    }

    public override bool ParseDataRow(byte[] bytes, int startIndex, int length, object? userData)
    {
        return DataRowCells.TryRead(bytes, startIndex, length, reader =>
        {
            m_Id = reader.Read7BitEncodedInt32();
            AssetName = reader.ReadUtf8String();
            Priority = reader.Read7BitEncodedInt32();
            Volume = reader.ReadSingle();
        });
    }
}
