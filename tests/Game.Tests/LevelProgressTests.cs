/*
 * Plays whole game runs with the bot at the controls and checks what happens when a level's goal
 * is met: the stored advance, the panel, the change of scene and the goal that comes next. Profile
 * writes a settings file into the run's data directory before the game starts, and BotRun boots
 * the game on it and waits for the player. The tests then run frames until a condition holds and
 * read the outcome from the static GameEntry and Game.Instance, or from the file on disk. The last
 * test needs no game run and checks the goal arithmetic against a small table of its own.
 */
using System.Text.Json;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>Level goals met in the real game played by its bot, the next level, the cycle of the rows and older profiles.</summary>
public sealed class LevelProgressTests
{
    /// <summary>A stored profile: the new-profile values, then the given members.</summary>
    private static Action<string> Profile(params (string Name, int Value)[] members) => dir =>
    {
        // The shown level counts from 1 and the table row from 0, hence UiLevelId 1 beside
        // LogicLevelId 0. No goal members are listed, so a profile that does not add them looks
        // like one stored before goals existed.
        var p = new Dictionary<string, int>
        {
            ["Gold"] = 0, ["Diamond"] = 0, ["LogicLevelId"] = 0, ["UiLevelId"] = 1, ["BoatSpeedLevel"] = 0, ["BoatCapacityLevel"] = 0,
            ["BoatEvoCount"] = 0, ["KinfeNumLevel"] = 0, ["KinfeRadiusLevel"] = 0, ["KinfeRotateSpeedLevel"] = 0, ["KinfeEvoCount"] = 0,
        };
        foreach ((string name, int value) in members) p[name] = value;
        // The profile is JSON stored as a string inside the settings JSON, so it is serialised
        // twice here, and a reader has to parse twice.
        File.WriteAllText(Path.Combine(dir, SettingComponent.FileName),
            JsonSerializer.Serialize(new Dictionary<string, string> { [Constant.Setting.UserData] = JsonSerializer.Serialize(p) }));
    };

    /// <summary>
    /// Returns a run whose player is already in the level; the caller owns it and must dispose it.
    /// </summary>
    private static GameRun BotRun(Action<string> profile)
    {
        var run = new GameRun(prepareDataDir: profile, hostSetup: () => AutoPilot.Enabled = true);
        AutoPilot.Install(run.World);
        Assert.True(run.RunToPlayer());
        return run;
    }

    /// <summary>
    /// Null when the form is not open. A form that is found may still be inactive, so callers also
    /// test IsActiveAndEnabled.
    /// </summary>
    private static LevelCompleteForm? Panel() => GameEntry.UI.GetUIForm(UIFormId.LevelCompleteForm) as LevelCompleteForm;

    private static string LevelScene() => (Game.Instance.CurrentGame as LevelGame)!.CurLevelName;

