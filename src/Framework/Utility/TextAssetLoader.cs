/*
 * Narrows the resource component's untyped load callbacks to a typed text success or an error
 * message, handing the caller's user data back either way.
 */
using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>Loads a text asset through the resource component for the services that read content files.</summary>
internal static class TextAssetLoader
{
    public static void Load(string assetName, int priority, object? userData,
        Action<TextAsset, float, object?> success, Action<string, object?> failure)
    {
        ResourceComponent? resource = FrameworkComponents.Get<ResourceComponent>();
        // Here failure runs before Load returns, so callers must have their state ready first.
        if (resource is null)
        {
            failure("There is no resource component.", userData);
            return;
        }
        resource.LoadAsset(assetName, typeof(TextAsset), priority, new LoadAssetCallbacks(
            (name, asset, duration, data) =>
            {
                // A null or differently typed asset also goes to failure, though the load itself
                // succeeded.
                if (asset is TextAsset text) success(text, duration, data);
                else failure($"Asset '{name}' is not a text asset.", data);
            },
            (name, error, data) => failure(error, data)), userData);
    }
}
