namespace KTGF.Framework;

/// <summary>Called when an asset could not be loaded.</summary>
public delegate void LoadAssetFailureCallback(string assetName, string errorMessage, object? userData);
