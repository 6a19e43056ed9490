/*
 * Starts the game through GameRun with one thing broken per test, then checks what the log, the
 * world's fault records and the splash say about it. The frame-handler fault is a component added
 * to the world. The others are planted in the run's files by prepareAssets or prepareDataDir, so
 * that start-up itself meets them. Each test then advances the host by frames, by seconds or until
 * a condition holds, and reads the outcome from run.Logs, run.World and the current procedure.
 * Some state is reached through statics such as Game.Instance and SplashView.Instance, so it has
 * to be read before the run is disposed.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>Faults in the running game are logged and survived; start-up failures say what went wrong.</summary>
public sealed class FaultToleranceTests
{
    /// <summary>Throws from its frame handler every frame.</summary>
    private sealed class Faulty : Behaviour
    {
        public int Frames;
        protected override void OnFrame()
        {
            // Counted before the throw, so the failing frame is included and the number can be
            // compared with the recorded faults.
            Frames++;
            throw new InvalidOperationException("faulty frame handler");
        }
    }

    [Fact]
    public void AnExceptionInAFrameHandlerIsLoggedOnceTheRestOfTheFrameRunsAndTheGameKeepsPlaying()
    {
        using var run = new GameRun(hostSetup: () => AutoPilot.Enabled = true);
        // Made before the launcher's objects, so it runs first in every frame, ahead of the whole game.
        Faulty faulty = new SceneObject(run.World, "faulty").AddComponent<Faulty>();
        AutoPilot.Install(run.World);

        Assert.True(run.RunToPlayer());
        // Gold is required as well as a catch, so play has to get beyond the first fish while the
        // handler keeps failing. The limit is 60 * 120 = 7200 frames.
        Assert.True(run.Host.RunUntil(() => GameStats.FishCaught > 0 && GameEntry.User.GetGold() > 0, 60 * 120),
            $"caught {GameStats.FishCaught}, gold {GameEntry.User.GetGold()}");

        // Faults grows with every throw, while the log holds the message a single time. Only a run
        // of many frames can tell the two apart, hence the lower bound on the next line.
        Assert.Equal(faulty.Frames, run.World.Faults.Count);
        Assert.True(faulty.Frames > 100);
        (LogLevel level, string message) = Assert.Single(run.Logs.Entries, e => e.Message.Contains("faulty frame handler"));
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith($"OnFrame of 'faulty' ({typeof(Faulty).FullName}) failed", message);
        Assert.Contains(nameof(FaultToleranceTests), message); // the stack
        // No second error of any text is allowed, so the fault must not have set off others
        // elsewhere in the game.
        Assert.Single(run.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Level ids count from 0 and scene names from 1, so id 1 needs Level2 and id 0 needs Level1. A
    /// playedLevel of -1 means that no level gets played.
    /// </summary>
    [Theory]
    [InlineData(1, "Level2", 0)]     // a later level falls back to level 0
    [InlineData(0, "Level1", -1)]    // level 0 itself has nothing to fall back to: the splash stays with the message
    public void AShippedLevelSceneThatFailsToLoadIsShownUnderTheSplashAndFallsBackToLevelZero(int levelId, string missing, int playedLevel)
    {
        string scene = $"Assets/GameMain/Scenes/Level/{missing}.scene";
        // The user data is a JSON string inside the settings JSON, hence the doubled escaping. For
        // levelId 1 the inner text reads {"LogicLevelId": 1, "UiLevelId": 2}.
        using var run = new GameRun(
            prepareDataDir: dir => File.WriteAllText(Path.Combine(dir, "settings.json"),
                $"{{\"Setting.UserData\": \"{{\\\"LogicLevelId\\\": {levelId}, \\\"UiLevelId\\\": {levelId + 1}}}\"}}"),
            prepareAssets: root => File.Delete(Path.Combine(root, scene)));

        Assert.True(run.Host.RunUntil(() => run.Logs.Entries.Any(e => e.Level == LogLevel.Error && e.Message.StartsWith("Can not load level scene")), 900));
        Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(scene));
        // The tip is read right after the error is logged, while the splash still exists; in the
        // fallback case play goes on from here.
        Text tip = SplashView.Instance!.Transform.FindDeep("errorTip")!.SceneObject.GetComponent<Text>()!;
        Assert.True(tip.SceneObject.ActiveInHierarchy);
        Assert.Contains(missing, tip.Content);
        Assert.Contains("not found", tip.Content);

        if (playedLevel < 0)
        {
            // Three more seconds show that the game stays in Loading with its message up, and was
            // not merely passing through that state when the error was seen.
            run.Host.RunSeconds(3f);
            Assert.Equal(GameState.Loading, Game.Instance.State);
            Assert.NotNull(SplashView.Instance);
            Assert.True(tip.SceneObject.ActiveInHierarchy);
            return;
        }
        Assert.True(run.RunToPlayer());
        var game = Assert.IsType<LevelGame>(Game.Instance.CurrentGame);
        Assert.Equal(playedLevel, game.CurLevelId);
        // The id alone would not prove that the scene was loaded, so the world's scenes are
        // searched for the path belonging to the level's name.
        Assert.Contains(run.World.Scenes, s => s.Path == AssetUtility.GetLevelSceneAsset(game.CurLevelName));
        Assert.Equal(levelId, GameEntry.User.GetCurLogicLevelId()); // the profile keeps its level
    }

    [Fact]
    public void AHomeFormThatFailsToOpenIsAnErrorNamingTheFormAndWhy()
    {
        const string form = "Assets/GameMain/UI/UIForms/HomeForm.template";
        using var run = new GameRun(prepareAssets: root =>
        {
            File.WriteAllText(Path.Combine(root, form), "{ \"objects\": [");
            // Rebuilt after the file is cut short, so that the manifest describes the broken
            // bytes. Otherwise the form could be refused for its hash before anything tried to
            // parse it.
            GameRun.RebuildManifest(root);
        });
        // The result is not asserted here: if the message never comes, Assert.Single on the next
        // line fails on an empty match.
        run.Host.RunUntil(() => run.Logs.Entries.Any(e => e.Message.StartsWith("Can not open UI form")), 900);
        (LogLevel level, string message) = Assert.Single(run.Logs.Entries, e => e.Message.StartsWith("Can not open UI form"));
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(form, message);
        Assert.Contains("JSON", message, StringComparison.OrdinalIgnoreCase);
    }

    // Edits of the launcher scene's JSON: each leaves out or doubles one thing the game needs.
    public static TheoryData<string, string> LauncherFaults => new()
    {
        { "duplicate procedure", "'KTGF.ProcedureMain' is listed twice" },
        { "no settings component", "lacks the component SettingComponent" },
        { "no tuning", "lacks the component GameSetting" },
        { "no sound group", "no sound group 'UISound'" },
    };

    /// <summary>
    /// The fault string picks a case in EditLauncher and the message is the text expected in
    /// StartupFailure, so a new row in LauncherFaults needs a matching case there.
    /// </summary>
    [Theory]
    [MemberData(nameof(LauncherFaults))]
    public void ALauncherSceneFaultEndsStartUpWithOneMessageNamingWhatIsMissing(string fault, string message)
    {
        using var run = new GameRun(prepareAssets: root => EditLauncher(root, fault));
        run.Host.RunFrames(120);

        Assert.NotNull(run.World.StartupFailure);
        Assert.Contains(message, run.World.StartupFailure);
        // One entry equal to the stored failure, no NullReferenceException and no frame faults:
        // the missing part must be reported directly, not through errors that follow from its
        // absence.
        Assert.Single(run.Logs.Entries, e => e.Message == run.World.StartupFailure);
        Assert.True(!run.Logs.Entries.Any(e => e.Message.Contains("NullReferenceException")), string.Join("\n", run.Logs.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        Assert.Equal(0, run.World.Faults.Count);
        Assert.NotEqual(nameof(ProcedurePreload), run.CurrentProcedure);
    }

    /// <summary>
    /// Parses the launcher scene, edits the live JSON nodes and writes the document back. The
    /// components looked up by name sit on children of the first root object, whereas GameSetting
    /// is a root of its own, so that case edits the objects array instead. First throws when a name
    /// is not found, so renaming an object in the scene breaks the test loudly instead of leaving
    /// the scene without its fault.
    /// </summary>
    private static void EditLauncher(string root, string fault)
    {
        string path = Path.Combine(root, GameBoot.LauncherScene);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        var children = doc["objects"]![0]!["children"]!.AsArray();
        System.Text.Json.Nodes.JsonNode Component(string name) => children.First(c => (string?)c!["name"] == name)!["components"]![0]!;
        switch (fault)
        {
            case "duplicate procedure":
                // The fault relies on this name being in the list already; appending it makes the
                // second entry.
                Component("Procedure")["fields"]!["AvailableProcedureTypeNames"]!.AsArray().Add("KTGF.ProcedureMain");
                break;
            case "no settings component":
                children.Remove(children.First(c => (string?)c!["name"] == "Setting"));
                break;
            case "no tuning":
                var roots = doc["objects"]!.AsArray();
                roots.Remove(roots.First(o => (string?)o!["name"] == "GameSetting"));
                break;
            case "no sound group":
                var groups = Component("Sound")["fields"]!["SoundGroups"]!.AsArray();
                groups.Remove(groups.First(g => (string?)g!["Name"] == "UISound"));
                break;
        }
        File.WriteAllText(path, doc.ToJsonString());
    }

    [Fact]
    public void AnUnreadableManifestStopsStartUpWithItsReasonUnderTheSplashBar()
    {
        // This is well-formed JSON whose entry carries just a name and a length, so it is the
        // content of the manifest that gets rejected, not its syntax.
        using var run = new GameRun(prepareAssets: root =>
            File.WriteAllText(Path.Combine(root, KTGF.Framework.AssetManifest.AssetName), "[{\"name\": \"Assets/GameMain/Configs/BuildInfo.txt\", \"length\": 168}]"));
        run.Host.RunSeconds(4f);

        // Still the same procedure after four seconds, so start-up has stopped here and did not go
        // on without a manifest.
        Assert.Equal(nameof(ProcedureInitResources), run.CurrentProcedure);
        string error = Assert.Single(run.Logs.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.StartsWith("Can not init resources: the asset manifest can not be read", error);
        Text tip = SplashView.Instance!.Transform.FindDeep("errorTip")!.SceneObject.GetComponent<Text>()!;
        Assert.True(tip.SceneObject.ActiveInHierarchy);
        Assert.Equal(error, tip.Content);
    }

    [Fact]
    public void AnAssetWhoseBytesDifferFromTheManifestIsRefusedByName()
    {
        const string table = "Assets/GameMain/DataTables/Level.txt";
        // The same length, one letter changed: only the hash can tell.
        using var run = new GameRun(prepareAssets: root =>
        {
            // Unlike in the home form test, the manifest is not rebuilt, so the hash it records
            // still belongs to the unedited table.
            string path = Path.Combine(root, table);
            File.WriteAllText(path, File.ReadAllText(path).Replace("Bay", "Bax"));
        });
        run.Host.RunSeconds(4f);

        string refused = Assert.Single(run.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"Asset '{table}' (", StringComparison.Ordinal)).Message;
        // The pattern wants two hashes of 64 hex digits: first that of the bytes found, then the
        // one the manifest expects.
        Assert.Matches(@"has the SHA-256 [0-9a-f]{64}, not the [0-9a-f]{64} of the asset manifest; it is refused\.$", refused);
        // The data table loader logs an error of its own that must carry the whole refusal text,
        // so the cause can be read from either entry.
        Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"Can not load data table '{table}'") && e.Message.Contains(refused));
        Assert.Equal(nameof(ProcedurePreload), run.CurrentProcedure);
    }
}
