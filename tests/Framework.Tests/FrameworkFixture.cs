using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Tests;

/// <summary>
/// A fresh headless world with the base and event components, a temporary data folder and a
/// temporary asset folder; the framework's registries, loop and pools are reset on both ends.
/// </summary>
public abstract class FrameworkFixture : IDisposable
{
    private readonly string _previousDataDirectory = FrameworkPaths.DataDirectory;
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "ktgf-fw-" + Guid.NewGuid().ToString("N"));

    protected FrameworkFixture()
    {
        ResetStatics();
        DataDirectory = Path.Combine(_temp, "data");
        AssetRoot = Path.Combine(_temp, "assets");
        Directory.CreateDirectory(DataDirectory);
        Directory.CreateDirectory(AssetRoot);
        FrameworkPaths.DataDirectory = DataDirectory;

        World = new World(seed: 1);
        Host = new HeadlessHost(World);
        Root = new SceneObject(World, "Framework");
        Base = Root.AddComponent<BaseComponent>();
        Events = Root.AddComponent<EventComponent>();
    }

    protected string DataDirectory { get; }
    protected string AssetRoot { get; }
    protected World World { get; }
    protected HeadlessHost Host { get; }
    protected SceneObject Root { get; }
    protected BaseComponent Base { get; }
    protected EventComponent Events { get; }

    /// <summary>Writes an asset file and makes sure the world loads from the asset folder through a resource component.</summary>
    protected string WriteAsset(string assetName, string text) => WriteAsset(assetName, System.Text.Encoding.UTF8.GetBytes(text));

    protected string WriteAsset(string assetName, byte[] bytes)
    {
        string path = Path.Combine(AssetRoot, assetName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        World.Assets ??= new AssetDatabase(AssetRoot);
        if (FrameworkComponents.Get<ResourceComponent>() is null) Root.AddComponent<ResourceComponent>();
        return assetName;
    }

    /// <summary>Collects every event of <typeparamref name="T"/> the pool dispatches, as a copy made by <paramref name="copy"/>.</summary>
    protected List<TOut> Capture<T, TOut>(int eventId, Func<T, TOut> copy) where T : GameEventArgs
    {
        var seen = new List<TOut>();
        Events.Subscribe(eventId, (_, e) => seen.Add(copy((T)e)));
        return seen;
    }

    public void Dispose()
    {
        ResetStatics();
        FrameworkPaths.DataDirectory = _previousDataDirectory;
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        FrameworkComponents.Reset();
        FrameworkLoop.Reset();
        ReferencePool.ClearAll();
    }
}
