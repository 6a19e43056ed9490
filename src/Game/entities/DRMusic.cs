using KTGF.Framework;

namespace KTGF;

/// <summary>A music track.</summary>
public sealed class DRMusic : DataRowBase
{
    private int m_Id;
    private string _assetName = string.Empty;
    private string? _assetPath;

    public override int Id => m_Id;

    public string AssetName
    {
        get => _assetName;
        private set { _assetName = value; _assetPath = null; }
    }

    /// <summary>The full asset name of the file, built once (sounds play often).</summary>
    public string AssetPath => _assetPath ??= AssetUtility.GetMusicAsset(_assetName);

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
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
