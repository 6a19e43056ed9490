using KTGF.Engine;

namespace KTGF.Bench;

/// <summary>
/// Makes a stress level from the shipped one: as each level scene finishes loading, and before its fish
/// areas show their fish, their counts are scaled so the level holds <see cref="Total"/> fish, in the
/// shipped proportions. Runs after the scene loader in the same frame.
/// </summary>
internal sealed class FishStress : IFrameSystem
{
    private readonly List<SceneFishArea> _areas = new();
    private Scene? _scaled;

    private FishStress(int total) => Total = total;

    public int Total { get; }

    /// <summary>Adds the system behind the scene loader, so a scene completed in a frame is seen in that frame.</summary>
    public static void Install(World world, int total)
    {
        SceneLoader loader = SceneLoader.Of(world);
        world.AddSystem(new FishStress(total) { Loader = loader });
    }

    private SceneLoader Loader { get; init; } = null!;

    public void OnFrame(World world)
    {
        IReadOnlyList<Scene> scenes = world.Scenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            Scene scene = scenes[i];
            if (scene == _scaled || !scene.Path.Contains("/Level/", StringComparison.Ordinal) || Loading(scene)) continue;
            _scaled = scene;
            Scale(scene);
        }
    }

    private bool Loading(Scene scene)
    {
        IReadOnlyList<SceneLoadOperation> pending = Loader.Pending;
        for (int i = 0; i < pending.Count; i++)
            if (!pending[i].IsDone && pending[i].SceneAssetName == scene.Path) return true;
        return false;
    }

    private void Scale(Scene scene)
    {
        _areas.Clear();
        foreach (SceneObject root in scene.RootObjects)
            root.GetComponentsInChildren(includeInactive: true, _areas);
        int shipped = 0;
        foreach (SceneFishArea a in _areas) shipped += a.Fish1Count + a.Fish2Count + a.Fish3Count + a.Fish4Count;
        if (shipped == 0) return;
        // Largest-remainder rounding of every count, so the sum is exactly the total.
        double factor = (double)Total / shipped;
        int given = 0;
        var rests = new List<(double Left, SceneFishArea Area, int Kind)>();
        foreach (SceneFishArea a in _areas)
            for (int kind = 0; kind < 4; kind++)
            {
                double want = Count(a, kind) * factor;
                int whole = (int)Math.Floor(want);
                Set(a, kind, whole);
                given += whole;
                if (want > whole) rests.Add((want - whole, a, kind));
            }
        rests.Sort((x, y) => y.Left.CompareTo(x.Left));
        for (int i = 0; given < Total && i < rests.Count; i++, given++)
            Set(rests[i].Area, rests[i].Kind, Count(rests[i].Area, rests[i].Kind) + 1);
    }

    private static int Count(SceneFishArea a, int kind) =>
        kind switch { 0 => a.Fish1Count, 1 => a.Fish2Count, 2 => a.Fish3Count, _ => a.Fish4Count };

    private static void Set(SceneFishArea a, int kind, int count)
    {
        switch (kind)
        {
            case 0: a.Fish1Count = count; break;
            case 1: a.Fish2Count = count; break;
            case 2: a.Fish3Count = count; break;
            default: a.Fish4Count = count; break;
        }
    }
}
