using KTGF.Engine;

namespace KTGF.Tests.Content;

internal static class ContentFixtures
{
    /// <summary>The fixtures folder copied next to the test assembly; it holds Assets/GameMain/...</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>A fresh world with a fixture asset database and a scene loader, driven by a headless host.</summary>
    public static (World World, HeadlessHost Host, SceneLoader Loader) NewWorld()
    {
        Stamps.Created.Clear();
        Stamps.AfterCreate = null;
        var world = new World(seed: 1) { Assets = new AssetDatabase(Root) };
        var loader = new SceneLoader(world.Assets!);
        world.AddSystem(loader);
        return (world, new HeadlessHost(world), loader);
    }

    public static int CountObjects(World world)
    {
        int n = 0;
        foreach (Scene s in world.AllScenes())
            foreach (SceneObject root in s.RootObjects) n += 1 + Descendants(root.Transform);
        return n;
    }

    private static int Descendants(Transform t)
    {
        int n = 0;
        foreach (Transform c in t.Children) n += 1 + Descendants(c);
        return n;
    }
}
