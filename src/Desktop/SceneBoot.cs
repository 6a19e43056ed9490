using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// Sets up the content layer for the world and builds the boot scene before the first frame, so the
/// very first picture already shows the launcher's splash instead of a black window.
/// </summary>
internal sealed class SceneBoot
{
    private SceneBoot(string? failure) => Failure = failure;

    /// <summary>Why the boot scene was refused, else null.</summary>
    public string? Failure { get; }

    /// <summary>Starts the boot; null with a message for the user when the scene cannot be found.</summary>
    public static SceneBoot? Start(World world, string assetsRoot, DesktopOptions options, Action<World>? booting, out string? error)
    {
        TypeCheckCache.Grow();   // before any frame can be the one that grows it
        GameBoot.StartWarmUp();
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
        try
        {
            SceneLoader.Of(world).LoadScene(world, assetName);
            return new SceneBoot(null);
        }
        catch (ContentException e)
        {
            // Reported by the frame loop like any later failure, with the file's own message.
            Log.Error(e.Message);
            return new SceneBoot(e.Message);
        }
        catch (Exception e)
        {
            string message = $"{assetName}: a creation handler failed: {e.Message}";
            Log.Error(message);
            return new SceneBoot(message);
        }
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
