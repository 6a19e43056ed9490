using KTGF.Framework;

namespace KTGF;

/// <summary>
/// A row that names one asset file: keeps the name as read and its full asset path, made once
/// per row (a show, open or play must not build it each time).
/// </summary>
public abstract class AssetDataRow : DataRowBase
{
    private string _assetName = string.Empty;
    private string? _assetPath;

    /// <summary>The asset's name as the table gives it.</summary>
    public string AssetName
    {
        get => _assetName;
        protected set
        {
            _assetName = value;
            _assetPath = null;
        }
    }

    /// <summary>The asset's full path, built from <see cref="AssetName"/> on first use.</summary>
    public string AssetPath => _assetPath ??= MakeAssetPath(_assetName);

    /// <summary>The full path of the named asset for this kind of row.</summary>
    protected abstract string MakeAssetPath(string assetName);
}
