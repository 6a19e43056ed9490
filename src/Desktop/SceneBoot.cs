using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>Sets up the content layer for the world and starts loading the boot scene.</summary>
internal static class SceneBoot
{
    /// <summary>Null when the boot scene is loading, else a message for the user.</summary>
    public static string? Start(World world, string assetsRoot, DesktopOptions options, Action<World>? booting)
    {
        booting?.Invoke(world);
        string? scenePath = ResolveScene(assetsRoot, options.Scene, out string assetName);
        if (scenePath is null)
        {
            return options.Scene == DesktopOptions.DefaultScene
                ? $"The launcher scene \"{DesktopOptions.DefaultScene}\" is not in the content under {assetsRoot} yet; pass --scene ASSET to boot another scene."
                : $"Scene \"{options.Scene}\" not found (looked for the asset under {assetsRoot} and for the file).";
        }
        // CONTENT: load assetName through the scene loader once it lands.
        _ = assetName;
        return null;
    }

    /// <summary>The scene's file, from an asset name under the root or a file path; null when neither exists.</summary>
    public static string? ResolveScene(string assetsRoot, string scene, out string assetName)
    {
        assetName = scene;
        string asAsset = Path.GetFullPath(Path.Combine(assetsRoot, scene));
        if (!Path.IsPathRooted(scene) && File.Exists(asAsset)) return asAsset;
        string asFile = Path.GetFullPath(scene);
        if (!File.Exists(asFile)) return null;
        string rel = Path.GetRelativePath(Path.GetFullPath(assetsRoot), asFile);
        assetName = rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel) ? asFile : rel.Replace(Path.DirectorySeparatorChar, '/');
        return asFile;
    }
}
