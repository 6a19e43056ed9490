/*
 * Holds one sound effect's asset name and playback values, filled from a text line or a byte row.
 * Both overloads must fill the same properties, so a new column has to be added to each.
 */
using KTGF.Framework;

namespace KTGF;

/// <summary>A sound effect.</summary>
public sealed class DRSound : AssetDataRow
{
    private int m_Id;

    public override int Id => m_Id;

    protected override string MakeAssetPath(string assetName) => AssetUtility.GetSoundAsset(assetName);

    public int Priority { get; private set; }

    public bool Loop { get; private set; }

    public float Volume { get; private set; }

    public float SpatialBlend { get; private set; }

    public float MaxDistance { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        // Six columns after the three leading cells means at least 9 cells, which makes cells[8]
        // the last index read below.
        if (!DataRowCells.TrySplit(dataRowString, 6, out string[] cells)) return false;
        // Values are parsed into locals first, so a bad cell returns false with the row's
        // properties untouched.
        if (!DataRowCells.TryInt(cells[1], out int id)
            || !DataRowCells.TryInt(cells[4], out int priority)
            || !DataRowCells.TryBool(cells[5], out bool loop)
            || !DataRowCells.TryFloat(cells[6], out float volume)
            || !DataRowCells.TryFloat(cells[7], out float spatialBlend)
            || !DataRowCells.TryFloat(cells[8], out float maxDistance))
            return false;
        m_Id = id;
        AssetName = cells[3];
        Priority = priority;
        Loop = loop;
        Volume = volume;
        SpatialBlend = spatialBlend;
        MaxDistance = maxDistance;
        return true;
    }

    public override bool ParseDataRow(byte[] bytes, int startIndex, int length, object? userData)
    {
        return DataRowCells.TryRead(bytes, startIndex, length, reader =>
        {
            // Bytes carry no column names, so these reads must keep the writer's order. Data
            // ending early returns false, but properties already read stay changed.
            m_Id = reader.Read7BitEncodedInt32();
            AssetName = reader.ReadUtf8String();
            Priority = reader.Read7BitEncodedInt32();
            Loop = reader.ReadBoolean();
            Volume = reader.ReadSingle();
            SpatialBlend = reader.ReadSingle();
            MaxDistance = reader.ReadSingle();
        });
    }
}
