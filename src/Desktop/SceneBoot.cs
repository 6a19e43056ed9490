using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>Sets up the content layer for the world and starts loading the boot scene.</summary>
internal sealed class SceneBoot
{
    private SceneBoot(SceneLoadOperation operation) => Operation = operation;

    public SceneLoadOperation Operation { get; }

    /// <summary>The load's error once it has failed, else null.</summary>
    public string? Failure => Operation.IsDone ? Operation.Error : null;

    /// <summary>Starts the boot; null with a message for the user when the scene cannot be found.</summary>
    public static SceneBoot? Start(World world, string assetsRoot, DesktopOptions options, Action<World>? booting, out string? error)
    {
        AssetDatabase db = GameBoot.InstallContent(world, assetsRoot);
        booting?.Invoke(world);
        if (options.Scene == DesktopOptions.DefaultScene) GameBoot.PrefetchContent(db);

        string? assetName = ResolveScene(db, options.Scene);
        if (assetName is null)
        {
            error = options.Scene == DesktopOptions.DefaultScene
                ? $"The launcher scene \"{DesktopOptions.DefaultScene}\" is not in the content under {db.RootDirectory} yet; pass --scene ASSET to boot another scene."
                : $"Scene \"{options.Scene}\" not found: it is neither an asset under {db.RootDirectory} nor a scene file inside that folder.";
            return null;
        }
        error = null;
        return new SceneBoot(SceneLoader.Of(world).LoadSceneAsync(assetName));
    }

    /// <summary>The asset name of a scene given as an asset name or as a path to a file under the content root.</summary>
    public static string? ResolveScene(AssetDatabase db, string scene)
    {
        if (AssetDatabase.CheckName(scene) is null && db.Exists(scene)) return scene;
        string file = Path.GetFullPath(scene);
        if (!File.Exists(file)) return null;
        string rel = Path.GetRelativePath(db.RootDirectory, file).Replace(Path.DirectorySeparatorChar, '/');
        return AssetDatabase.CheckName(rel) is null && db.Exists(rel) ? rel : null;
    }
}
