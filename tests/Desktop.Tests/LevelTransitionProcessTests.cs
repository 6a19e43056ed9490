using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace KTGF.Tests;

/// <summary>The real program played by its bot from one level to the next, as a process: run through, and killed on the way.</summary>
public class LevelTransitionProcessTests
{
    private static string[] GameArgs(string dir, int seed, params string[] more) =>
        new[] { "--headless", "--autoplay", "--data-dir", dir, "--language", "English", "--seed", seed.ToString() }.Concat(more).ToArray();

    // Goals met in seconds, so a run passes many level transitions: (kind, target) of rows 0, 1, 2.
    private static readonly (int Kind, int Target)[] s_quickGoals = { (1, 30), (2, 3), (2, 4) };

    /// <summary>A copy of the content whose levels ask for a few fish or a little gold, with the same rounds.</summary>
    private static string QuickLevels()
    {
        string root = DesktopProcess.TempDir("quick-levels");
        string from = DesktopProcess.RepoAssets;
        foreach (string d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(root, Path.GetRelativePath(from, d)));
        foreach (string f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(root, Path.GetRelativePath(from, f)));
        string names = "-Gold-Fish";
        var table = new System.Text.StringBuilder("#\tquick goals\n");
        for (int i = 0; i < s_quickGoals.Length; i++)
            table.Append($"\t{i}\t\tlevel_name_{i}\t{names.Split('-')[s_quickGoals[i].Kind]}\t{s_quickGoals[i].Target}\t-\t0\t1.0\t0\t0\n");
        File.WriteAllText(Path.Combine(root, "Assets/GameMain/DataTables/LevelGoal.txt"), table.ToString());
        File.WriteAllText(Path.Combine(root, KTGF.Framework.AssetManifest.AssetName), KTGF.Framework.AssetManifest.Build(root).ToJson());
        return root;
    }

    /// <summary>The profile the next start would load (the main file, else the backup a kill between the renames leaves); null when none.</summary>
    private static JsonElement? Saved(string dir)
    {
        string main = Path.Combine(dir, "settings.json");
        string file = File.Exists(main) ? main : main + ".bak";
        if (!File.Exists(file)) return null;
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(file));
        if (!doc.RootElement.TryGetProperty("Setting.UserData", out JsonElement text)) return null;
        using JsonDocument profile = JsonDocument.Parse(text.GetString()!);
        return profile.RootElement.Clone();
    }

    private static int Int(JsonElement e, string name) => e.TryGetProperty(name, out JsonElement v) ? v.GetInt32() : 0;

    [Fact]
    public void KilledAnywhereAcrossLevelTransitionsTheProfileHoldsOneLevelWithItsFiguresAndEachAdvanceOnce()
    {
        string assets = QuickLevels();
        string dir = DesktopProcess.TempDir("kill-level");
        var random = new Random(19);
        int kills = 0, highest = 0;
        var total = Stopwatch.StartNew();
        for (int round = 0; round < 20 && total.Elapsed < TimeSpan.FromSeconds(90); round++)
        {
            foreach (string f in Directory.GetFiles(dir)) File.Delete(f);
            using Process game = DesktopProcess.Start(GameArgs(dir, 5), assets);
            Thread.Sleep(random.Next(600, 3000));
            game.Kill();
            Assert.True(game.WaitForExit(10_000), "the killed game did not end");
            kills++;

            if (Saved(dir) is not { } p) continue;
            string context = $"kill {round}: {p}";
            int ui = Int(p, "UiLevelId");
            highest = Math.Max(highest, ui);
            // One advance per completed level, never two, and the row that shown level plays.
            Assert.True(Int(p, "LevelsCompleted") == ui - 1, context);
            Assert.True(Int(p, "LogicLevelId") == (ui - 1) % 3, context);
            // The level's own goal, set with the advance.
            (int kind, int target) = s_quickGoals[(ui - 1) % 3];
            Assert.True((Int(p, "LevelGoalKind"), Int(p, "LevelGoalTarget")) == (kind, target), context);
            if (ui == 1) continue;
            // The completed level's figures came with it: what its goal asked, at least.
            (int doneKind, int doneTarget) = s_quickGoals[(ui - 2) % 3];
            int doneFigure = Int(p, doneKind == 1 ? "LastLevelGoldEarned" : "LastLevelFishCaught");
            Assert.True(doneFigure >= doneTarget, context);
            Assert.True(Int(p, "LastLevelSeconds") > 0, context);
        }
        Assert.True(kills >= 10, $"only {kills} kills in the time allowed");
        Assert.True(highest >= 4, $"the kills never came after a few levels (highest {highest})");
    }

    [Fact]
    public void ShippedFifteenMinutesFromAFreshProfileCompleteTheFirstLevelAndPlayTheSecond()
    {
        string dir = DesktopProcess.TempDir("fifteen");
        string report = Path.Combine(dir, "report.json");
        DesktopProcess.Result r = DesktopProcess.Run(GameArgs(dir, 7, "--frames", "54000", "--report", report), display: null, DesktopProcess.RepoAssets, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement root = doc.RootElement;
        Assert.True(root.GetProperty("levelsCompleted").GetInt32() >= 1, root.ToString());
        Assert.Equal(2, root.GetProperty("uiLevel").GetInt32());
        Assert.Equal("Level2", root.GetProperty("levelScene").GetString());
        Assert.True(root.GetProperty("playerShown").GetBoolean());
        // Played on: fish caught and seconds counted in level 2.
        JsonElement p = Saved(dir) ?? throw new InvalidOperationException("nothing saved");
        Assert.True(Int(p, "LevelFishCaught") > 0 && Int(p, "LevelSeconds") > 60, "level 2 was not played: " + p);
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
    }
}
