using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>Sets a world up for the game's content and starts the launcher scene; shared by the program and the tests.</summary>
public static class GameBoot
{
    public const string LauncherScene = "Assets/GameMain/Scenes/Launcher.scene";

    /// <summary>Gives the world its asset database over <paramref name="assetsRoot"/> with every content reader registered.</summary>
    public static AssetDatabase InstallContent(World world, string assetsRoot)
    {
        var db = new AssetDatabase(assetsRoot);
        RenderAssets.Register(db);
        UiAssets.Register(db);
        world.Assets = db;
        UiSystem.Install(world);
        // Spinning blades sweep through the shop zones all the time; only the hull counts as sailing in.
        world.Physics.IgnoreLayerCollision(Constant.Layer.BladeLayerId, Constant.Layer.ZoneLayerId);
        return db;
    }

    /// <summary>
    /// Starts, on a pool thread, the first use of what the first frame would otherwise set up itself: the
    /// JSON serializer's metadata for the build info, read by the launch procedure.
    /// </summary>
    public static void StartWarmUp() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        try { System.Text.Json.JsonSerializer.Deserialize<BuildInfo>("{}"); }
        catch (System.Text.Json.JsonException) { }
    }, null);

    private const string SkinIconFolder = "Assets/GameMain/UI/UISprites/Upgrade/Skin/";

    /// <summary>
    /// Starts reading the content the start-up will ask for on a worker thread: the launcher scene, the
    /// config, tables and dictionaries the preload procedure loads, the font, the level scenes, the entity and
    /// form templates, the materials and meshes they use and the models' icons. The procedures still ask for each in their
    /// order and log as before; their loads then find the assets parsed and complete at once.
    /// </summary>
    public static void PrefetchContent(AssetDatabase db)
    {
        var scenes = new List<string> { LauncherScene };
        var assets = new List<(string, Type)>();
        var levels = new List<string>();
        IReadOnlyList<string> all = db.AllAssetNames();
        foreach (string name in all)
        {
            if (name.StartsWith("Assets/GameMain/Scenes/Level/", StringComparison.Ordinal) && name.EndsWith(".scene", StringComparison.Ordinal)) levels.Add(name);
            else if (name.StartsWith("Assets/GameMain/DataTables/", StringComparison.Ordinal) && name.EndsWith(".txt", StringComparison.Ordinal)) assets.Add((name, typeof(TextAsset)));
            else if (name.StartsWith("Assets/GameMain/Configs/", StringComparison.Ordinal) && name.EndsWith(".txt", StringComparison.Ordinal)) assets.Add((name, typeof(TextAsset)));
            else if (name.StartsWith("Assets/GameMain/Localization/", StringComparison.Ordinal) && name.EndsWith(".xml", StringComparison.Ordinal)) assets.Add((name, typeof(TextAsset)));
            else if (name.StartsWith("Assets/GameMain/Fonts/", StringComparison.Ordinal) && name.EndsWith(".asset", StringComparison.Ordinal)) assets.Add((name, typeof(Font)));
        }
        // The first level is the one a new profile plays: parsed first.
        levels.Sort(StringComparer.Ordinal);
        scenes.AddRange(levels);
        foreach (string name in all)
            if (name.EndsWith(".template", StringComparison.Ordinal)) assets.Add((name, typeof(Template)));
        foreach (string name in all)
        {
            if (name.EndsWith(".mat", StringComparison.Ordinal)) assets.Add((name, typeof(Material)));
            else if (name.EndsWith(".obj", StringComparison.Ordinal)) assets.Add((name, typeof(Mesh)));
        }
        // Last, the models' icons the evolve panel shows: read here, an evolution mid-game decodes none.
        foreach (string name in all)
            if (name.StartsWith(SkinIconFolder, StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal)) assets.Add((name, typeof(Texture)));
        db.Prefetch(scenes, assets);
    }

    /// <summary>Starts loading a scene (the launcher by default); it completes over the next frames.</summary>
    public static SceneLoadOperation LoadScene(World world, string sceneAssetName = LauncherScene) =>
        SceneLoader.Of(world).LoadSceneAsync(sceneAssetName);
}
