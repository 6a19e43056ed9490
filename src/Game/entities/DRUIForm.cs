/*
 * Holds one UI form's asset name, group name and two behaviour flags, read from a text line or
 * from bytes. The text path assigns nothing until the id and both flags have parsed, while the
 * byte path assigns as it reads.
 */
using KTGF.Framework;

namespace KTGF;

/// <summary>A UI form, by form id.</summary>
public sealed class DRUIForm : AssetDataRow
{
    private int m_Id;

    public override int Id => m_Id;

    protected override string MakeAssetPath(string assetName) => AssetUtility.GetUIFormAsset(assetName);

    public string UIGroupName { get; private set; } = string.Empty;

    public bool AllowMultiInstance { get; private set; }

    public bool PauseCoveredUIForm { get; private set; }

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        if (!DataRowCells.TrySplit(dataRowString, 4, out string[] cells)) return false;
        // The flags must be the words true or false; a cell holding 1 or 0 fails to parse and
        // rejects the whole line.
        if (!DataRowCells.TryInt(cells[1], out int id)
            || !DataRowCells.TryBool(cells[5], out bool allowMultiInstance)
            || !DataRowCells.TryBool(cells[6], out bool pauseCoveredUIForm))
            return false;
        m_Id = id;
        AssetName = cells[3];
        // Names are taken as unquoted text without a check, so an empty cell is accepted as an
        // empty name.
        UIGroupName = cells[4];
        AllowMultiInstance = allowMultiInstance;
        PauseCoveredUIForm = pauseCoveredUIForm;
        return true;
    }

    public override bool ParseDataRow(byte[] bytes, int startIndex, int length, object? userData)
    {
        return DataRowCells.TryRead(bytes, startIndex, length, reader =>
        {
            m_Id = reader.Read7BitEncodedInt32();
            AssetName = reader.ReadUtf8String();
            UIGroupName = reader.ReadUtf8String();
            AllowMultiInstance = reader.ReadBoolean();
            PauseCoveredUIForm = reader.ReadBoolean();
        });
    }
}
