using System.Globalization;
using System.Text.Json;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The player profile: currencies, level ids, upgrade levels and evolution counts, and the upgrade
/// rules that turn them into prices, values and section levels. It owns the one live
/// <see cref="UserData"/>; every currency change writes it to the settings store and fires
/// <see cref="UserDataChangedEvent"/>. Raises and evolutions write it too (without the event), so a
/// purchase and its level reach the disk together. Stored values are held to what the content
/// allows when they load. Services are reached through <see cref="GameEntry"/>.
/// </summary>
public sealed class UserComponent : FrameworkComponent
{
    /// <summary>Where an unreadable stored profile is kept, so a new profile does not overwrite it for good.</summary>
    public const string DamagedUserDataKey = "Setting.UserData.Damaged";

    private const string AddGoldError = "要增加的金币数量为负数,如果是消耗货币请使用TakeXxx";
    private const string AddDiamondError = "要增加的砖石数量为负数,如果是消耗货币请使用TakeXxx";

    private UserData? _data;

    /// <summary>True once a stored profile that could not be read was kept aside for a new one (the player is told at start).</summary>
    public bool ProfileKeptAside { get; private set; }

    /// <summary>The live profile record (loaded from the store on first use).</summary>
    public UserData Data => _data ??= GetUser();

    protected override void OnFirstFrame()
    {
        _data ??= GetUser();
    }

    /// <summary>
    /// The stored profile, or a new one when the store has none. The stored text is read member by
    /// member: a member that is not an integer keeps its new-profile value and is named in the log;
    /// numbers beyond the 32-bit range saturate. A text that is not a JSON object at all is logged
    /// and kept under a key of its own (<see cref="DamagedUserDataKey"/>, then ".2", ".3"…); play
    /// starts on a new profile. Values are then held to what the content allows (<see cref="ClampToContent"/>).
    /// </summary>
    public UserData GetUser()
    {
        SettingComponent setting = GameEntry.Setting;
        if (!setting.HasSetting(Constant.Setting.UserData)) return new UserData();
        string text = setting.GetString(Constant.Setting.UserData, string.Empty);
        UserData? stored = ReadProfile(text);
        if (stored is null)
        {
            string key = FreeDamagedKey(setting);
            Log.Error($"Stored user data can not be read; starting a new profile and keeping the old text under '{key}'.");
            setting.SetString(key, text);
            setting.RemoveSetting(Constant.Setting.UserData);
            ProfileKeptAside = true;
            return new UserData();
        }
        ClampToContent(stored);
        return stored;
    }

    private static string FreeDamagedKey(SettingComponent setting)
    {
        if (!setting.HasSetting(DamagedUserDataKey)) return DamagedUserDataKey;
        for (int n = 2; ; n++)
        {
            string key = DamagedUserDataKey + "." + n.ToString(CultureInfo.InvariantCulture);
            if (!setting.HasSetting(key)) return key;
        }
    }

