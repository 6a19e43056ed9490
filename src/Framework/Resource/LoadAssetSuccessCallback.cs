namespace KTGF.Framework;

/// <summary>Called when an asset has loaded; <paramref name="duration"/> is the load time in seconds.</summary>
public delegate void LoadAssetSuccessCallback(string assetName, object asset, float duration, object? userData);
