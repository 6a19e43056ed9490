using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The player profile: currencies, level ids, upgrade levels and evolution counts, and the upgrade
/// rules that turn them into prices, values and section levels. It owns the one live
/// <see cref="UserData"/>; every currency change writes it to the settings store and fires
/// <see cref="UserDataChangedEvent"/>. Upgrade and evolution changes only touch the live record and
/// reach the store with the next write. Services are reached through <see cref="GameEntry"/>.
/// </summary>
public sealed class UserComponent : FrameworkComponent
{
    /// <summary>Where an unreadable stored profile is kept, so a new profile does not overwrite it for good.</summary>
    public const string DamagedUserDataKey = "Setting.UserData.Damaged";

    private const string AddGoldError = "要增加的金币数量为负数,如果是消耗货币请使用TakeXxx";
    private const string AddDiamondError = "要增加的砖石数量为负数,如果是消耗货币请使用TakeXxx";

    private UserData? _data;

    /// <summary>The live profile record (loaded from the store on first use).</summary>
    public UserData Data => _data ??= GetUser();

    protected override void OnFirstFrame()
    {
        _data ??= GetUser();
    }

    /// <summary>
    /// The stored profile, or a new one when the store has none. A stored text that does not read
    /// back as a profile is logged and set aside under <see cref="DamagedUserDataKey"/>; play starts
    /// on a new profile.
    /// </summary>
    public UserData GetUser()
    {
        SettingComponent setting = GameEntry.Setting;
        UserData? stored = setting.GetObject<UserData>(Constant.Setting.UserData);
        if (stored is not null) return stored;
        if (setting.HasSetting(Constant.Setting.UserData))
        {
            string damaged = setting.GetString(Constant.Setting.UserData, string.Empty);
            Log.Error($"Stored user data can not be read; starting a new profile and keeping the old text under '{DamagedUserDataKey}'.");
            setting.SetString(DamagedUserDataKey, damaged);
            setting.RemoveSetting(Constant.Setting.UserData);
        }
        return new UserData();
    }

    /// <summary>Writes the live record to the settings store and, when <paramref name="msg"/>, announces it.</summary>
    public void Save(bool msg = true)
    {
        GameEntry.Setting.SetObject(Constant.Setting.UserData, Data);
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
        Data.Gold += count;
        Save(true);
        return Data.Gold;
    }

    public int AddDiamond(int count)
    {
        if (count <= 0) Log.Error(AddDiamondError);
        Data.Diamond += count;
        Save(true);
        return Data.Diamond;
    }

    /// <summary>Takes gold when the balance covers it. Returns balance − count: negative means refused (nothing taken).</summary>
    public int TakeGold(int count)
    {
        int rest = Data.Gold - count;
        if (rest >= 0) Data.Gold = rest;
        Save(true);
        return rest;
    }