    /// <summary>The profile in <paramref name="text"/>, member by member; null when the text is no JSON object.</summary>
    private static UserData? ReadProfile(string text)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException) { return null; }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var d = new UserData();
            d.Gold = Member(root, nameof(UserData.Gold), d.Gold);
            d.Diamond = Member(root, nameof(UserData.Diamond), d.Diamond);
            d.LogicLevelId = Member(root, nameof(UserData.LogicLevelId), d.LogicLevelId);
            d.UiLevelId = Member(root, nameof(UserData.UiLevelId), d.UiLevelId);
            d.BoatSpeedLevel = Member(root, nameof(UserData.BoatSpeedLevel), d.BoatSpeedLevel);
            d.BoatCapacityLevel = Member(root, nameof(UserData.BoatCapacityLevel), d.BoatCapacityLevel);
            d.BoatEvoCount = Member(root, nameof(UserData.BoatEvoCount), d.BoatEvoCount);
            d.KinfeNumLevel = Member(root, nameof(UserData.KinfeNumLevel), d.KinfeNumLevel);
            d.KinfeRadiusLevel = Member(root, nameof(UserData.KinfeRadiusLevel), d.KinfeRadiusLevel);
            d.KinfeRotateSpeedLevel = Member(root, nameof(UserData.KinfeRotateSpeedLevel), d.KinfeRotateSpeedLevel);
            d.KinfeEvoCount = Member(root, nameof(UserData.KinfeEvoCount), d.KinfeEvoCount);
            d.LevelsCompleted = Member(root, nameof(UserData.LevelsCompleted), d.LevelsCompleted);
            ReadLevelMembers(root, d);
            ReadStatistics(root, d);
            return d;
        }
    }

    private static void ReadLevelMembers(JsonElement root, UserData d)
    {
        d.LevelGoalKind = Member(root, nameof(UserData.LevelGoalKind), d.LevelGoalKind);
        d.LevelGoalTarget = Member(root, nameof(UserData.LevelGoalTarget), d.LevelGoalTarget);
        d.LevelFishCaught = Member(root, nameof(UserData.LevelFishCaught), d.LevelFishCaught);
        d.LevelGoldEarned = Member(root, nameof(UserData.LevelGoldEarned), d.LevelGoldEarned);
        d.LevelSeconds = Member(root, nameof(UserData.LevelSeconds), d.LevelSeconds);
        d.LastLevelFishCaught = Member(root, nameof(UserData.LastLevelFishCaught), d.LastLevelFishCaught);
        d.LastLevelGoldEarned = Member(root, nameof(UserData.LastLevelGoldEarned), d.LastLevelGoldEarned);
        d.LastLevelSeconds = Member(root, nameof(UserData.LastLevelSeconds), d.LastLevelSeconds);
    }

    // The statistics came after the original record: an older profile has none of them and starts them at zero.
    private static void ReadStatistics(JsonElement root, UserData d)
    {
        d.FishCaught = Member(root, nameof(UserData.FishCaught), 0);
        d.FishSold = Member(root, nameof(UserData.FishSold), 0);
        d.GoldEarned = Member(root, nameof(UserData.GoldEarned), 0);
        d.GoldSpent = Member(root, nameof(UserData.GoldSpent), 0);
        d.BestSale = Member(root, nameof(UserData.BestSale), 0);
        d.FullDecksSold = Member(root, nameof(UserData.FullDecksSold), 0);
        d.UpgradesBought = Member(root, nameof(UserData.UpgradesBought), 0);
        d.Evolutions = Member(root, nameof(UserData.Evolutions), 0);
        d.SecondsPlayed = Member(root, nameof(UserData.SecondsPlayed), 0);
        if (root.TryGetProperty(nameof(UserData.FishKinds), out JsonElement kinds) && kinds.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement k in kinds.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object) continue;
                var stats = new FishKindStats
                {
                    Kind = Member(k, nameof(FishKindStats.Kind), 0),
                    Caught = Member(k, nameof(FishKindStats.Caught), 0),
                    Sold = Member(k, nameof(FishKindStats.Sold), 0),
                };
                if (PlayerRecords.FindKind(d, stats.Kind) is null) d.FishKinds.Add(stats);
            }
        }
        if (root.TryGetProperty(nameof(UserData.Achievements), out JsonElement earned) && earned.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement a in earned.EnumerateArray())
                if (a.ValueKind == JsonValueKind.String && a.GetString() is { Length: > 0 } id && !d.Achievements.Contains(id))
                    d.Achievements.Add(id);
        }
    }

    private static int Member(JsonElement root, string name, int fallback)
    {
        if (!root.TryGetProperty(name, out JsonElement value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number)
        {
            int held;
            bool saturated;
            if (value.TryGetInt64(out long whole))
            {
                held = Economy.Saturate(whole);
                saturated = held != whole;
            }
            // A whole number too large for 64 bits, or written with an exponent (1e12): saturate it as well.
            else if (value.TryGetDouble(out double d) && double.IsFinite(d) && Math.Floor(d) == d)
            {
                held = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
                saturated = held != d;
            }
            else
            {
                Log.Warning($"Stored user data member '{name}' is not an integer ({Quote(value.GetRawText())}); it starts at {fallback}.");
                return fallback;
            }
            if (saturated) Log.Warning($"Stored user data member '{name}' {Quote(value.GetRawText())} is out of range; it loads as {held}.");
            return held;
        }
        Log.Warning($"Stored user data member '{name}' is not an integer ({Quote(value.GetRawText())}); it starts at {fallback}.");
        return fallback;
    }

    private static string Quote(string raw) => raw.Length <= 100 ? raw : string.Concat(raw.AsSpan(0, 100), "…");

    /// <summary>Holds the live profile to what the tables and tuning allow (see the overload); call again once the tables are loaded.</summary>
    public bool ClampToContent()
    {
        if (_data is null) return false;
        bool changed = ClampToContent(_data);
        if (changed) Save(false);
        return changed;
    }

    /// <summary>
    /// Holds a profile to what the content allows, logging each change: upgrade levels to 0 … T × rows
    /// (the last level the last model can fill), evolution counts to the model rows, the shown level
    /// to 1 or more, a logic level id missing from the level table to 0. Parts whose table or tuning
    /// is not loaded yet are left for a later call. True when anything changed.
    /// </summary>
    public static bool ClampToContent(UserData d)
    {
        bool changed = false;
        GameSettingSo? tuning = GameSetting.Instance?.Setting;
        DataTableComponent? tables = FrameworkComponents.Get<DataTableComponent>();
        int kinfeRows = tables?.GetDataTable<DRKinfe>()?.Count ?? 0;
        int boatRows = tables?.GetDataTable<DRBoat>()?.Count ?? 0;
        long kinfeMax = LastLevel(tuning?.TimesForKinfeEvo ?? 0, kinfeRows);
        long boatMax = LastLevel(tuning?.TimesForBoatEvo ?? 0, boatRows);

        changed |= Clamp(ref d.KinfeRotateSpeedLevel, nameof(UserData.KinfeRotateSpeedLevel), 0, kinfeMax);
        changed |= Clamp(ref d.KinfeNumLevel, nameof(UserData.KinfeNumLevel), 0, kinfeMax);
        changed |= Clamp(ref d.KinfeRadiusLevel, nameof(UserData.KinfeRadiusLevel), 0, kinfeMax);
        changed |= Clamp(ref d.BoatSpeedLevel, nameof(UserData.BoatSpeedLevel), 0, boatMax);
        changed |= Clamp(ref d.BoatCapacityLevel, nameof(UserData.BoatCapacityLevel), 0, boatMax);
        changed |= Clamp(ref d.KinfeEvoCount, nameof(UserData.KinfeEvoCount), 0, kinfeRows > 0 ? kinfeRows - 1 : int.MaxValue);
        changed |= Clamp(ref d.BoatEvoCount, nameof(UserData.BoatEvoCount), 0, boatRows > 0 ? boatRows - 1 : int.MaxValue);
        changed |= Clamp(ref d.UiLevelId, nameof(UserData.UiLevelId), 1, int.MaxValue);

        IDataTable<DRLevel>? levels = tables?.GetDataTable<DRLevel>();
        if (levels is not null && levels.Count > 0 && !levels.HasDataRow(d.LogicLevelId))
        {
            Log.Warning($"Stored LogicLevelId {d.LogicLevelId} names no row of the level table; playing level 0.");
            d.LogicLevelId = 0;
            changed = true;
        }
        return changed;
    }

    private static bool Clamp(ref int field, string name, long min, long max)
    {
        if (field >= min && field <= max) return false;
        int held = (int)Math.Clamp(field, min, max);
        Log.Warning($"Stored {name} {field} is out of range ({min} … {max}); it loads as {held}.");
        field = held;
        return true;
    }

    /// <summary>Writes the live record to the settings store and, when <paramref name="msg"/>, announces it.</summary>
    public void Save(bool msg = true)
    {
        SettingComponent setting = GameEntry.Setting;
        setting.SetObject(Constant.Setting.UserData, Data);
        // A trace of every profile the game held, for telling what a crash may have cost; the
        // stored text itself, written to the log file from its buffer, so the trace allocates nothing.
        Log.Trace(setting.GetText(Constant.Setting.UserData));
        if (msg) SendChangedEvent();
    }

    public void SendChangedEvent() => GameEntry.Event.Fire(this, UserDataChangedEvent.Create(Data));

    public void Cached() => SendChangedEvent();

    public void Clean()
    {
    }

    public int GetGold() => Data.Gold;

    public int GetDiamond() => Data.Diamond;

    /// <summary>Adds gold (a non-positive amount is logged as a developer error, then applied); returns the new balance.</summary>
    public int AddGold(int count)
    {
        if (count <= 0) Log.Error(AddGoldError);
        Data.Gold = Economy.Add(Data.Gold, count);
        Save(true);
        return Data.Gold;
    }

    public int AddDiamond(int count)
    {
        if (count <= 0) Log.Error(AddDiamondError);
        Data.Diamond = Economy.Add(Data.Diamond, count);
        Save(true);
        return Data.Diamond;
    }

    /// <summary>Takes gold when the balance covers it. Returns balance − count: negative means refused (nothing taken).</summary>
    public int TakeGold(int count)
    {
        long rest = (long)Data.Gold - count;
        if (rest >= 0) Data.Gold = Economy.Saturate(rest);
        Save(true);
        return Economy.Saturate(rest);
    }

    public int TakeDiamond(int count)
    {
        long rest = (long)Data.Diamond - count;
        if (rest >= 0) Data.Diamond = Economy.Saturate(rest);
        Save(true);
        return Economy.Saturate(rest);
    }

    public int GetCurLogicLevelId() => Data.LogicLevelId;

    public int GetUILevelId() => Data.UiLevelId;

    /// <summary>Advances the shown level and the level row it plays; neither saves nor announces.</summary>
    public int AddLevelId()
    {
        Data.UiLevelId += 1;
        Data.LogicLevelId = GetLogicLevelIdByUiLevel(Data.UiLevelId);
        return Data.LogicLevelId;
    }

    /// <summary>Shown levels cycle through the level rows: (uiLevel − 1) mod row count.</summary>
    public int GetLogicLevelIdByUiLevel(int uiLevel)
    {
        IDataTable<DRLevel>? levels = GameEntry.DataTable.GetDataTable<DRLevel>();
        int count = levels?.Count ?? 0;
        if (count <= 0) return 0;
        return (uiLevel - 1) % count;
    }

    // The last level a track can reach: the last model's section full; unbounded while content is missing.
    private static long LastLevel(int timesForEvo, int modelRows) =>
        modelRows > 0 && timesForEvo > 0 ? (long)timesForEvo * modelRows : int.MaxValue;

    /// <summary>The most fish a deck can hold: capacity at the boat track's last level (0 before the tables load).</summary>
    public static int MaxBoatCapacity() => TopOfTrack(FrameworkComponents.Get<DataTableComponent>()?.GetDataTable<DRBoat>()?.Count ?? 0,
        static t => (t.TimesForBoatEvo, t.BoatCapacityUpgradeBase, t.BoatCapacityUpgradeGrowth));

    /// <summary>The most blades a ring can carry: the count at the blade track's last level (0 before the tables load).</summary>
    public static int MaxKinfeCount() => TopOfTrack(FrameworkComponents.Get<DataTableComponent>()?.GetDataTable<DRKinfe>()?.Count ?? 0,
        static t => (t.TimesForKinfeEvo, t.KinfeNumUpgradeBase, t.KinfeNumUpgradeGrowth));

    // A track's value at its last level (base + growth × level), from its tuning; 0 before the tables load.
    private static int TopOfTrack(int modelRows, Func<GameSettingSo, (int TimesForEvo, int Base, int Growth)> track)
    {
        if (GameSetting.Instance?.Setting is not { } tuning || modelRows == 0) return 0;
        (int timesForEvo, int start, int growth) = track(tuning);
        long level = LastLevel(timesForEvo, modelRows);
        return (int)Math.Clamp(start + growth * level, 0, int.MaxValue);
    }

    // ---- Upgrade rules ----

    private static GameSettingSo Tuning => GameSetting.Instance.Setting;

    /// <summary>Level inside the current evolution section of a track at total level <paramref name="logic"/>.</summary>
    public static int FixUILevel(int logic, int timeForEvo, int evoedCount)
    {
        int q = logic / timeForEvo;
        int r = logic - q * timeForEvo;
        if (r != 0) return r;
        if (logic <= 0 || q == evoedCount) return 0;
        return timeForEvo;
    }

    /// <summary>Price of the next level: base + 15 × L × (L + 1), capped (<see cref="Economy.UpgradeCost"/>).</summary>
    public static int GetUpgradeCost(int basePrice, int level) => Economy.UpgradeCost(basePrice, level);

    public UpgradeData GetCurrentKinfeRotateSpeedData() => GetCurrentKinfeRotateSpeedData(new UpgradeData());

    /// <summary>Writes what <see cref="GetCurrentKinfeRotateSpeedData()"/> returns into <paramref name="into"/> and returns it.</summary>
    public UpgradeData GetCurrentKinfeRotateSpeedData(UpgradeData into)
    {
        int level = Data.KinfeRotateSpeedLevel;
        return BuildData(level, Tuning.TimesForKinfeEvo, Data.KinfeEvoCount, Economy.KinfeRotateSpeedBasePrice,
            Tuning.KinfeSpeedUpgradeBase + Tuning.KinfeSpeedUpgradeGrowth * level,
            UpgradeSecType.KinfeSpeed, "upgradeTitle_bladesRotateSpeed", 1, into);
    }

    public UpgradeData GetCurrentKinfeNumData() => GetCurrentKinfeNumData(new UpgradeData());

    /// <summary>Writes what <see cref="GetCurrentKinfeNumData()"/> returns into <paramref name="into"/> and returns it.</summary>
    public UpgradeData GetCurrentKinfeNumData(UpgradeData into)
    {
        int level = Data.KinfeNumLevel;
        return BuildData(level, Tuning.TimesForKinfeEvo, Data.KinfeEvoCount, Economy.KinfeNumBasePrice,
            Tuning.KinfeNumUpgradeBase + Tuning.KinfeNumUpgradeGrowth * level,
            UpgradeSecType.KinfeNum, "upgradeTitle_bladesNum", 1, into);
    }

    public UpgradeData GetCurrentKinfeRadiusData() => GetCurrentKinfeRadiusData(new UpgradeData());

    /// <summary>Writes what <see cref="GetCurrentKinfeRadiusData()"/> returns into <paramref name="into"/> and returns it.</summary>
    public UpgradeData GetCurrentKinfeRadiusData(UpgradeData into)
    {
        int level = Data.KinfeRadiusLevel;
        return BuildData(level, Tuning.TimesForKinfeEvo, Data.KinfeEvoCount, Economy.KinfeRadiusBasePrice,
            Tuning.KinfeRadiusUpgradeBase + Tuning.KinfeRadiusUpgradeGrowth * level,
            UpgradeSecType.KinfeSize, "upgradeTitle_bladesSize", 1, into);
    }

    public UpgradeData GetCurrentBoatSpeed() => GetCurrentBoatSpeed(new UpgradeData());

    /// <summary>Writes what <see cref="GetCurrentBoatSpeed()"/> returns into <paramref name="into"/> and returns it.</summary>
    public UpgradeData GetCurrentBoatSpeed(UpgradeData into)
    {
        int level = Data.BoatSpeedLevel;
        return BuildData(level, Tuning.TimesForBoatEvo, Data.BoatEvoCount, Economy.BoatSpeedBasePrice,
            Tuning.BoatSpeedUpgradeBase + Tuning.BoatSpeedUpgradeGrowth * level,
            UpgradeSecType.BoatSpeed, "upgradeTitle_boatSpeed", 1, into);
    }

    public UpgradeData GetCurrentBoatCapacity() => GetCurrentBoatCapacity(new UpgradeData());

    /// <summary>Writes what <see cref="GetCurrentBoatCapacity()"/> returns into <paramref name="into"/> and returns it.</summary>
    public UpgradeData GetCurrentBoatCapacity(UpgradeData into)
    {
        int level = Data.BoatCapacityLevel;
        return BuildData(level, Tuning.TimesForBoatEvo, Data.BoatEvoCount, Economy.BoatCapacityBasePrice,
            Tuning.BoatCapacityUpgradeBase + Tuning.BoatCapacityUpgradeGrowth * level,
            UpgradeSecType.BoatCapacity, "upgradeTitle_boatCapacity", 6, into);
    }

    /// <summary>
    /// The price of the track's next level, as <see cref="UpgradeData.CostForUpgrade"/> gives it; false
    /// when the section is full (<see cref="UpgradeData.Max"/>) or for no track. Builds nothing, so a
    /// frequent price check costs no garbage.
    /// </summary>
    public bool TryGetUpgradeCost(UpgradeSecType type, out int cost)
    {
        cost = 0;
        int level, sectionCount, evoCount;
        switch (type)
        {
            case UpgradeSecType.KinfeSpeed:
                (level, sectionCount, evoCount) = (Data.KinfeRotateSpeedLevel, Tuning.TimesForKinfeEvo, Data.KinfeEvoCount);
                break;
            case UpgradeSecType.KinfeNum:
                (level, sectionCount, evoCount) = (Data.KinfeNumLevel, Tuning.TimesForKinfeEvo, Data.KinfeEvoCount);
                break;
            case UpgradeSecType.KinfeSize:
                (level, sectionCount, evoCount) = (Data.KinfeRadiusLevel, Tuning.TimesForKinfeEvo, Data.KinfeEvoCount);
                break;
            case UpgradeSecType.BoatSpeed:
                (level, sectionCount, evoCount) = (Data.BoatSpeedLevel, Tuning.TimesForBoatEvo, Data.BoatEvoCount);
                break;
            case UpgradeSecType.BoatCapacity:
                (level, sectionCount, evoCount) = (Data.BoatCapacityLevel, Tuning.TimesForBoatEvo, Data.BoatEvoCount);
                break;
            default:
                return false;
        }
        if (FixUILevel(level, sectionCount, evoCount) == sectionCount) return false;
        cost = GetUpgradeCost(Economy.BasePrice(type), level);
        return true;
    }

    private static UpgradeData BuildData(int level, int sectionCount, int evoCount, int basePrice, float value,
        UpgradeSecType type, string titleKey, int titleArgument, UpgradeData into)
    {
        int uiLevel = FixUILevel(level, sectionCount, evoCount);
        into.LocalizedTitle = GameEntry.Localization.GetString(titleKey, titleArgument);
        into.LogicLevel = level;
        into.UILevel = uiLevel;
        into.CostForUpgrade = GetUpgradeCost(basePrice, level);
        into.Value = value;
        into.SectionCount = sectionCount;
        into.Max = uiLevel == sectionCount;
        into.UpgradeType = type;
        return into;
    }

    public UpgradeData UpgradeKinfeRotateSpeed(int level) => UpgradeKinfeRotateSpeed(level, new UpgradeData());

    /// <summary>Raises the track as <see cref="UpgradeKinfeRotateSpeed(int)"/> does, writing the raised track into <paramref name="into"/>, which the level-up event carries.</summary>
    public UpgradeData UpgradeKinfeRotateSpeed(int level, UpgradeData into)
    {
        Data.KinfeRotateSpeedLevel = Economy.Add(Data.KinfeRotateSpeedLevel, level);
        return Raised(GetCurrentKinfeRotateSpeedData(into));
    }

    public UpgradeData UpgradeKinfeNum(int level) => UpgradeKinfeNum(level, new UpgradeData());

    /// <summary>Raises the track as <see cref="UpgradeKinfeNum(int)"/> does, writing the raised track into <paramref name="into"/>, which the level-up event carries.</summary>
    public UpgradeData UpgradeKinfeNum(int level, UpgradeData into)
    {
        Data.KinfeNumLevel = Economy.Add(Data.KinfeNumLevel, level);
        return Raised(GetCurrentKinfeNumData(into));
    }

    public UpgradeData UpgradeKinfeRadius(int level) => UpgradeKinfeRadius(level, new UpgradeData());

    /// <summary>Raises the track as <see cref="UpgradeKinfeRadius(int)"/> does, writing the raised track into <paramref name="into"/>, which the level-up event carries.</summary>
    public UpgradeData UpgradeKinfeRadius(int level, UpgradeData into)
    {
        Data.KinfeRadiusLevel = Economy.Add(Data.KinfeRadiusLevel, level);
        return Raised(GetCurrentKinfeRadiusData(into));
    }

    public UpgradeData UpgradeBoatSpeed(int level) => UpgradeBoatSpeed(level, new UpgradeData());

    /// <summary>Raises the track as <see cref="UpgradeBoatSpeed(int)"/> does, writing the raised track into <paramref name="into"/>, which the level-up event carries.</summary>
    public UpgradeData UpgradeBoatSpeed(int level, UpgradeData into)
    {
        Data.BoatSpeedLevel = Economy.Add(Data.BoatSpeedLevel, level);
        return Raised(GetCurrentBoatSpeed(into));
    }

    public UpgradeData UpgradeBoatCapacity(int level) => UpgradeBoatCapacity(level, new UpgradeData());

    /// <summary>Raises the track as <see cref="UpgradeBoatCapacity(int)"/> does, writing the raised track into <paramref name="into"/>, which the level-up event carries.</summary>
    public UpgradeData UpgradeBoatCapacity(int level, UpgradeData into)
    {
        Data.BoatCapacityLevel = Economy.Add(Data.BoatCapacityLevel, level);
        return Raised(GetCurrentBoatCapacity(into));
    }

    private UpgradeData Raised(UpgradeData data)
    {
        // Written with the payment the caller took in the same frame: both reach the disk in one write.
        Save(false);
        GameEntry.Event.Fire(this, UpgradeLevelUpEvent.Create(data));
        return data;
    }

    public int KinfeEvoCount() => Data.KinfeEvoCount;

    public int BoatEvoCount() => Data.BoatEvoCount;

    /// <summary>Evolves the blades, never past the last blade row; always announces.</summary>
    public int AddKinfeEvoCount(int count = 1)
    {
        int n = GameEntry.DataTable.GetKinfeCount();
        Data.KinfeEvoCount = (int)Math.Min((long)Data.KinfeEvoCount + count, n - 1);
        Save(false);
        GameEntry.Event.Fire(this, UpgradeEvoEvent.Create(UpgradeFriType.Kinfe));
        return Data.KinfeEvoCount;
    }

    /// <summary>Evolves the boat, never past the last boat row; always announces.</summary>
    public int AddBoatEvoCount(int count = 1)
    {
        int n = GameEntry.DataTable.GetBoatCount();
        Data.BoatEvoCount = (int)Math.Min((long)Data.BoatEvoCount + count, n - 1);
        Save(false);
        GameEntry.Event.Fire(this, UpgradeEvoEvent.Create(UpgradeFriType.Boat));
        return Data.BoatEvoCount;
    }

    public bool KinfeEvoMax() => Data.KinfeEvoCount >= GameEntry.DataTable.GetKinfeCount() - 1;

    public bool BoatEvoMax() => Data.BoatEvoCount >= GameEntry.DataTable.GetBoatCount() - 1;

    /// <summary>The blade row of the current evolution, or null when the table lacks it.</summary>
    public DRKinfe? GetCurrentKinfeDR() => GameEntry.DataTable.GetKinfeByIndex(Data.KinfeEvoCount);

    public DRKinfe? GetNextKinfeDR() => GameEntry.DataTable.GetKinfeByIndex(Data.KinfeEvoCount + 1);

    public DRBoat? GetCurrentBoatDR() => GameEntry.DataTable.GetBoatByIndex(Data.BoatEvoCount);

    public DRBoat? GetNextBoatDR() => GameEntry.DataTable.GetBoatByIndex(Data.BoatEvoCount + 1);
}
