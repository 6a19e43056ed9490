/*
 * Keeps a scene's parentless objects in order and pairs each with a RootScene back reference,
 * through which SceneObject.Scene finds the scene from any descendant.
 */
namespace KTGF.Engine;

/// <summary>A loaded scene: its asset path, its place in load order and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(World world, string path)
    {
        World = world;
        Path = path;
        // Only the last slash and last dot count: "Levels/Boss.v2.scene" gives "Boss.v2".
        int slash = path.LastIndexOf('/');
        string file = slash < 0 ? path : path[(slash + 1)..];
        int dot = file.LastIndexOf('.');
        Name = dot < 0 ? file : file[..dot];
    }

    public World World { get; }

    /// <summary>The scene's asset name.</summary>
    public string Path { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>
    /// A snapshot, unlike the live RootObjects, so callers can loop over it while roots change.
    /// </summary>
    public SceneObject[] GetRootObjects() => _roots.ToArray();

    internal void AddRoot(SceneObject obj)
    {
        obj.RootScene = this;
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        // Cleared only if it still points here, so a link to another scene survives.
        if (obj.RootScene == this) obj.RootScene = null;
    }

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    public override string ToString() => Path;
}
