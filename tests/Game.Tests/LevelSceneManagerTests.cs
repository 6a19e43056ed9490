/*
 * Runs the game up to the player and checks which notifications LevelSceneManager sends, in which
 * order and with which user data, when loads meet unloads and preloads. The manager is reached
 * through its static Instance. A Recorder subscribes to it only once the player exists, so the
 * level load of the start-up is not in its lists. The tests then shut down, preload or load, and
 * run frames until the expected calls have arrived.
 */
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The queueing rules of level loads behind unloads and preloads, on the running game.</summary>
public class LevelSceneManagerTests
{
    // The scenes of the first three rows of the level table, whatever the levels are called.
    private static string Level1 => LevelScene(0);
    private static string Level2 => LevelScene(1);
    private static string Level3 => LevelScene(2);

    /// <summary>
    /// Reads the level table on each call, so it works only once a GameRun has loaded the tables. A
    /// missing row throws with its id.
    /// </summary>
    private static string LevelScene(int id) =>
        AssetUtility.GetLevelSceneAsset(GameEntry.DataTable.GetLevelAssetNameById(id) ?? throw new InvalidOperationException($"no level {id}"));

    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Gets one entry per load, null included, so a load without user data differs from no load
        /// at all.
        /// </summary>
        public readonly List<object?> LoadUserData = new();
        public readonly List<object?> ProgressUserData = new();

