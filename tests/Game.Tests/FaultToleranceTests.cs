using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>Faults in the running game are logged and survived; start-up failures say what went wrong.</summary>
public sealed class FaultToleranceTests : IDisposable
{
    public void Dispose() => AutoPilot.Enabled = false;

    /// <summary>Throws from its frame handler every frame.</summary>
    private sealed class Faulty : Behaviour
    {
        public int Frames;
        protected override void OnFrame()
        {
            Frames++;
            throw new InvalidOperationException("faulty frame handler");
        }
    }

    [Fact]
    public void AnExceptionInAFrameHandlerIsLoggedOnceTheRestOfTheFrameRunsAndTheGameKeepsPlaying()
    {
        using var run = new GameRun();
        // Made before the launcher's objects, so it runs first in every frame, ahead of the whole game.
        Faulty faulty = new SceneObject(run.World, "faulty").AddComponent<Faulty>();
        AutoPilot.Enabled = true;
        AutoPilot.Install(run.World);

        Assert.True(run.RunToPlayer());
        Assert.True(run.Host.RunUntil(() => GameStats.FishCaught > 0 && GameEntry.User.GetGold() > 0, 60 * 120),
            $"caught {GameStats.FishCaught}, gold {GameEntry.User.GetGold()}");

        Assert.Equal(faulty.Frames, run.World.Faults.Count);
        Assert.True(faulty.Frames > 100);
        (LogLevel level, string message) = Assert.Single(run.Logs.Entries, e => e.Message.Contains("faulty frame handler"));
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith($"OnFrame of 'faulty' ({typeof(Faulty).FullName}) failed", message);
        Assert.Contains(nameof(FaultToleranceTests), message); // the stack
        Assert.Single(run.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(1, "Level2", 0)]     // a later level falls back to level 0
    [InlineData(0, "Level1", -1)]    // level 0 itself has nothing to fall back to: the splash stays with the message
    public void ALevelSceneThatFailsToLoadIsShownUnderTheSplashAndFallsBackToLevelZero(int levelId, string missing, int playedLevel)
    {
        string scene = $"Assets/GameMain/Scenes/Level/{missing}.scene";
        using var run = new GameRun(
            prepareDataDir: dir => File.WriteAllText(Path.Combine(dir, "settings.json"),
                $"{{\"Setting.UserData\": \"{{\\\"LogicLevelId\\\": {levelId}, \\\"UiLevelId\\\": {levelId + 1}}}\"}}"),
            prepareAssets: root => File.Delete(Path.Combine(root, scene)));

        Assert.True(run.Host.RunUntil(() => run.Logs.Entries.Any(e => e.Level == LogLevel.Error && e.Message.StartsWith("Can not load level scene")), 900));
        Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(scene));
        Text tip = SplashView.Instance!.Transform.FindDeep("errorTip")!.SceneObject.GetComponent<Text>()!;
        Assert.True(tip.SceneObject.ActiveInHierarchy);
        Assert.Contains(missing, tip.Content);
        Assert.Contains("not found", tip.Content);

        if (playedLevel < 0)
        {
            run.Host.RunSeconds(3f);
            Assert.Equal(GameState.Loading, Game.Instance.State);
            Assert.NotNull(SplashView.Instance);
            Assert.True(tip.SceneObject.ActiveInHierarchy);
            return;
        }
        Assert.True(run.RunToPlayer());
        var game = Assert.IsType<LevelGame>(Game.Instance.CurrentGame);
        Assert.Equal(playedLevel, game.CurLevelId);
        Assert.Contains(run.World.Scenes, s => s.Path == AssetUtility.GetLevelSceneAsset(game.CurLevelName));
        Assert.Equal(levelId, GameEntry.User.GetCurLogicLevelId()); // the profile keeps its level
    }

    [Fact]
    public void AHomeFormThatFailsToOpenIsAnErrorNamingTheFormAndWhy()
    {
        const string form = "Assets/GameMain/UI/UIForms/HomeForm.template";
        using var run = new GameRun(prepareAssets: root => File.WriteAllText(Path.Combine(root, form), "{ \"objects\": ["));
        run.Host.RunUntil(() => run.Logs.Entries.Any(e => e.Message.StartsWith("Can not open UI form")), 900);
        (LogLevel level, string message) = Assert.Single(run.Logs.Entries, e => e.Message.StartsWith("Can not open UI form"));
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(form, message);
        Assert.Contains("JSON", message, StringComparison.OrdinalIgnoreCase);
    }
}
