namespace KTGF.Engine;

/// <summary>
/// Loads ".scene" files additively over several frames and unloads them. A load parses and checks
/// the file on its first frame, builds the objects dormant in batches of <see cref="ObjectsPerFrame"/>,
/// then sets their fields, then wakes the roots and marks the level loaded. A refused file leaves
/// no scene and no objects behind; its error goes to <see cref="SceneLoadOperation.Error"/> and the log.
/// Register it with <see cref="World.AddSystem"/>.
/// </summary>
public sealed class SceneLoader : IFrameSystem
{
    private const int StageParse = 0, StageBuild = 1, StageFields = 2, StageAwaken = 3;

    private readonly List<SceneLoadOperation> _operations = new();
    private FrameGate _gate;

    public SceneLoader(AssetDatabase assets) => Assets = assets;

    public AssetDatabase Assets { get; }

    /// <summary>How many objects a load builds (and fills) per frame.</summary>
    public int ObjectsPerFrame { get; set; } = 64;

    /// <summary>Operations still running, in request order.</summary>
    public IReadOnlyList<SceneLoadOperation> Pending => _operations;

    /// <summary>The world's loader, added (with the world's asset database) if it has none.</summary>
    public static SceneLoader Of(World world)
    {
        if (world.GetSystem<SceneLoader>() is { } existing) return existing;
        var loader = new SceneLoader(world.Assets ?? throw new InvalidOperationException("The world has no asset database."));
        world.AddSystem(loader);
        return loader;
    }

    /// <summary>Starts an additive load of a scene asset; nothing happens before the next frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string sceneAssetName)
    {
        var op = new SceneLoadOperation(sceneAssetName, isUnload: false, _gate.Stamp());
        _operations.Add(op);
        return op;
    }

    /// <summary>Unloads the first loaded scene with this asset name on a later frame (a load still running is abandoned).</summary>
    public SceneLoadOperation UnloadSceneAsync(string sceneAssetName)
    {
        var op = new SceneLoadOperation(sceneAssetName, isUnload: true, _gate.Stamp());
        _operations.Add(op);
        return op;
    }

    /// <summary>Loads a scene completely now (tools and tests). Throws <see cref="ContentException"/> when it is refused.</summary>
    public Scene LoadScene(World world, string sceneAssetName)
    {
        ContentDocument document = Parse(sceneAssetName);
        Scene scene = world.CreateScene(sceneAssetName);
        var builder = new ContentBuilder(document, Assets, world, null, scene);
        try
        {
            builder.BuildObjects(int.MaxValue);
            builder.SetFields(int.MaxValue);
        }
        catch
        {
            builder.Destroy();
            world.UnloadScene(scene);
            throw;
        }
        builder.Awaken();
        world.Time.MarkLevelLoaded();
        return scene;
    }

    private ContentDocument Parse(string sceneAssetName) =>
        Assets.TakePrefetchedScene(sceneAssetName)
        ?? ContentDocument.Parse(sceneAssetName, Assets.ReadText(sceneAssetName), template: false, Assets);

    public void OnFrame(World world)
    {
        if (!_gate.Begin(world) || _operations.Count == 0) return;
        // Operations started by a completion handler wait for the next frame.
        int count = _operations.Count;
        for (int i = 0; i < count; i++)
        {
            SceneLoadOperation op = _operations[i];
            if (!_gate.Due(op.Stamp) || op.IsDone) continue;
            if (op.IsUnload) Unload(world, op);
            else Advance(world, op);
        }
        _operations.RemoveAll(static o => o.IsDone);
    }

    private void Advance(World world, SceneLoadOperation op)
    {
        try
        {
            switch (op.Stage)
            {
                case StageParse:
                    op.Document = Parse(op.SceneAssetName);
                    op.Scene = world.CreateScene(op.SceneAssetName);
                    op.Builder = new ContentBuilder(op.Document, Assets, world, null, op.Scene);
                    op.Stage = StageBuild;
                    op.Progress = 0.1f;
                    break;
                case StageBuild:
                    if (op.Builder!.BuildObjects(Math.Max(1, ObjectsPerFrame))) op.Stage = StageFields;
                    op.Progress = 0.1f + 0.5f * Fraction(op.Builder.Built, op.Builder.Total);
                    break;
                case StageFields:
                    if (op.Builder!.SetFields(Math.Max(1, ObjectsPerFrame))) op.Stage = StageAwaken;
                    op.Progress = 0.6f + 0.3f * Fraction(op.Builder.Filled, op.Builder.Total);
                    break;
                default:
                    Complete(world, op);
                    break;
            }
        }
        catch (ContentException e)
        {
            Fail(world, op, e.Message);
        }
        catch (Exception e)
        {
            // A fault outside the file's checks still must not leave a half-built scene or stop the frame.
            Fail(world, op, $"{op.SceneAssetName}: {ContentException.WholeFile}: loading failed: {e.Message}");
        }
    }

    private static float Fraction(int done, int total) => total == 0 ? 1f : (float)done / total;

    private static void Complete(World world, SceneLoadOperation op)
    {
        string? error = null;
        try { op.Builder!.Awaken(); }
        catch (Exception e)
        {
            // The objects are live by now; keep them and report the handler's fault.
            error = $"{op.SceneAssetName}: a creation handler failed: {e.Message}";
            Log.Error(error);
        }
        op.Builder = null;
        op.Document = null;
        world.Time.MarkLevelLoaded();
        op.Finish(error);
    }

    private static void Fail(World world, SceneLoadOperation op, string error)
    {
        op.Builder?.Destroy();
        if (op.Scene is not null) world.UnloadScene(op.Scene);
        op.Scene = null;
        op.Builder = null;
        op.Document = null;
        Log.Error(error);
        op.Finish(error);
    }

    private void Unload(World world, SceneLoadOperation op)
    {
        // A load of the same scene still being built is abandoned rather than left half-built.
        for (int i = 0; i < _operations.Count; i++)
        {
            SceneLoadOperation other = _operations[i];
            if (other.IsUnload || other.IsDone || other.SceneAssetName != op.SceneAssetName || other.Scene is null) continue;
            other.Builder?.Destroy();
            world.UnloadScene(other.Scene);
            op.Scene = other.Scene;
            other.Scene = null;
            other.Builder = null;
            other.Finish($"{other.SceneAssetName}: unloaded before it finished loading");
            op.Finish(null);
            return;
        }
        Scene? scene = world.FindScene(op.SceneAssetName);
        if (scene is null)
        {
            op.Finish($"{op.SceneAssetName}: the scene is not loaded");
            return;
        }
        world.UnloadScene(scene);
        op.Scene = scene;
        op.Finish(null);
    }
}
