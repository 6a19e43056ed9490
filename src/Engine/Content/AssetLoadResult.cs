namespace KTGF.Engine;

/// <summary>Outcome of <see cref="AssetDatabase.LoadAsync"/>: the asset, or the error that stopped it.</summary>
public sealed class AssetLoadResult
{
    internal AssetLoadResult(string assetName, object? asset, string? error, float duration)
    {
        AssetName = assetName;
        Asset = asset;
        Error = error;
        Duration = duration;
    }

    public string AssetName { get; }
    public object? Asset { get; }

    /// <summary>Null when the load succeeded.</summary>
    public string? Error { get; }

    /// <summary>Real seconds from the request to the completion.</summary>
    public float Duration { get; }

    public bool Succeeded => Error is null;
}

/// <summary>Told the outcome of a load started with <see cref="AssetDatabase.LoadAsync(string, Type, IAssetLoadReceiver, object?)"/>.</summary>
public interface IAssetLoadReceiver
{
    /// <summary><paramref name="asset"/> is null and <paramref name="error"/> says why when the load failed; <paramref name="duration"/> is in real seconds.</summary>
    void OnAssetLoaded(string assetName, object? asset, string? error, float duration, object? state);
}
