/*
 * Loads and unloads scenes through the scene component and checks the events it raises as well as
 * the state it reports. The constructor subscribes to the four scene events before a test starts,
 * and each handler writes one line to a shared log, so the order across event types is kept. The
 * tests step frames until the expected line appears, then compare the log with the component and,
 * for a scene that loads, with the world.
 */
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class SceneManagerTests : IDisposable
{
    private const string Small = "Assets/GameMain/Scenes/Small.scene";
    private readonly ResourceTestRig _rig = new();
    private readonly List<(int Frame, string What)> _log = new();

    public SceneManagerTests()
    {
        Track<LoadSceneUpdateEventArgs>(LoadSceneUpdateEventArgs.EventId, e => $"update {e.SceneAssetName} {e.Progress:0.##} {e.UserData}");
        Track<LoadSceneSuccessEventArgs>(LoadSceneSuccessEventArgs.EventId, e => $"loaded {e.SceneAssetName} {e.UserData}");
        // The last word is a flag: True means the event came with a non-empty error message.
        Track<LoadSceneFailureEventArgs>(LoadSceneFailureEventArgs.EventId, e => $"failed {e.SceneAssetName} {e.UserData} {e.ErrorMessage.Length > 0}");
        Track<UnloadSceneSuccessEventArgs>(UnloadSceneSuccessEventArgs.EventId, e => $"unloaded {e.SceneAssetName} {e.UserData}");
    }

    /// <summary>
    /// The id must belong to T, or the cast throws when the event arrives. The text is made inside
    /// the handler, so the log holds no event object.
    /// </summary>
    private void Track<T>(int id, Func<T, string> describe) where T : GameEventArgs =>
        _rig.Events.Subscribe(id, (_, e) => _log.Add((_rig.Frame, describe((T)e))));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void LoadReportsRisingProgressThenSuccessAndUnloadReportsSuccessAllWithTheCallersUserData()
    {
        // Several frames of building, so progress is reported more than once.
        KTGF.Engine.SceneLoader.Of(_rig.World).ObjectsPerFrame = 1;
        _rig.Scene.LoadScene(Small, 0, "level");
        Assert.True(_rig.Scene.SceneIsLoading(Small));
        // A request for a scene that is already loading is refused with an error. Its user data
        // "again" must not replace "level" in the lines checked below.
        _rig.Scene.LoadScene(Small, 0, "again");
        Assert.Single(_rig.Errors, m => m.Contains(Small));

        Assert.True(_rig.Host.RunUntil(() => _log.Any(l => l.What.StartsWith("loaded")), 60));
        Assert.Equal($"loaded {Small} level", _log[^1].What);
        List<string> updates = _log.Select(l => l.What).Where(w => w.StartsWith("update")).ToList();
        Assert.True(updates.Count >= 2, string.Join(" | ", updates));
        Assert.All(updates, u => Assert.EndsWith(" level", u));
        // Split at spaces, "update path 0.5 level" has the progress at index 2, which holds as
        // long as the scene path has no space.
        List<float> progress = updates.Select(u => float.Parse(u.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The list must equal its sorted copy, so progress may stand still but not fall.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.True(_rig.Scene.SceneIsLoaded(Small));
        Assert.Equal(new[] { Small }, _rig.Scene.GetLoadedSceneAssetNames());
        Assert.NotNull(_rig.World.FindScene(Small));

        // Emptied so that the next wait ends on an unload event and not on the lines left by the
        // load.
        _log.Clear();
        _rig.Scene.UnloadScene(Small, "bye");
        Assert.True(_rig.Scene.SceneIsUnloading(Small));
        Assert.True(_rig.Host.RunUntil(() => _log.Count > 0, 30));
        Assert.Equal(new[] { $"unloaded {Small} bye" }, _log.Select(l => l.What));
        Assert.False(_rig.Scene.SceneIsLoaded(Small));
        Assert.Null(_rig.World.FindScene(Small));
    }

    [Fact]
    public void AMissingSceneFailsWithItsUserDataAndCanBeAskedForAgain()
    {
        const string missing = "Assets/GameMain/Scenes/Missing.scene";
        _rig.Scene.LoadScene(missing, 0, "x");
        Assert.True(_rig.Host.RunUntil(() => _log.Count > 0, 30));
        Assert.Equal($"failed {missing} x True", _log[^1].What);
        Assert.False(_rig.Scene.SceneIsLoading(missing));
        Assert.False(_rig.Scene.SceneIsLoaded(missing));
        // The failed load left nothing to unload, so the call logs an error instead of raising an
        // event.
        _rig.Scene.UnloadScene(missing);
        Assert.Contains(_rig.Errors, m => m.Contains(missing) && m.Contains("not loaded"));
    }
}
