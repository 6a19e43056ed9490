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

    /// <summary>Starts loading a scene (the launcher by default); it completes over the next frames.</summary>
    public static SceneLoadOperation LoadScene(World world, string sceneAssetName = LauncherScene) =>
        SceneLoader.Of(world).LoadSceneAsync(sceneAssetName);

    /// <summary>Forgets everything a previous run in this process left in static slots, as a fresh process would.</summary>
    public static void ResetStatics()
    {
        FrameworkComponents.Reset();
        FrameworkLoop.Reset();
        ReferencePool.ClearAll();
        Game.ResetInstance();
        LevelSceneManager.ResetInstance();
        LevelReader.ResetInstance();
        IEnumeratorHelper.ResetInstance();
        EntityExtension.ResetSerialId();
        SplashView.Instance = null;
        GameStats.Reset();
        Joystick.ClearListeners();
        GameSound.ResetInstance();
        VibrationFeelView.ResetInstance();
    }
}
