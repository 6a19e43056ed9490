namespace KTGF.Framework;

/// <summary>The callbacks of one asset load. Without a failure callback a failed load is only logged.</summary>
public sealed class LoadAssetCallbacks
{
    public LoadAssetCallbacks(LoadAssetSuccessCallback loadAssetSuccessCallback, LoadAssetFailureCallback? loadAssetFailureCallback = null)
    {
        ArgumentNullException.ThrowIfNull(loadAssetSuccessCallback);
        LoadAssetSuccessCallback = loadAssetSuccessCallback;
        LoadAssetFailureCallback = loadAssetFailureCallback;
    }

    public LoadAssetSuccessCallback LoadAssetSuccessCallback { get; }

    public LoadAssetFailureCallback? LoadAssetFailureCallback { get; }
}