        public Recorder(LevelSceneManager manager)
        {
            manager.AddLevelSceneLoadHandler((name, data) => { Calls.Add("load " + name); LoadUserData.Add(data); });
            manager.AddLevelSceneUnLoadHandler((name, data) => Calls.Add("unload " + name));
            // Null data leaves a trailing space after the name, which the expected strings of the
            // tests contain.
            manager.AddLevelScenePreloadHandler((name, data) => Calls.Add($"preload {name} {data}"));
            // Kept out of Calls, because the number of progress updates would upset the exact
            // order checked there.
            manager.AddLevelSceneLoadUpdateHandler((name, data, progress) => ProgressUserData.Add(data));
        }
    }

    [Fact]
    public void ShutdownUnloadsThenLoadsTheLevelAgainWithoutUserData()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        var rec = new Recorder(LevelSceneManager.Instance);
        PlayerEntity first = Game.Instance.PlayerEntity!;
        // Ids of later shows are smaller, so the wait below takes a lower id as the sign of a new
        // player.
        int firstId = first.Id;

        Game.Instance.ShutdownGame();
        // The shutdown only starts the work: the state changes at once, while unload and load are
        // reported over later frames.
        Assert.Equal(GameState.Loading, Game.Instance.State);
        Assert.Empty(rec.Calls);

        // A new show with a new serial id (the pooled player object may be reused).
        Assert.True(run.Host.RunUntil(() => Game.Instance.PlayerEntity is { } p && p.Id != firstId && p.Id < firstId, 900));
        Assert.Equal(GameState.Loaded, Game.Instance.State);
        Assert.Equal(new[] { "unload " + Level1, "load " + Level1 }, rec.Calls);
        Assert.Equal(new object?[] { null }, rec.LoadUserData);
        Assert.NotEmpty(rec.ProgressUserData);
        // Progress updates carry the manager's own LevelSceneInfo, not the null that the load
        // handler gets.
        Assert.All(rec.ProgressUserData, d => Assert.Equal(LevelSceneType.SimpleLoad, Assert.IsType<LevelSceneInfo>(d).SceneType));
        // The old scene is gone: loading the level again did not leave two copies.
        Assert.Single(run.World.Scenes, s => s.Path == Level1);
    }

    [Fact]
    public void LoadOfASceneStillPreloadingCompletesOnceWhenThePreloadEnds()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        var rec = new Recorder(LevelSceneManager.Instance);

        LevelSceneManager.Instance.Prelaod(Level2, "ahead");
        // No frame runs between the two calls, so the load meets a preload that is still under
        // way.
        LevelSceneManager.Instance.Load(Level2, "mine");
        Assert.True(run.Host.RunUntil(() => rec.Calls.Count >= 2, 600));
        // Extra frames, so that a second load notification would have time to show up.
        run.Host.RunFrames(30);

        Assert.Equal(new[] { $"preload {Level2} ahead", "load " + Level2 }, rec.Calls);
        // A load that waited for its preload reports null; the caller's "mine" does not arrive.
        // Compare the next test, where it does.
        Assert.Equal(new object?[] { null }, rec.LoadUserData);
    }

    [Fact]
    public void LoadOfAPreloadedSceneCompletesAtOnceWithTheCallersUserData()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        var rec = new Recorder(LevelSceneManager.Instance);

        LevelSceneManager.Instance.Prelaod(Level3);
        Assert.True(run.Host.RunUntil(() => rec.Calls.Count == 1, 600));
        // No frame runs after this call, so the load handlers must have been called before Load
        // returns.
        LevelSceneManager.Instance.Load(Level3, "mine");

        Assert.Equal(new[] { $"preload {Level3} ", "load " + Level3 }, rec.Calls);
        Assert.Equal(new object?[] { "mine" }, rec.LoadUserData);
    }

    [Fact]
    public void PreloadOfALoadedSceneDoesNothing()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        var rec = new Recorder(LevelSceneManager.Instance);

        int errors = run.Logs.Entries.Count(e => e.Level == KTGF.Engine.LogLevel.Error);
        LevelSceneManager.Instance.Prelaod(Level1, "again");
        // Nothing was asked of the scene loader and the preload record is untouched.
        Assert.False(GameEntry.Scene.SceneIsLoading(Level1));
        // The reference is kept and its state read again after 60 frames, to catch a change that
        // comes late.
        LevelSceneInfo preload = LevelSceneManager.Instance.PreloadScene;
        Assert.Equal((LevelSceneState.None, "", null), (preload.State, preload.path, preload.UserData));
        run.Host.RunFrames(60);

        Assert.Empty(rec.Calls);
        Assert.Equal(LevelSceneState.None, preload.State);
        Assert.Single(run.World.Scenes, s => s.Path == Level1);
        Assert.Equal(errors, run.Logs.Entries.Count(e => e.Level == KTGF.Engine.LogLevel.Error));
    }

    [Fact]
    public void ASubscriberMayLoadAPreloadedSceneFromInsideALoadNotification()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        LevelSceneManager manager = LevelSceneManager.Instance;
        manager.Prelaod(Level3);
        // Subscribing after the preload call is early enough, because the preload is reported only
        // when frames run.
        var rec = new Recorder(manager);
        Assert.True(run.Host.RunUntil(() => rec.Calls.Count == 1, 600));

        // On Level2's load, this subscriber loads the preloaded Level3, which notifies at once, nested.
        manager.AddLevelSceneLoadHandler((name, _) => { if (name == Level2) manager.Load(Level3, "nested"); });
        // This subscriber comes after the nesting one, so it hears the inner Level3 before the
        // outer Level2. The recorder subscribed first and hears them the other way round.
        var after = new List<string>();
        manager.AddLevelSceneLoadHandler((name, _) => after.Add(name));
        int errors = run.Logs.Entries.Count(e => e.Level == KTGF.Engine.LogLevel.Error);
        // Level2 was not preloaded, so its load needs frames; the third call, after the preload
        // and Level2, is the nested Level3.
        manager.Load(Level2);
        Assert.True(run.Host.RunUntil(() => rec.Calls.Count >= 3, 600));
        run.Host.RunFrames(5);

        Assert.Equal(new[] { $"preload {Level3} ", "load " + Level2, "load " + Level3 }, rec.Calls);
        Assert.Equal(new object?[] { null, "nested" }, rec.LoadUserData);
        // Every subscriber of the outer notification still heard it, after the nested one.
        Assert.Equal(new[] { Level3, Level2 }, after);
        Assert.Equal(errors, run.Logs.Entries.Count(e => e.Level == KTGF.Engine.LogLevel.Error));
        Assert.Equal(0, run.World.Faults.Count);
    }
}