    public int TakeDiamond(int count)
    {
        int rest = Data.Diamond - count;
        if (rest >= 0) Data.Diamond = rest;
        Save(true);
        return rest;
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

    /// <summary>Price of the next level: base + 15 × L × (L + 1).</summary>
    public static int GetUpgradeCost(int basePrice, int level) => basePrice + (((30 * level + 30) * level) >> 1);

    public UpgradeData GetCurrentKinfeRotateSpeedData()
    {
        int level = Data.KinfeRotateSpeedLevel;
        return BuildData(level, Tuning.TimesForKinfeEvo, Data.KinfeEvoCount, 10,
            Tuning.KinfeSpeedUpgradeBase + Tuning.KinfeSpeedUpgradeGrowth * level,
            UpgradeSecType.KinfeSpeed, "upgradeTitle_bladesRotateSpeed", 1);
    }

    public UpgradeData GetCurrentKinfeNumData()
    {
        int level = Data.KinfeNumLevel;
        return BuildData(level, Tuning.TimesForKinfeEvo, Data.KinfeEvoCount, 15,
            Tuning.KinfeNumUpgradeBase + Tuning.KinfeNumUpgradeGrowth * level,
            UpgradeSecType.KinfeNum, "upgradeTitle_bladesNum", 1);
    }

    public UpgradeData GetCurrentKinfeRadiusData()
    {
        int level = Data.KinfeRadiusLevel;
        return BuildData(level, Tuning.TimesForKinfeEvo, Data.KinfeEvoCount, 20,
            Tuning.KinfeRadiusUpgradeBase + Tuning.KinfeRadiusUpgradeGrowth * level,
            UpgradeSecType.KinfeSize, "upgradeTitle_bladesSize", 1);
    }

    public UpgradeData GetCurrentBoatSpeed()
    {
        int level = Data.BoatSpeedLevel;
        return BuildData(level, Tuning.TimesForBoatEvo, Data.BoatEvoCount, 20,
            Tuning.BoatSpeedUpgradeBase + Tuning.BoatSpeedUpgradeGrowth * level,
            UpgradeSecType.BoatSpeed, "upgradeTitle_boatSpeed", 1);
    }

    public UpgradeData GetCurrentBoatCapacity()
    {
        int level = Data.BoatCapacityLevel;
        return BuildData(level, Tuning.TimesForBoatEvo, Data.BoatEvoCount, 25,
            Tuning.BoatCapacityUpgradeBase + Tuning.BoatCapacityUpgradeGrowth * level,
            UpgradeSecType.BoatCapacity, "upgradeTitle_boatCapacity", 6);
    }

    private static UpgradeData BuildData(int level, int sectionCount, int evoCount, int basePrice, float value,
        UpgradeSecType type, string titleKey, int titleArgument)
    {
        int uiLevel = FixUILevel(level, sectionCount, evoCount);
        return new UpgradeData
        {
            LocalizedTitle = GameEntry.Localization.GetString(titleKey, titleArgument),
            LogicLevel = level,
            UILevel = uiLevel,
            CostForUpgrade = GetUpgradeCost(basePrice, level),
            Value = value,
            SectionCount = sectionCount,
            Max = uiLevel == sectionCount,
            UpgradeType = type,
        };
    }

    public UpgradeData UpgradeKinfeRotateSpeed(int level)
    {
        Data.KinfeRotateSpeedLevel += level;
        return Raised(GetCurrentKinfeRotateSpeedData());
    }

    public UpgradeData UpgradeKinfeNum(int level)
    {
        Data.KinfeNumLevel += level;
        return Raised(GetCurrentKinfeNumData());
    }

    public UpgradeData UpgradeKinfeRadius(int level)
    {
        Data.KinfeRadiusLevel += level;
        return Raised(GetCurrentKinfeRadiusData());
    }

    public UpgradeData UpgradeBoatSpeed(int level)
    {
        Data.BoatSpeedLevel += level;
        return Raised(GetCurrentBoatSpeed());
    }

    public UpgradeData UpgradeBoatCapacity(int level)
    {
        Data.BoatCapacityLevel += level;
        return Raised(GetCurrentBoatCapacity());
    }

    private UpgradeData Raised(UpgradeData data)
    {
        GameEntry.Event.Fire(this, UpgradeLevelUpEvent.Create(data));
        return data;
    }

    public int KinfeEvoCount() => Data.KinfeEvoCount;

    public int BoatEvoCount() => Data.BoatEvoCount;

    /// <summary>Evolves the blades, never past the last blade row; always announces.</summary>
    public int AddKinfeEvoCount(int count = 1)
    {
        int n = GameEntry.DataTable.GetKinfeCount();
        Data.KinfeEvoCount = Math.Min(Data.KinfeEvoCount + count, n - 1);
        GameEntry.Event.Fire(this, UpgradeEvoEvent.Create(UpgradeFriType.Kinfe));
        return Data.KinfeEvoCount;
    }

    /// <summary>Evolves the boat, never past the last boat row; always announces.</summary>
    public int AddBoatEvoCount(int count = 1)
    {
        int n = GameEntry.DataTable.GetBoatCount();
        Data.BoatEvoCount = Math.Min(Data.BoatEvoCount + count, n - 1);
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
