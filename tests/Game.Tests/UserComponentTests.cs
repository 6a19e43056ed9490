/*
 * Checks how the player profile is created, stored, loaded and repaired, and how its currencies
 * and level ids change; it also holds ProfileFixture, the small game world that the profile and
 * upgrade tests run in. A change made through User goes into the settings store and queues an
 * event; Dispatch delivers the events, and StoredProfile reads the store back. Fields set straight
 * on User.Data do neither until a later call stores them. The fixture replaces process-wide state
 * such as World.Current and the data directory, so one must be disposed before the next is built.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public class UserComponentTests
{
    /// <summary>
    /// Both texts must equal the logged message exactly, as the log entries are counted by them.
    /// They say that the amount to add is negative and that spending should go through TakeXxx.
    /// </summary>
    private const string GoldError = "要增加的金币数量为负数,如果是消耗货币请使用TakeXxx";
    private const string DiamondError = "要增加的砖石数量为负数,如果是消耗货币请使用TakeXxx";

    /// <summary>
    /// Shown levels count from 1 and everything else starts at 0. Creating the profile stores
    /// nothing, even after a frame has run, so a missing key means that no change has been saved
    /// yet.
    /// </summary>
    [Fact]
    public void FirstStartHasANewProfileThatIsNotStoredYet()
    {
        using var f = new ProfileFixture();
        f.Host.RunFrame();
        UserData d = f.User.Data;
        Assert.Equal((1, 0, 0, 0), (d.UiLevelId, d.LogicLevelId, d.Gold, d.Diamond));
        Assert.Equal((0, 0, 0, 0, 0, 0, 0), (d.BoatSpeedLevel, d.BoatCapacityLevel, d.BoatEvoCount,
            d.KinfeNumLevel, d.KinfeRadiusLevel, d.KinfeRotateSpeedLevel, d.KinfeEvoCount));
        Assert.False(f.Setting.HasSetting(Constant.Setting.UserData));
        // Data hands out one and the same object, which is why the tests can write to it and have
        // User see the change.
        Assert.Same(d, f.User.Data);
    }

    /// <summary>
    /// The error is only a report: adding −5 to 10 still gives 5, and adding 0 is logged too. In
    /// each case the balance is stored and one event is sent.
    /// </summary>
    [Theory]
    // start, add, logs the error, balance after
    [InlineData(10, 5, false, 15)]
    [InlineData(10, 0, true, 10)]
    [InlineData(10, -5, true, 5)]
    public void AddGoldLogsNonPositiveAmountsAndAppliesThemAnyway(int start, int add, bool logs, int after)
    {
        using var f = new ProfileFixture();
        f.User.Data.Gold = start;
        // Capturing starts after the fixture is built, so messages from its setup are not counted.
        using var log = new FrameworkLogCapture();

        Assert.Equal(after, f.User.AddGold(add));

        Assert.Equal(logs ? 1 : 0, log.Count(LogLevel.Error, GoldError));
        Assert.Equal(after, f.StoredProfile()!.Gold);
        f.Dispatch();
        Assert.Equal(new[] { after }, f.ChangedGold);
    }

    /// <summary>
    /// The balance goes from 0 to −2: an add has no floor at zero.
    /// </summary>
    [Fact]
    public void AddDiamondHasItsOwnErrorText()
    {
        using var f = new ProfileFixture();
        using var log = new FrameworkLogCapture();
        Assert.Equal(-2, f.User.AddDiamond(-2));
        Assert.Equal(1, log.Count(LogLevel.Error, DiamondError));
        Assert.Equal(0, log.Count(LogLevel.Error, GoldError));
    }

    /// <summary>
    /// The result is balance minus price, and a negative one means refusal: 20 − 30 returns −10 and
    /// leaves 20 in place. A price equal to the balance is accepted. Callers should test the sign,
    /// since the store and the event are the same either way.
    /// </summary>
    [Theory]
    // balance, take, result, balance after
    [InlineData(20, 30, -10, 20)]
    [InlineData(20, 20, 0, 0)]
    [InlineData(20, 5, 15, 15)]
    public void TakeGoldRefusesAShortfallButAlwaysSavesAndAnnounces(int balance, int take, int result, int after)
    {
        using var f = new ProfileFixture();
        f.User.Data.Gold = balance;
        Assert.Equal(result, f.User.TakeGold(take));
        Assert.Equal(after, f.User.GetGold());
        Assert.Equal(after, f.StoredProfile()!.Gold);
        f.Dispatch();
        Assert.Equal(new[] { after }, f.ChangedGold);
    }

    [Fact]
    public void ChangedEventCarriesTheLiveRecordAndSaveWithoutMessageIsSilent()
    {
        using var f = new ProfileFixture();
        UserData? carried = null;
        f.Event.Subscribe(UserDataChangedEvent.EventId, (_, e) => carried = ((UserDataChangedEvent)e).Data);
        // Passing false stores the profile without queuing an event, so carried is still null
        // after the dispatch.
        f.User.Save(false);
        f.Dispatch();
        Assert.Null(carried);
        Assert.NotNull(f.StoredProfile());
        // Cached does queue the event, and the event carries the live profile itself, so handlers
        // see its state at dispatch time.
        f.User.Cached();
        f.Dispatch();
        Assert.Same(f.User.Data, carried);
    }

    /// <summary>
    /// The values stay inside what the fixture's tables allow (kinfe levels up to 15, boat levels
    /// up to 45, evolutions up to 2); otherwise loading would hold them to the limit and the
    /// comparison would fail.
    /// </summary>
    [Fact]
    public void AStoredProfileComesBackWhole()
    {
        using (var f = new ProfileFixture())
        {
            UserData d = f.User.Data;
            (d.Diamond, d.LogicLevelId, d.UiLevelId, d.BoatSpeedLevel, d.BoatCapacityLevel, d.BoatEvoCount,
                d.KinfeNumLevel, d.KinfeRadiusLevel, d.KinfeRotateSpeedLevel, d.KinfeEvoCount) = (3, 2, 6, 7, 8, 1, 4, 9, 11, 2);
            // This call puts the whole profile into the store, including the fields set directly
            // above, so it has to come after them.
            f.User.AddGold(120);
            f.Setting.Save();
        }
        using var again = new ProfileFixture(keepSettings: true);
        UserData r = again.User.Data;
        Assert.Equal((120, 3, 2, 6, 7, 8, 1, 4, 9, 11, 2), (r.Gold, r.Diamond, r.LogicLevelId, r.UiLevelId, r.BoatSpeedLevel,
            r.BoatCapacityLevel, r.BoatEvoCount, r.KinfeNumLevel, r.KinfeRadiusLevel, r.KinfeRotateSpeedLevel, r.KinfeEvoCount));
    }

    /// <summary>
    /// Text that cannot be read as a profile is moved to another key before play starts afresh, so
    /// that the next save cannot overwrite the only copy.
    /// </summary>
    [Fact]
    public void ADamagedStoredProfileIsSetAsideUnderItsOwnKeyAndPlayStartsAfresh()
    {
        using var f = new ProfileFixture();
        f.Setting.SetString(Constant.Setting.UserData, "{\"Gold\": 12, oops");
        using var log = new FrameworkLogCapture();

        UserData d = f.User.GetUser();

        Assert.Equal((0, 1), (d.Gold, d.UiLevelId));
        Assert.Equal("{\"Gold\": 12, oops", f.Setting.GetString(UserComponent.DamagedUserDataKey, string.Empty));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(UserComponent.DamagedUserDataKey));

        // A second damaged profile never overwrites the first one kept.
        f.Setting.SetString(Constant.Setting.UserData, "[\"second\"]");
        f.User.GetUser();
        Assert.Equal("{\"Gold\": 12, oops", f.Setting.GetString(UserComponent.DamagedUserDataKey, string.Empty));
        Assert.Equal("[\"second\"]", f.Setting.GetString(UserComponent.DamagedUserDataKey + ".2", string.Empty));
        // The original key is removed once its text has been set aside, so the next start does not
        // meet the same damage again.
        Assert.False(f.Setting.HasSetting(Constant.Setting.UserData));
    }

    /// <summary>
    /// The limits come from the tables: 3 blade rows × sections of 5 allow level 15, 3 boat rows ×
    /// 15 allow 45, and evolutions stop at 2, the last row. A level id without a row falls back to
    /// 0, while the lowest shown level is 1.
    /// </summary>
    [Theory]
    // member, stored value → what it loads as (fixture: 3 blade and 3 boat rows, sections of 5 and 15, levels 0–2)
    [InlineData("KinfeNumLevel", "100000", 15)]          // would hang the game building 100,002 blades
    [InlineData("KinfeRotateSpeedLevel", "-4", 0)]
    [InlineData("KinfeRadiusLevel", "15", 15)]           // the last level the last blade model fills
    [InlineData("BoatCapacityLevel", "100000", 45)]      // its price would wrap negative
    [InlineData("BoatSpeedLevel", "46", 45)]
    [InlineData("KinfeEvoCount", "7", 2)]
    [InlineData("BoatEvoCount", "-1", 0)]
    [InlineData("LogicLevelId", "99", 0)]                // no such level: the splash would wait forever
    [InlineData("LogicLevelId", "-1", 0)]
    [InlineData("LogicLevelId", "2", 2)]
    [InlineData("UiLevelId", "0", 1)]
    [InlineData("Gold", "3000000000", int.MaxValue)]     // saturates instead of wrapping
    [InlineData("Gold", "1e30", int.MaxValue)]
    [InlineData("Gold", "1e12", int.MaxValue)]
    [InlineData("Gold", "\"lots\"", 0)]                 // not a number: that member alone starts afresh
    [InlineData("Diamond", "2.5", 0)]
    [InlineData("Diamond", "null", 0)]
    public void AStoredProfileOutOfRangeLoadsHeldToTheContent(string member, string stored, int loaded)
    {
        // These members are all valid, so the final comparison also shows that one bad member
        // leaves its neighbours as they were.
        var members = new Dictionary<string, string>
        {
            ["Gold"] = "40", ["Diamond"] = "7", ["LogicLevelId"] = "1", ["UiLevelId"] = "2", ["KinfeRadiusLevel"] = "3",
        };
        members[member] = stored;
        using var f = new ProfileFixture();
        // The JSON is written by hand because values such as 1e30 or a quoted word could not be
        // put into the profile's int fields.
        f.Setting.SetString(Constant.Setting.UserData, "{" + string.Join(",", members.Select(m => $"\"{m.Key}\":{m.Value}")) + "}");
        using var log = new FrameworkLogCapture();

        UserData d = f.User.GetUser();

        // Members missing from the JSON are expected as 0, which GetValueOrDefault supplies below.
        var expected = new Dictionary<string, int> { ["Gold"] = 40, ["Diamond"] = 7, ["LogicLevelId"] = 1, ["UiLevelId"] = 2, ["KinfeRadiusLevel"] = 3 };
        expected[member] = loaded;
        Assert.Equal((expected.GetValueOrDefault("Gold"), expected.GetValueOrDefault("Diamond"), expected.GetValueOrDefault("LogicLevelId"),
                expected.GetValueOrDefault("UiLevelId"), expected.GetValueOrDefault("KinfeRadiusLevel"), expected.GetValueOrDefault("KinfeNumLevel"),
                expected.GetValueOrDefault("KinfeRotateSpeedLevel"), expected.GetValueOrDefault("BoatCapacityLevel"), expected.GetValueOrDefault("BoatSpeedLevel"),
                expected.GetValueOrDefault("KinfeEvoCount"), expected.GetValueOrDefault("BoatEvoCount")),
            (d.Gold, d.Diamond, d.LogicLevelId, d.UiLevelId, d.KinfeRadiusLevel, d.KinfeNumLevel, d.KinfeRotateSpeedLevel,
                d.BoatCapacityLevel, d.BoatSpeedLevel, d.KinfeEvoCount, d.BoatEvoCount));
        // Every value that does not load as stored is named in the log with its key.
        bool held = stored != loaded.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Rows whose text equals the loaded number, such as "15" or "2", were not held, so no
        // warning is asked of them.
        if (held) Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(member, StringComparison.Ordinal));
        // A value out of range is repaired in place; only an unreadable profile is set aside under
        // the damaged key.
        Assert.False(f.Setting.HasSetting(UserComponent.DamagedUserDataKey));
        // Even at the highest allowed capacity level, 45, the price is 25 + 15 × 45 × 46 = 31,075,
        // far below the cap.
        Assert.InRange(f.User.GetCurrentBoatCapacity().CostForUpgrade, 1, int.MaxValue);
    }

    /// <summary>
    /// A profile read before the tables has no limits to be held to, so ClampToContent applies them
    /// later. It returns true and stores the result when it changed something; a second call finds
    /// nothing to do and returns false.
    /// </summary>
    [Fact]
    public void LevelsAreHeldOnceTheTablesLoadAfterTheProfile()
    {
        using var f = new ProfileFixture();
        f.User.Data.KinfeNumLevel = 100_000;
        f.User.Data.LogicLevelId = 99;
        Assert.True(f.User.ClampToContent());
        Assert.Equal((15, 0), (f.User.Data.KinfeNumLevel, f.User.Data.LogicLevelId));
        Assert.Equal(15, f.StoredProfile()!.KinfeNumLevel);
        Assert.False(f.User.ClampToContent());
    }

    /// <summary>
    /// Adding 10 to int.MaxValue − 3 stops at int.MaxValue. Taking int.MaxValue from 5 gives
    /// −2,147,483,642, which fits in an int and is refused like any other shortfall. The sign of
    /// the change picks the add or the take method.
    /// </summary>
    [Theory]
    // balance, change (add > 0, take < 0) → balance after, result
    [InlineData(int.MaxValue - 3, 10, int.MaxValue, int.MaxValue)]
    [InlineData(5, -int.MaxValue, 5, -2_147_483_642)]
    [InlineData(int.MaxValue, -int.MaxValue, 0, 0)]
    public void CurrenciesSaturateInsteadOfWrapping(int balance, int change, int after, int result)
    {
        using var f = new ProfileFixture();
        f.User.Data.Gold = balance;
        f.User.Data.Diamond = balance;
        Assert.Equal(result, change > 0 ? f.User.AddGold(change) : f.User.TakeGold(-change));
        Assert.Equal(result, change > 0 ? f.User.AddDiamond(change) : f.User.TakeDiamond(-change));
        Assert.Equal((after, after), (f.User.GetGold(), f.User.GetDiamond()));
    }

    /// <summary>
    /// With three level rows the logic id is (shown level − 1) % 3, so shown level 4 starts again
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void ShownLevelsCycleThroughTheLevelRows(int uiLevel, int logic)
    {
        using var f = new ProfileFixture();
        Assert.Equal(logic, f.User.GetLogicLevelIdByUiLevel(uiLevel));
    }

    /// <summary>
    /// The logic id wraps from 2 to 0 while the shown level keeps counting, 1 to 4 after three
    /// calls. Nothing is stored here, so the step lasts only once something else saves the profile.
    /// </summary>
    [Fact]
    public void AddLevelIdAdvancesWithoutWriting()
    {
        using var f = new ProfileFixture();
        Assert.Equal(1, f.User.AddLevelId());
        Assert.Equal(2, f.User.AddLevelId());
        Assert.Equal(0, f.User.AddLevelId());
        Assert.Equal(4, f.User.GetUILevelId());
        Assert.False(f.Setting.HasSetting(Constant.Setting.UserData));
    }
}

/// <summary>
/// A world with the real event pool, settings store, localization and data tables, the tuning
/// behaviour and the game's profile and date components, wired into <see cref="GameEntry"/>.
/// Tables: three levels, blades written out of id order (30, 10, 20), three boats.
/// </summary>
internal sealed class ProfileFixture : IDisposable
{
    // One folder per test (its async flow), kept across its fixtures so a later one can read what an earlier stored.
    private static readonly AsyncLocal<string?> s_dataDirectory = new();

    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly EventComponent Event;
    public readonly SettingComponent Setting;
    public readonly LocalizationComponent Localization;
    public readonly DataTableComponent DataTable;
    public readonly UserComponent User;
    public readonly GameDateComponent Date;
    /// <summary>
    /// The profile reads this same object through GameSetting, so a test can change a number after
    /// setup and see it in the next record.
    /// </summary>
    public readonly GameSettingSo Tuning = new() { KinfeSpeedUpgradeBase = 100, KinfeSpeedUpgradeGrowth = 10 };
    /// <summary>Gold carried by every dispatched <see cref="UserDataChangedEvent"/>.</summary>
    public readonly List<int> ChangedGold = new();
    /// <summary>
    /// Taken before the directory is redirected and put back by Dispose, so that later tests do not
    /// inherit this folder.
    /// </summary>
    private readonly string _previousDataDirectory;

    /// <summary>
    /// Pass true to go on with the folder of an earlier fixture in the same test, as a restart
    /// would. Without an earlier one, a new folder is made anyway.
    /// </summary>
    public ProfileFixture(bool keepSettings = false)
    {
        // Clears whatever an earlier test registered before new components are added.
        FrameworkComponents.Reset();
        FrameworkLoop.Reset();
        _previousDataDirectory = FrameworkPaths.DataDirectory;
        if (!keepSettings || s_dataDirectory.Value is null)
            s_dataDirectory.Value = Path.Combine(Path.GetTempPath(), "ktgf-game-tests-" + Guid.NewGuid().ToString("N"));
        FrameworkPaths.DataDirectory = s_dataDirectory.Value;
        Directory.CreateDirectory(s_dataDirectory.Value);

        World = new World(seed: 1);
        World.Current = World;
        Host = new HeadlessHost(World);
        var root = new SceneObject(World, "Framework");
        Event = root.AddComponent<EventComponent>();
        Setting = root.AddComponent<SettingComponent>();
        Localization = root.AddComponent<LocalizationComponent>();
        Localization.Language = Language.English;
        Localization.AddRawString("upgradeTitle_boatCapacity", "Deck Space +{0}");
        Localization.AddRawString("upgradeTitle_bladesSize", "Blade Reach +{0}");
        DataTable = root.AddComponent<DataTableComponent>();
        // Fields are separated by tabs and the id is the second one. Row order matters in these
        // tables, because level ids and evolution counts are used as positions.
        AddTable<DRLevel>("\t0\t\tLevel1\n\t1\t\tLevel2\n\t2\t\tLevel3\n");
        AddTable<DRKinfe>("\t30\t\t300\tKinfe_01\t0\n\t10\t\t301\tKinfe_02\t4100\n\t20\t\t302\tKinfe_03\t4101\n");
        AddTable<DRBoat>("\t1\t\t200\tBoat_01\n\t2\t\t201\tBoat_02\n\t3\t\t202\tBoat_03\n");

        GameSetting setting = new SceneObject(World, "GameSetting").AddComponent<GameSetting>();
        // Tuning and tables are in place before the profile component is added, so its limits and
        // values can be worked out whenever the profile is read.
        setting.Setting = Tuning;
        User = root.AddComponent<UserComponent>();
        Date = root.AddComponent<GameDateComponent>();

        // Comes after every component has been added, since it gathers the ones that exist at that
        // moment.
        GameEntry.CollectComponents();

        // Only the gold number is kept: the event carries the live profile, whose balance may
        // change later.
        Event.Subscribe(UserDataChangedEvent.EventId, (_, e) => ChangedGold.Add(((UserDataChangedEvent)e).Data!.Gold));
    }

    /// <summary>Runs the event pool's update: queued events reach their handlers.</summary>
    public void Dispatch() => FrameworkLoop.Update(0.016f, 0.016f);

    /// <summary>The profile as the settings store holds it now.</summary>
    public UserData? StoredProfile() => Setting.GetObject<UserData>(Constant.Setting.UserData);

    /// <summary>
    /// Checking the parse result here makes a badly written table fail during setup, not later as a
    /// missing row in some test.
    /// </summary>
    public void AddTable<T>(string text) where T : DataRowBase, new()
    {
        DataTableBase table = DataTable.CreateDataTable(typeof(T), string.Empty);
        Assert.True(table.ParseData(text, null));
    }

    /// <summary>
    /// Undoes the process-wide changes of the constructor. The data folder is left on disk, as a
    /// later fixture in the same test may still need to read it.
    /// </summary>
    public void Dispose()
    {
        FrameworkComponents.Reset();
        FrameworkLoop.Reset();
        World.Current = null;
        FrameworkPaths.DataDirectory = _previousDataDirectory;
    }
}