    [Theory]
    [InlineData(LevelGoalKind.Gold, 30, new string[0])]
    [InlineData(LevelGoalKind.Fish, 4, new string[0])]
    // Every blade track's section full: the bot sails to the shop and evolves.
    [InlineData(LevelGoalKind.KinfeEvo, 1, new[] { "KinfeNumLevel", "KinfeRadiusLevel", "KinfeRotateSpeedLevel" })]
    [InlineData(LevelGoalKind.BoatEvo, 1, new[] { "BoatSpeedLevel", "BoatCapacityLevel" })]
    public void AGoalOfEachKindMetInPlayStoresTheAdvanceOnceAndOpensThePanel(LevelGoalKind kind, int target, string[] fullTracks)
    {
        // The three blade tracks are filled to 5 and the two boat tracks to 15. With no tracks the
        // value goes unused.
        int section = fullTracks.Length == 3 ? 5 : 15;
        var members = new List<(string, int)> { ("LevelGoalKind", (int)kind), ("LevelGoalTarget", target), ("LevelSeconds", 100) };
        foreach (string track in fullTracks) members.Add((track, section));
        using GameRun run = BotRun(Profile(members.ToArray()));
        int announced = 0;
        // An event for any level other than 1 adds 100, so the single check for 1 proves both the
        // count and the level.
        GameEntry.Event.Subscribe(LevelCompleteEvent.EventId, (_, e) => announced += ((LevelCompleteEvent)e).UiLevel == 1 ? 1 : 100);

        // Frames are a sixtieth of a second, so this allows two minutes of play.
        Assert.True(run.Host.RunUntil(() => Panel() is { IsActiveAndEnabled: true }, 60 * 120),
            $"no panel; goal {GameEntry.User.Data.LevelGoalKind} {LevelProgress.Progress(GameEntry.User.Data)}/{GameEntry.User.Data.LevelGoalTarget}");
        run.Host.RunFrames(3);

        Assert.Equal(GameState.Finish, Game.Instance.State);
        Assert.Equal(1, announced);
        // The file is read straight from disk below, so pending writes must finish first.
        GameEntry.Setting.WaitForWrites();
        // On disk already: the advance, the completed level's figures, the next level's goal with its figures from zero.
        using var stored = JsonDocument.Parse(JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, SettingComponent.FileName)))
            .RootElement.GetProperty(Constant.Setting.UserData).GetString()!);
        JsonElement p = stored.RootElement;
        Assert.Equal((2, 1, 1), (p.GetProperty("UiLevelId").GetInt32(), p.GetProperty("LogicLevelId").GetInt32(), p.GetProperty("LevelsCompleted").GetInt32()));
        // The profile began with LevelSeconds at 100, so the stored time must have carried on from
        // there and not restarted.
        Assert.True(p.GetProperty("LastLevelSeconds").GetInt32() >= 100);
        // An evolution has no figure of its own here, so those kinds check the seconds, which
        // easily pass their target of 1.
        string figure = kind switch { LevelGoalKind.Gold => "LastLevelGoldEarned", LevelGoalKind.Fish => "LastLevelFishCaught", _ => "LastLevelSeconds" };
        Assert.True(p.GetProperty(figure).GetInt32() >= target, p.ToString());
        Assert.Equal(0, p.GetProperty("LevelFishCaught").GetInt32() + p.GetProperty("LevelGoldEarned").GetInt32());
        DRLevelGoal next = GameEntry.DataTable.GetDataTable<DRLevelGoal>()!.GetDataRow(1)!;
        // Either goal of the row is right: the evolution it asks for may already be behind the
        // player, and then the other one is used.
        Assert.True(p.GetProperty("LevelGoalKind").GetInt32() is var k && (k == (int)next.Kind || k == (int)next.ElseKind));

        // The goal holding on does not grant again.
        run.Host.RunFrames(60);
        Assert.Equal(1, announced);
        Assert.Equal(2, GameEntry.User.Data.UiLevelId);
        Assert.Equal("Level 1 · Bay", Panel()!.LevelText!.Content);
    }

    [Fact]
    public void NextSailsToTheNextLevelWithEveryUpgradeAndARestartComesBackThere()
    {
        (string, int)[] upgrades = { ("KinfeNumLevel", 3), ("KinfeRadiusLevel", 2), ("KinfeRotateSpeedLevel", 4), ("BoatSpeedLevel", 6), ("BoatCapacityLevel", 5), ("BoatEvoCount", 1), ("KinfeEvoCount", 1) };
        var members = new List<(string, int)>(upgrades) { ("LevelGoalKind", (int)LevelGoalKind.Fish), ("LevelGoalTarget", 2) };
        // Carries the file's text beyond the first run, whose data directory belongs to that run.
        string settings;
        using (GameRun run = BotRun(Profile(members.ToArray())))
        {
            Assert.Equal("Level1", LevelScene());
            // The bot reads the panel, taps Next; a cover hides the change of level.
            Assert.True(run.Host.RunUntil(() => LevelTransition.Busy, 60 * 120), "Next was never tapped");
            Assert.True(run.Host.RunUntil(() => LevelTransition.CoverAlpha >= 1f, 60));
            Assert.True(run.Host.RunUntil(() => !LevelTransition.Busy, 60 * 30));
            Assert.Equal("Level2", LevelScene());
            Assert.Equal(GameState.Loaded, Game.Instance.State);
            // Only one level scene may be loaded, which shows that the old level was unloaded and
            // not just covered.
            Assert.Single(run.World.Scenes, s => s.Path.Contains("/Level/", StringComparison.Ordinal));
            Assert.Null(Panel() is { IsActiveAndEnabled: true } ? Panel() : null);
            PlayerEntity player = Game.Instance.PlayerEntity!;
            Assert.Equal(GameEntry.User.GetCurrentBoatCapacity().Value, player.Capacity);
            // Play goes on in the new level and counts toward its goal.
            Assert.True(run.Host.RunUntil(() => GameEntry.User.Data.LevelFishCaught > 0, 60 * 60));
            AssertUpgrades(GameEntry.User.Data, upgrades);
            GameEntry.Setting.Save();
            settings = File.ReadAllText(Path.Combine(run.DataDir, SettingComponent.FileName));
        }
        // Starts after the first run is disposed, as both are read through the same static
        // GameEntry and Game.Instance. It has no bot, so nothing is bought or caught for it.
        using var again = new GameRun(prepareDataDir: dir => File.WriteAllText(Path.Combine(dir, SettingComponent.FileName), settings));
        Assert.True(again.RunToPlayer());
        Assert.Equal("Level2", LevelScene());
        Assert.Equal((2, 1), (GameEntry.User.Data.UiLevelId, GameEntry.User.Data.LevelsCompleted));
        AssertUpgrades(GameEntry.User.Data, upgrades);
    }

    private static void AssertUpgrades(UserData d, (string Name, int Value)[] expected)
    {
        foreach ((string name, int value) in expected)
            Assert.True((int)typeof(UserData).GetField(name)!.GetValue(d)! >= value, $"{name} fell below {value}");
        Assert.Equal((1, 1), (d.BoatEvoCount, d.KinfeEvoCount));
    }

    [Fact]
    public void ShippedAfterTheLastRowTheNextShownLevelPlaysTheFirstAgainWithHarderFishAndABiggerGoal()
    {
        List<DRLevel> levels = ShippedContentReferencesTests.Rows<DRLevel>("Level");
        int last = levels.Count - 1;
        using GameRun run = BotRun(Profile(("UiLevelId", last + 1), ("LogicLevelId", last), ("LevelGoalKind", (int)LevelGoalKind.Fish), ("LevelGoalTarget", 1)));
        Assert.Equal(levels[last].AssetName, LevelScene());
        // UiLevelId advances as soon as the goal is met, while the finished level is still on
        // screen. Waiting for Loaded and for the cover to go makes sure the new level is the one
        // checked.
        Assert.True(run.Host.RunUntil(() => GameEntry.User.Data.UiLevelId == last + 2 && !LevelTransition.Busy && Game.Instance.State == GameState.Loaded, 60 * 120));

        Assert.Equal(levels[0].AssetName, LevelScene());
        UserData d = GameEntry.User.Data;
        Assert.Equal((0, 1), (d.LogicLevelId, d.LevelsCompleted));
        DRLevelGoal row = GameEntry.DataTable.GetDataTable<DRLevelGoal>()!.GetDataRow(0)!;
        Assert.Equal((int)row.Kind, d.LevelGoalKind);
        // This is the second round, so the growth applies once.
        Assert.Equal((int)Math.Round(row.Target * row.RoundGrowth), d.LevelGoalTarget);
        Assert.True(d.LevelGoalTarget > row.Target);
        // Every fish of the second round takes more hits and pays more than its row says.
        Assert.True(run.Host.RunUntil(() => GameEntry.Entity.GetEntityGroup("Fish")!.EntityCount > 0, 600));
        DRFish sardine = GameEntry.DataTable.GetDataTable<DRFish>()!.GetAllDataRows().First(f => f.EntityId == 3000);
        FishEntity fish = GameEntry.Entity.GetEntityGroup("Fish")!.Entities.Select(e => e.Logic).OfType<FishEntity>()
            .First(f => f.Data is { } data && data.TypeId == 3000 && !f.Catched);
        // One full round is behind, so the row's per-round additions count once.
        Assert.Equal(sardine.Hp + row.FishHpPerRound, fish.Data!.Hp);
        Assert.Equal(sardine.Level + row.FishLevelPerRound, fish.Data.Level);
    }

    [Fact]
    public void AProfileStoredBeforeGoalsLoadsAtItsLevelWithAGoalFromZero()
    {
        // Only the eleven members of the first profiles.
        using GameRun run = BotRun(Profile(("UiLevelId", 2), ("LogicLevelId", 1), ("Gold", 90), ("KinfeNumLevel", 2)));
        Assert.Equal("Level2", LevelScene());
        UserData d = GameEntry.User.Data;
        Assert.Equal((2, 1, 0, 90), (d.UiLevelId, d.LogicLevelId, d.LevelsCompleted, d.Gold));
        DRLevelGoal row = GameEntry.DataTable.GetDataTable<DRLevelGoal>()!.GetDataRow(1)!;
        Assert.Equal(((int)row.Kind, row.Target), (d.LevelGoalKind, d.LevelGoalTarget));
        Assert.Equal((0, 0), (d.LevelFishCaught, d.LevelGoldEarned));
        var view = run.World.FindComponent<LevelGoalView>()!;
        run.Host.RunFrames(2);
        Assert.Equal("Level 2 · Reef", view.Title!.Content);
        Assert.Equal($"0 / {row.Target}", new string(view.Value!.Chars));
    }

    // Rows of a test's own: gold growing twofold a round; a blade evolution, else fish; a boat model the tables lack, else gold.
    private const string Goals = "\t0\t\tn0\tGold\t100\t-\t0\t2\t1\t1\n\t1\t\tn1\tKinfeEvo\t1\tFish\t50\t3\t1\t1\n\t2\t\tn2\tboatevo\t5\tGold\t70\t1\t0\t0\n";

    /// <summary>
    /// With three rows, the row is (uiLevel - 1) % 3 and the round (uiLevel - 1) / 3. Level 7 is
    /// row 0 in round 2: 100 * 2 * 2 = 400. Level 5 is row 1 in round 1: with the blade evolution
    /// done it falls to Fish, 50 * 3 = 150. Level 3 asks for a missing boat model and falls to
    /// Gold, 70.
    /// </summary>
    [Theory]
    [InlineData(1, 0, LevelGoalKind.Gold, 100)]
    [InlineData(4, 0, LevelGoalKind.Gold, 200)]
    [InlineData(7, 0, LevelGoalKind.Gold, 400)]
    [InlineData(2, 0, LevelGoalKind.KinfeEvo, 1)]
    [InlineData(2, 1, LevelGoalKind.Fish, 50)]   // already reached as the level begins
    [InlineData(5, 1, LevelGoalKind.Fish, 150)]
    [InlineData(3, 0, LevelGoalKind.Gold, 70)]   // no model left for it
    public void ALevelsGoalIsItsRowsScaledForTheRoundOrItsOtherGoalOnceTheEvolutionIsBehind(int uiLevel, int kinfeEvo, LevelGoalKind kind, int target)
    {
        using var f = new ProfileFixture();
        Assert.True(f.DataTable.CreateDataTable(typeof(DRLevelGoal), string.Empty).ParseData(Goals, null));
        UserData d = f.User.Data;
        (d.UiLevelId, d.KinfeEvoCount) = (uiLevel, kinfeEvo);
        // SetGoal gets only the profile, so both level ids and the evolution count have to be in
        // place before it is called.
        d.LogicLevelId = f.User.GetLogicLevelIdByUiLevel(uiLevel);
        LevelProgress.SetGoal(d);
        Assert.Equal((kind, target), (LevelProgress.Kind(d), d.LevelGoalTarget));
    }
}
