using KTGF.Framework;

namespace KTGF;

/// <summary>An entity type: its id is the type id every show names.</summary>
public sealed class DREntity : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    /// <summary>Entity template name.</summary>
    public string AssetName
    {
        get => _assetName;
        private set
        {
            _assetName = value;
            _assetPath = null;
        }
    }

    private string _assetName = string.Empty;
    private string? _assetPath;

    /// <summary>The entity template's asset path, made once per row (a show or open must not build it each time).</summary>
    public string AssetPath => _assetPath ??= AssetUtility.GetEntityAsset(_assetName);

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
