/*
 * Loads the committed tables, tuning asset, dictionaries, camera asset and sound lists and asserts
 * on what they hold, so a content mistake fails with the table, row or key named. In the first
 * class, tables go through Read, which makes one row object per data line, and language files go
 * through Dictionary. Both build their paths on s_gameMain, which is found once by walking up from
 * the test binaries. The tests pass nothing to each other and may run in any order. The camera and
 * sound classes start from GameRun.RepoAssets instead.
 */
using System.Reflection;
using System.Text.Json;
using System.Xml.Linq;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The committed content read with the game's own row classes and tuning type.</summary>
public class ShippedContentTablesTests
{
    /// <summary>
    /// Set while the type initialises, so a missing folder surfaces as a
    /// TypeInitializationException in the tests of this class and not as a failed file read.
    /// </summary>
    private static readonly string s_gameMain = FindGameMain();

    /// <summary>
    /// Pairs a file name without ".txt" with the class that must parse its lines. A table left out
    /// of this list gets no parse or unique-id check from the theory below.
    /// </summary>
    public static TheoryData<string, Type> Tables => new()
    {
        { "Boat", typeof(DRBoat) }, { "Entity", typeof(DREntity) }, { "Fish", typeof(DRFish) },
        { "Kinfe", typeof(DRKinfe) }, { "Level", typeof(DRLevel) }, { "LevelGoal", typeof(DRLevelGoal) }, { "Music", typeof(DRMusic) },
        { "Sound", typeof(DRSound) }, { "UIForm", typeof(DRUIForm) }, { "UISound", typeof(DRUISound) },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryLineParsesAndIdsAreUnique(string table, Type rowType)
    {
        // Read already asserts that each line parses and names the failing line.
        List<DataRowBase> rows = Read(table, rowType);
        // Without this, a table holding nothing but comments would pass the loop below untested.
        Assert.NotEmpty(rows);
        var ids = new HashSet<int>();
        // Add returns false for a value already in the set, so the failure names the id at its
        // second appearance.
        foreach (DataRowBase row in rows) Assert.True(ids.Add(row.Id), $"{table}: id {row.Id} twice");

        // The table manager takes the same file in one piece.
        using var f = new ProfileFixture();
        DataTableBase managed = f.DataTable.CreateDataTable(rowType, "Committed");
        Assert.True(managed.ParseData(File.ReadAllText(Path.Combine(s_gameMain, "DataTables", table + ".txt"))));
        // Equal counts show that Read and the table manager skip the same lines; the other tests
        // rely on Read for that.
        Assert.Equal(rows.Count, managed.Count);
    }

    [Fact]
    public void EveryEntityTheGameShowsHasARow()
    {
        var entityIds = new HashSet<int>();
        foreach (DataRowBase r in Read("Entity", typeof(DREntity))) entityIds.Add(r.Id);

        // Ids listed by hand; the loops below add those that Boat, Fish and Kinfe rows point to.
        // An id shown from code alone is covered only if it is added here.
        var shown = new List<int> { 100, 10000, 10002, 3000, 3001, 3002, 3003, 4000, 4001 };
        foreach (DataRowBase r in Read("Boat", typeof(DRBoat))) shown.Add(((DRBoat)r).EntityId);
        foreach (DataRowBase r in Read("Fish", typeof(DRFish))) shown.Add(((DRFish)r).EntityId);
        foreach (DataRowBase r in Read("Kinfe", typeof(DRKinfe)))
        {
            var k = (DRKinfe)r;
            shown.Add(k.EntityId);
            // Zero means the blade has no rotation effect; adding it would demand an Entity row
            // with id 0.
            if (k.RotationFxId != 0) shown.Add(k.RotationFxId);
        }
        foreach (int id in shown) Assert.Contains(id, entityIds);

        // Goes over the whole Entity table, including rows that nothing above refers to.
        foreach (DataRowBase r in Read("Entity", typeof(DREntity))) Assert.False(string.IsNullOrWhiteSpace(((DREntity)r).AssetName));
    }

    [Fact]
    public void LevelIdsRunFromZeroAndEachNamesALevelScene()
    {
        List<DataRowBase> rows = Read("Level", typeof(DRLevel));
        var ids = new SortedSet<int>();
        foreach (DataRowBase r in rows) ids.Add(r.Id);
        // The sorted set makes file order irrelevant and exposes gaps and repeats: ids 0, 2, 1
        // pass, while 0, 1, 1 shrink to 0, 1 and fail against the expected 0, 1, 2.
        Assert.Equal(Enumerable.Range(0, rows.Count), ids);
        foreach (DataRowBase r in rows) Assert.StartsWith("Level", ((DRLevel)r).AssetName);
    }

    [Fact]
    public void EveryLevelHasANamedGoalThatCanAlwaysBeMetAndLaterRoundsAskMore()
    {
        // ToDictionary throws on a repeated id, so each level has at most one goal row.
        var goals = Read("LevelGoal", typeof(DRLevelGoal)).Cast<DRLevelGoal>().ToDictionary(g => g.Id);
        int kinfeModels = Read("Kinfe", typeof(DRKinfe)).Count, boatModels = Read("Boat", typeof(DRBoat)).Count;
        foreach (DataRowBase level in Read("Level", typeof(DRLevel)))
        {
            // A level without a goal row ends here with a KeyNotFoundException.
            DRLevelGoal g = goals[level.Id];
            Assert.NotEqual(LevelGoalKind.None, g.Kind);
            Assert.True(g.Target > 0 && g.RoundGrowth > 1f, $"level {level.Id}: a later round must ask more");
            Assert.True(g.FishHpPerRound > 0 && g.FishLevelPerRound > 0, $"level {level.Id}: later rounds' fish must resist and pay more");
            foreach (string language in new[] { "English", "ChineseSimplified" }) Assert.Contains(g.NameKey, Dictionary(language).Keys);
            // Gold and Fish goals are done at this point. What remains is treated as an evolution
            // goal, KinfeEvo bounded by the blade rows and any other kind by the boat rows. The
            // bound is strict: with 3 boat rows, targets 1 and 2 pass and 3 fails.
            if (g.Kind is LevelGoalKind.Gold or LevelGoalKind.Fish) continue;
            // An evolution runs out: the other goal must be one that never does.
            Assert.True(g.Target < (g.Kind == LevelGoalKind.KinfeEvo ? kinfeModels : boatModels), $"level {level.Id}: no such model");
            // The "or" belongs to the pattern and binds before "&&", so a positive ElseTarget is
            // required for both fallback kinds.
            Assert.True(g.ElseKind is LevelGoalKind.Gold or LevelGoalKind.Fish && g.ElseTarget > 0, $"level {level.Id}: no goal once the evolution is behind");
        }
    }

    [Fact]
    public void ModelTablesHoldSeveralEvolutionsAndFishLevelsRise()
    {
        Assert.True(Read("Boat", typeof(DRBoat)).Count >= 3);
        Assert.True(Read("Kinfe", typeof(DRKinfe)).Count >= 3);
        // Sorted by entity id, not by row id or file order; both checks below depend on this
        // order.
        var fish = Read("Fish", typeof(DRFish)).Cast<DRFish>().OrderBy(f => f.EntityId).ToList();
        // The four kinds the fish areas count by field come first; further kinds are content alone.
        int[] fieldKinds = { SceneFishArea.Fish1TypeId, SceneFishArea.Fish2TypeId, SceneFishArea.Fish3TypeId, SceneFishArea.Fish4TypeId };
        // Holds only if the four constants are the lowest entity ids in the table and rise in the
        // order listed.
        Assert.Equal(fieldKinds, fish.Take(fieldKinds.Length).Select(f => f.EntityId));
        // Both values must rise strictly from one entity id to the next; a tie in either fails.
        for (int i = 1; i < fish.Count; i++) Assert.True(fish[i].Hp > fish[i - 1].Hp && fish[i].Level > fish[i - 1].Level);
    }

    public static TheoryData<Type, string, Type> IdEnums => new()
    {
        // the code's ids, the table whose rows they name, its row type
        { typeof(UIFormId), "UIForm", typeof(DRUIForm) }, { typeof(SoundId), "Sound", typeof(DRSound) },
        { typeof(UISoundId), "UISound", typeof(DRUISound) }, { typeof(MusicId), "Music", typeof(DRMusic) },
    };

    /// <summary>
    /// Boxes the enum values and converts them to int, so one method serves each enum type. Sets
    /// are compared, so order is irrelevant and two names sharing a value count once.
    /// </summary>
    [Theory]
    [MemberData(nameof(IdEnums))]
    public void EveryIdTheCodeNamesHasItsRowAndEveryRowItsId(Type ids, string table, Type rowType)
    {
        // 0 is "none" in each; a row added without its id, or an id without its row, is a step left out.
        var named = Enum.GetValues(ids).Cast<object>().Select(Convert.ToInt32).Where(id => id != 0).ToHashSet();
        // Zero is filtered from the enum side only, so a row with id 0 is reported as a row
        // without an id.
        var rows = Read(table, rowType).Select(r => r.Id).ToHashSet();
        // The two Except lists tell the directions apart: rows 1, 2, 3 against ids 1, 2, 4 report
        // 3 as a row without an id and 4 as an id without a row.
        Assert.True(rows.SetEquals(named), $"{table}: rows without a {ids.Name} [{string.Join(", ", rows.Except(named))}], "
            + $"{ids.Name} values without a row [{string.Join(", ", named.Except(rows))}]");
    }

    [Fact]
    public void TheShopFormsAreSingleAndEveryFormNamesItsGroup()
    {
        var forms = Read("UIForm", typeof(DRUIForm)).Cast<DRUIForm>().ToDictionary(f => f.Id);
        // The indexer throws if the table has no form 100 or 104, so this also requires both rows.
        Assert.False(forms[100].AllowMultiInstance);
        Assert.False(forms[104].AllowMultiInstance);
        Assert.All(forms.Values, f => Assert.False(string.IsNullOrEmpty(f.UIGroupName)));
    }

    [Fact]
    public void TuningAssetNamesOnlyRealFieldsAndIsPlayable()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(s_gameMain, "Configs", "GameSetting.asset")));
        // The asset stores its class by full name, so renaming the class or its namespace means
        // editing the asset too.
        Assert.Equal(typeof(GameSettingSo).FullName, doc.RootElement.GetProperty("type").GetString());
        JsonElement fields = doc.RootElement.GetProperty("fields");
        // GetField returns null for a misspelt name, a property or a non-public field. A class
        // field that the asset leaves out goes unnoticed here.
        foreach (JsonProperty p in fields.EnumerateObject())
            Assert.NotNull(typeof(GameSettingSo).GetField(p.Name, BindingFlags.Public | BindingFlags.Instance));

        // GetProperty throws for an absent name, so these fields must be written in the asset and
        // not left to a default.
        foreach (string positive in new[] { "KinfeNumUpgradeBase", "KinfeRadiusUpgradeBase", "KinfeSpeedUpgradeBase",
                     "BoatCapacityUpgradeBase", "BoatSpeedUpgradeBase", "TimesForKinfeEvo", "TimesForBoatEvo" })
            Assert.True(fields.GetProperty(positive).GetDouble() > 0, positive);
        JsonElement range = fields.GetProperty("FishMoveSpeedRange");
        Assert.True(range[1].GetDouble() > range[0].GetDouble() && range[0].GetDouble() > 0);
        // GetString throws on a JSON number, so the value must be a string. TryParse is
        // case-sensitive here, though it would also take a string of digits.
        Assert.True(Enum.TryParse<AntiAddict>(fields.GetProperty("AntiAddict").GetString(), out _));
    }

    /// <summary>
    /// Changes one field in a copy of the committed asset and expects the load to refuse it. The
    /// value is JSON text, so "0" becomes a number and "[2.0, 1.0]" an array whose lower bound
    /// exceeds its upper one.
    /// </summary>
    [Theory]
    [InlineData("BoatCapacityUpgradeBase", null)]   // left out: a deck of 0
    [InlineData("BoatCapacityUpgradeBase", "0")]
    [InlineData("BoatSpeedUpgradeBase", "0")]
    [InlineData("KinfeNumUpgradeBase", null)]
    [InlineData("TimesForBoatEvo", "0")]
    [InlineData("FishMoveSpeedRange", "[2.0, 1.0]")]
    public void ATuningValueThatLeavesTheGameUnplayableIsRefusedNamingTheAssetAndField(string field, string? value)
    {
        // The random suffix keeps cases, and test runs going on at the same time, out of each
        // other's folders.
        string root = Path.Combine(Path.GetTempPath(), "ktgf-tuning-" + Guid.NewGuid().ToString("N"));
        // Repeats the project's folder layout below root, so the database finds the copy under the
        // asset name it is asked for.
        string file = Path.Combine(root, "Assets", "GameMain", "Configs", "GameSetting.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(s_gameMain, "Configs", "GameSetting.asset")))!;
        var fields = doc["fields"]!.AsObject();
        // A C# null means the field is absent, which is a different case from a field present with
        // the value 0.
        if (value is null) fields.Remove(field);
        else fields[field] = System.Text.Json.Nodes.JsonNode.Parse(value);
        File.WriteAllText(file, doc.ToJsonString());
        try
        {
            var e = Assert.Throws<ContentException>(() => new AssetDatabase(root).Load(GameSetting.SettingAssetName, typeof(object)));
            Assert.Equal(GameSetting.SettingAssetName, e.File);
            // Including " is " ties the match to the whole field name; a longer name with the same
            // beginning does not pass.
            Assert.StartsWith(field + " is ", e.Problem, StringComparison.Ordinal);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void BothDictionariesHoldTheSameKeysIncludingEveryKeyTheGameAsksFor()
    {
        Dictionary<string, string> en = Dictionary("English");
        Dictionary<string, string> zh = Dictionary("ChineseSimplified");
        // Sorting both sides compares the keys whatever their order in the files. Later checks
        // lean on this equality and look at one language only.
        Assert.Equal(en.Keys.OrderBy(k => k, StringComparer.Ordinal), zh.Keys.OrderBy(k => k, StringComparer.Ordinal));

        // Each of these texts takes a single value: string.Format with one argument throws on a
        // "{1}".
        foreach (string key in new[] { "upgradeTitle_bladesRotateSpeed", "upgradeTitle_bladesNum", "upgradeTitle_bladesSize",
                     "upgradeTitle_boatSpeed", "upgradeTitle_boatCapacity", "upgrade_buy" })
            foreach (var dict in new[] { en, zh })
            {
                Assert.Contains("{0}", dict[key]);
                Assert.DoesNotContain("{1}", dict[key]);
            }
        foreach (var dict in new[] { en, zh })
        {
            // string.Format ignores unused arguments, so a placeholder lost in translation would
            // drop its value without any error.
            Assert.Contains("{1}", dict["hud_level"]);
            Assert.Contains("{0}", dict["level_next_is"]);
        }
        // Covers each enum member, None included. Checking the Chinese keys is enough because the
        // English ones were shown to be equal.
        foreach (LevelGoalKind kind in Enum.GetValues<LevelGoalKind>()) Assert.Contains(LevelGoalView.GoalKey(kind), zh.Keys);
        // StartupKey may return null; for the four outcomes listed here it must give a key, or the
        // lookup below throws.
        foreach (string key in new[] { "upgrade_max", "Toast_NomoreMoney", "home_fullTip", "level_success", "level_next", "level_keep",
                     SaveNotice.DiskFullKey, SaveNotice.ReadOnlyKey,
                     SaveNotice.UnreadableKey, SaveNotice.OtherKey, SaveNotice.ProfileKeptAsideKey,
                     SaveNotice.StartupKey(KTGF.Framework.SettingLoadOutcome.FromBackup)!, SaveNotice.StartupKey(KTGF.Framework.SettingLoadOutcome.Salvaged)!,
                     SaveNotice.StartupKey(KTGF.Framework.SettingLoadOutcome.DamagedFromBackup)!, SaveNotice.StartupKey(KTGF.Framework.SettingLoadOutcome.DamagedReset)! })
        {
            // Equal key sets say nothing about the texts, so a key with a blank value is caught
            // here.
            Assert.False(string.IsNullOrWhiteSpace(en[key]));
            Assert.False(string.IsNullOrWhiteSpace(zh[key]));
        }

        // The built-in dictionary stays loaded; a key in both would make the dictionary load fail as a duplicate.
        var builtIn = XDocument.Load(Path.Combine(s_gameMain, "Configs", "DefaultDictionary.xml"))
            .Descendants("String").Select(e => (string?)e.Attribute("Key")).ToHashSet();
        Assert.DoesNotContain(en.Keys, builtIn.Contains);
    }

    [Fact]
    public void BuiltInDictionaryCoversTheSplashInBothLanguages()
    {
        XDocument doc = XDocument.Load(Path.Combine(s_gameMain, "Configs", "DefaultDictionary.xml"));
        foreach (string language in new[] { "English", "ChineseSimplified" })
        {
            // Single throws if the language's block is missing or appears twice.
            XElement dict = doc.Root!.Elements("Dictionary").Single(d => (string?)d.Attribute("Language") == language);
            // Keys are gathered per language here, so one translated only in the other block is
            // still reported missing.
            var keys = dict.Elements("String").Select(s => (string?)s.Attribute("Key")).ToHashSet();
            Assert.Contains("Loading.progress", keys);
            Assert.Contains("Health.notice", keys);
        }
    }

    /// <summary>
    /// Reads one language file into a key-to-text map, after checking that it has a single
    /// Dictionary element whose Language matches the folder it lies in.
    /// </summary>
    private static Dictionary<string, string> Dictionary(string language)
    {
        XDocument doc = XDocument.Load(Path.Combine(s_gameMain, "Localization", language, "Dictionaries", "Default.xml"));
        Assert.Equal("Dictionaries", doc.Root!.Name.LocalName);
        XElement dict = Assert.Single(doc.Root.Elements("Dictionary"));
        Assert.Equal(language, (string?)dict.Attribute("Language"));
        var result = new Dictionary<string, string>();
        // Add throws on a repeated or missing Key, which keeps the keys unique. A missing Value is
        // stored as null and noticed only by tests that look at the text.
        foreach (XElement s in dict.Elements("String")) result.Add((string)s.Attribute("Key")!, (string)s.Attribute("Value")!);
        return result;
    }

    /// <summary>Reads a committed table the way the table manager does: "#" lines are skipped, every other line is a row.</summary>
    private static List<DataRowBase> Read(string table, Type rowType)
    {
        var rows = new List<DataRowBase>();
        string[] lines = File.ReadAllLines(Path.Combine(s_gameMain, "DataTables", table + ".txt"));
        for (int i = 0; i < lines.Length; i++)
        {
            // The length test must come first, since indexing an empty line throws. Empty lines
            // are skipped too, but a line of spaces counts as a row and has to parse.
            if (lines[i].Length == 0 || lines[i][0] == '#') continue;
            var row = (DataRowBase)Activator.CreateInstance(rowType)!;
            // Counts skipped lines as well, so the number matches what an editor shows for the
            // file.
            Assert.True(row.ParseDataRow(lines[i], null), $"{table}.txt line {i + 1} does not parse");
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Climbs from the binaries' folder to the drive root and takes the nearest match, so the build
    /// output may sit at any depth inside the repository.
    /// </summary>
    private static string FindGameMain()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets", "Assets", "GameMain");
            // Asks for the DataTables subfolder, so a GameMain folder without tables does not end
            // the search.
            if (Directory.Exists(Path.Combine(candidate, "DataTables"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets/Assets/GameMain not found above the test binaries.");
    }
}

public class CameraSettingsContentTests
{
    [Fact]
    public void CameraSettingsAssetHoldsEightViewsAndTheSwitchPicksTheVariant()
    {
        // The toggle below changes the loaded settings object, and this database belongs to the
        // test alone.
        var db = new KTGF.Engine.AssetDatabase(GameRun.RepoAssets);
        var settings = db.Load<CameraSettingSo>("Assets/GameMain/Configs/CameraSetting.asset");
        CameraViewPortSettingSo[] views =
        {
            settings.HomeView, settings.HomeView_Cpi, settings.UpgradeView, settings.UpgradeView_Cpi,
            settings.FailView, settings.FailView_Cpi, settings.Success, settings.Success_Cpi,
        };
        // Blank names are dropped and repeats merged, so one view without its own name brings the
        // count to 7 or less.
        Assert.Equal(8, views.Select(v => v.portName).Where(n => n.Length > 0).Distinct().Count());
        Assert.All(views, v => Assert.True(v.offset.Z > 0 && v.rotateT > 0 && v.evelT > 0 && v.offsetT > 0));

        // The starting state has to be known first, because the same GetView call answers
        // differently after the toggle.
        Assert.False(settings.cPI);
        Assert.Same(settings.UpgradeView, settings.GetView(CameraViewType.UpgradeView));
        settings.TogglCameraSetting();
        Assert.Same(settings.UpgradeView_Cpi, settings.GetView(CameraViewType.UpgradeView));
        Assert.Equal("现在的视角是CPI视角", settings.CPIInfoBox);
        // A value with no view gives null, not an exception.
        Assert.Null(settings.GetView((CameraViewType)9));
    }
}

public class SoundContentTests
{
    [Theory]
    [InlineData("Sound.txt")]
    [InlineData("UISound.txt")]
    public void EverySoundRowHasItsFile(string table)
    {
        string root = GameRun.RepoAssets;
        foreach (string line in File.ReadAllLines(Path.Combine(root, "Assets/GameMain/DataTables", table)))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            // Takes the fourth tab-separated column straight from the text, without the row
            // classes; a shorter row throws here.
            string name = line.Split('\t')[3];
            // The two tables keep their files under different paths, so each needs its own helper.
            string asset = table == "Sound.txt" ? AssetUtility.GetSoundAsset(name) : AssetUtility.GetUISoundAsset(name);
            Assert.True(File.Exists(Path.Combine(root, asset)), $"{table}: {asset} is missing");
        }
    }
}
