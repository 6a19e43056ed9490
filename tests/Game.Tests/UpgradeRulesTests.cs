/*
 * Checks the upgrade rules of the player profile: how a raw level maps to a level inside a
 * section, what a level costs, what a track's record shows, and how raises and evolutions change
 * all of this. The plain arithmetic is called as static methods on UserComponent and Economy; the
 * rest runs against a ProfileFixture, whose User holds the live profile. Tests set levels straight
 * on User.Data or raise them through the Upgrade methods, then read an UpgradeData record back.
 * Events are queued on the way, so a test has to call Dispatch before it looks at what its
 * handlers heard.
 */
using Xunit;

namespace KTGF.Tests;

public class UpgradeRulesTests
{
    /// <summary>
    /// The rows fit one rule: every evolution uses up one full section, and the rest is capped at
    /// the section length. Logic 7, section 5, one evolution leaves 7 − 5 = 2; logic 15 with one
    /// evolution leaves 10, shown as 5. A plain remainder would show a full section as 0.
    /// </summary>
    [Theory]
    // logic, section, evolutions → level inside the section
    [InlineData(0, 5, 0, 0)]
    [InlineData(4, 5, 0, 4)]
    [InlineData(5, 5, 0, 5)]      // full, waiting for the evolution
    [InlineData(5, 5, 1, 0)]      // evolved: a fresh section
    [InlineData(7, 5, 1, 2)]
    [InlineData(10, 5, 1, 5)]
    [InlineData(15, 5, 0, 5)]     // raised three sections at once
    [InlineData(15, 5, 1, 5)]     // still full after one evolution (q = 3)
    [InlineData(15, 5, 3, 0)]
    [InlineData(15, 15, 0, 15)]
    [InlineData(16, 15, 1, 1)]
    public void SectionLevel(int logic, int section, int evolutions, int expected) =>
        Assert.Equal(expected, UserComponent.FixUILevel(logic, section, evolutions));

    /// <summary>
    /// Reaching level n adds 30 × n to the price before it, so a price is base + 15 × level ×
    /// (level + 1). With base 10: level 1 costs 10 + 30 = 40, level 2 costs 40 + 60 = 100, and
    /// level 10 costs 10 + 15 × 110 = 1660.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 10, 40, 100, 190, 310, 460 }, 1660)]
    [InlineData(15, new[] { 15, 45, 105, 195, 315, 465 }, 1665)]
    [InlineData(20, new[] { 20, 50, 110, 200, 320, 470 }, 1670)]
    [InlineData(25, new[] { 25, 55, 115, 205, 325, 475 }, 1675)]
    public void PricesRiseBy30TimesTheLevel(int basePrice, int[] firstSix, int atTen)
    {
        // The array index is the level, so firstSix[0] is the price of the first raise, which is
        // the base price alone.
        for (int level = 0; level < firstSix.Length; level++) Assert.Equal(firstSix[level], UserComponent.GetUpgradeCost(basePrice, level));
        Assert.Equal(atTen, UserComponent.GetUpgradeCost(basePrice, 10));
    }

    /// <summary>
    /// The first two rows sit on either side of the 32-bit limit. Level 11,000 gives 25 + 15 ×
    /// 11,000 × 11,001 = 1,815,165,025, which still fits; level 12,000 gives about 2.16 billion,
    /// over 2,147,483,647, so it is capped.
    /// </summary>
    [Theory]
    // level → price, wide and capped: a level whose price passes 32 bits costs int.MaxValue, never a negative sum
    [InlineData(11_000, 1_815_165_025)]
    [InlineData(12_000, int.MaxValue)]
    [InlineData(100_000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void PricesAreComputedWideAndCapped(int level, int price) =>
        Assert.Equal(price, Economy.UpgradeCost(Economy.BoatCapacityBasePrice, level));

    /// <summary>
    /// The rows fit 5 + level × (level − 1) / 2: level 4 pays 5 + 6 = 11 and level 10 pays 5 + 45 =
    /// 50. Levels 0 and 1 both pay the bare 5, and level 100,000 would pass five billion, hence the
    /// cap.
    /// </summary>
    [Theory]
    // fish level → gold it pays
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 6)]
    [InlineData(4, 11)]
    [InlineData(10, 50)]
    [InlineData(100_000, int.MaxValue)]
    public void TheSalePriceGrowsWithTheFishLevelAndIsCapped(int level, int gold) => Assert.Equal(gold, Economy.SalePrice(level));

    /// <summary>
    /// At level 0 the price is the base price alone, so the same number is expected from the record
    /// and from Economy.BasePrice. The three kinfe tracks have sections of 5, the two boat tracks
    /// sections of 15.
    /// </summary>
    [Fact]
    public void NewProfileTracksStartEmptyAtTheirBasePrice()
    {
        using var f = new ProfileFixture();
        UserComponent user = f.User;
        var tracks = new[]
        {
            (user.GetCurrentKinfeRotateSpeedData(), 10, UpgradeSecType.KinfeSpeed, 5),
            (user.GetCurrentKinfeNumData(), 15, UpgradeSecType.KinfeNum, 5),
            (user.GetCurrentKinfeRadiusData(), 20, UpgradeSecType.KinfeSize, 5),
            (user.GetCurrentBoatSpeed(), 20, UpgradeSecType.BoatSpeed, 15),
            (user.GetCurrentBoatCapacity(), 25, UpgradeSecType.BoatCapacity, 15),
        };
        foreach (var (data, price, type, section) in tracks)
        {
            Assert.Equal(price, Economy.BasePrice(type));
            Assert.Equal((0, 0, false, price, type, section),
                (data.LogicLevel, data.UILevel, data.Max, data.CostForUpgrade, data.UpgradeType, data.SectionCount));
        }
    }

    /// <summary>
    /// The counts move tracks between full and open. With no kinfe evolution, rotate speed 5 fills
    /// its section; with one it is fresh, while radius 10 is full again. Boat speed 15 is full
    /// until the boat has evolved once.
    /// </summary>
    [Theory]
    // kinfe evolutions, boat evolutions: sections full and fresh on both groups
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    public void PriceLookupAgreesWithTheBuiltTrackRecords(int kinfeEvolutions, int boatEvolutions)
    {
        // Each track at its own level, some at a full section: a lookup reading another track's level,
        // section or evolutions, or missing a full section, disagrees with the record.
        using var f = new ProfileFixture();
        UserData d = f.User.Data;
        (d.KinfeEvoCount, d.BoatEvoCount) = (kinfeEvolutions, boatEvolutions);
        (d.KinfeRotateSpeedLevel, d.KinfeNumLevel, d.KinfeRadiusLevel) = (5, 7, 10);
        (d.BoatSpeedLevel, d.BoatCapacityLevel) = (15, 3);
        // The records are built only after the levels and evolutions are set, because each one
        // holds the numbers of the moment it was filled.
        var tracks = new[]
        {
            (UpgradeSecType.KinfeSpeed, f.User.GetCurrentKinfeRotateSpeedData()),
            (UpgradeSecType.KinfeNum, f.User.GetCurrentKinfeNumData()),
            (UpgradeSecType.KinfeSize, f.User.GetCurrentKinfeRadiusData()),
            (UpgradeSecType.BoatSpeed, f.User.GetCurrentBoatSpeed()),
            (UpgradeSecType.BoatCapacity, f.User.GetCurrentBoatCapacity()),
        };
        foreach ((UpgradeSecType type, UpgradeData data) in tracks)
        {
            // A full section has no price to pay: the lookup then answers false with a cost of 0,
            // although the record itself still carries a price in CostForUpgrade.
            bool open = f.User.TryGetUpgradeCost(type, out int cost);
            Assert.Equal((!data.Max, data.Max ? 0 : data.CostForUpgrade), (open, cost));
        }
        // A type that names no track is answered with false, not with an exception.
        Assert.False(f.User.TryGetUpgradeCost(UpgradeSecType.None, out _));
    }

    /// <summary>
    /// The getters come in two forms: one returns a new record, the other fills a record handed in.
    /// The test holds both to the same result, so that a caller reusing one record never sees a
    /// field left over from an earlier fill.
    /// </summary>
    [Fact]
    public void AKeptRecordRefilledAfterALevelAndAnEvolutionMatchesAFreshOneOnEveryTrack()
    {
        using var f = new ProfileFixture();
        UserComponent u = f.User;
        // Fresh and Fill name the same method group; the delegate type picks the overload without
        // or with a record.
        var tracks = new (Func<UpgradeData> Fresh, Func<UpgradeData, UpgradeData> Fill, Action Raise)[]
        {
            (u.GetCurrentKinfeRotateSpeedData, u.GetCurrentKinfeRotateSpeedData, () => u.UpgradeKinfeRotateSpeed(1)),
            (u.GetCurrentKinfeNumData, u.GetCurrentKinfeNumData, () => u.UpgradeKinfeNum(1)),
            (u.GetCurrentKinfeRadiusData, u.GetCurrentKinfeRadiusData, () => u.UpgradeKinfeRadius(1)),
            (u.GetCurrentBoatSpeed, u.GetCurrentBoatSpeed, () => u.UpgradeBoatSpeed(1)),
            (u.GetCurrentBoatCapacity, u.GetCurrentBoatCapacity, () => u.UpgradeBoatCapacity(1)),
        };
        // Copies the fields into a tuple, which compares by value. The record is rewritten in
        // place, so comparing the object with itself later would prove nothing.
        static object Fields(UpgradeData d) =>
            (d.LocalizedTitle, d.LogicLevel, d.UILevel, d.CostForUpgrade, d.Value, d.SectionCount, d.Max, d.UpgradeType);
        foreach ((Func<UpgradeData> fresh, Func<UpgradeData, UpgradeData> fill, Action raise) in tracks)
        {
            var kept = new UpgradeData();
            Assert.Same(kept, fill(kept));
            // This copy has to be taken before the raise, since the next fill overwrites the
            // record it came from.
            object before = Fields(kept);
            Assert.Equal(Fields(fresh()), before);
            raise();
            Assert.Equal(Fields(fresh()), Fields(fill(kept)));
            Assert.NotEqual(before, Fields(kept));
        }
        // An evolution empties the sections: the kept records follow.
        u.Data.KinfeRotateSpeedLevel = f.Tuning.TimesForKinfeEvo;
        // Exactly one section's worth of levels with no evolution yet: the track is full.
        var full = u.GetCurrentKinfeRotateSpeedData(new UpgradeData());
        Assert.True(full.Max);
        u.AddKinfeEvoCount();
        // The second argument refills the very object that was full, which is why Max can be read
        // from it again on the next line.
        Assert.Equal(Fields(u.GetCurrentKinfeRotateSpeedData()), Fields(u.GetCurrentKinfeRotateSpeedData(full)));
        Assert.False(full.Max);
    }

    [Fact]
    public void ValuesFollowBasePlusGrowthTimesLevelAndTitlesAreLocalised()
    {
        // Every track's base and growth differ from the others' and from the shipped tuning, so a track
        // reading another's value or a fixed number fails.
        using var f = new ProfileFixture();
        f.Tuning.BoatCapacityUpgradeBase = 10;
        f.Tuning.BoatCapacityUpgradeGrowth = 3;
        f.Tuning.KinfeRadiusUpgradeBase = 1.5f;
        f.Tuning.KinfeRadiusUpgradeGrowth = 0.4f;
        f.Tuning.KinfeNumUpgradeBase = 4;
        f.Tuning.KinfeNumUpgradeGrowth = 3;
        f.Tuning.BoatSpeedUpgradeBase = 4.5f;
        f.Tuning.BoatSpeedUpgradeGrowth = 0.75f;
        f.User.Data.BoatCapacityLevel = 3;
        f.User.Data.KinfeRadiusLevel = 2;
        f.User.Data.KinfeNumLevel = 5;
        f.User.Data.KinfeRotateSpeedLevel = 4;
        f.User.Data.BoatSpeedLevel = 2;

        // Capacity is 10 + 3 × 3 = 19, kinfe number 4 + 3 × 5 = 19 and boat speed 4.5 + 0.75 × 2 =
        // 6. The records are read after the tuning and levels are changed, so they reflect both.
        UpgradeData capacity = f.User.GetCurrentBoatCapacity();
        UpgradeData radius = f.User.GetCurrentKinfeRadiusData();
        Assert.Equal(19f, capacity.Value);
        // 1.5 + 0.4 × 2 has no exact float form, so this one is compared to five decimals; the
        // other values are exact.
        Assert.Equal(2.3f, radius.Value, 5);
        Assert.Equal(19f, f.User.GetCurrentKinfeNumData().Value);
        Assert.Equal(140f, f.User.GetCurrentKinfeRotateSpeedData().Value);   // the fixture's 100 + 10 × 4
        Assert.Equal(6f, f.User.GetCurrentBoatSpeed().Value);
        // The number in the title is not the track's Value (6 here against 19). The text around it
        // comes from the strings the fixture registers.
        Assert.Equal("Deck Space +6", capacity.LocalizedTitle);
        Assert.Equal("Blade Reach +1", radius.LocalizedTitle);
    }

    /// <summary>
    /// One call may raise several levels at once, yet it sends a single event carrying the state
    /// after the last of them.
    /// </summary>
    [Fact]
    public void RaisingATrackChangesOnlyItsLevelAndAnnouncesTheNewRecord()
    {
        using var f = new ProfileFixture();
        var heard = new List<(UpgradeSecType Type, int Logic, int UI, bool Max)>();
        // The handler copies the fields it needs, as the event hands over a record object rather
        // than a fixed set of numbers.
        f.Event.Subscribe(UpgradeLevelUpEvent.EventId, (_, e) =>
        {
            UpgradeData d = ((UpgradeLevelUpEvent)e).Data!;
            heard.Add((d.UpgradeType, d.LogicLevel, d.UILevel, d.Max));
        });

        UpgradeData result = f.User.UpgradeKinfeNum(5);

        Assert.Equal(5, f.User.Data.KinfeNumLevel);
        Assert.Equal((0, 0), (f.User.Data.KinfeRadiusLevel, f.User.Data.KinfeRotateSpeedLevel));
        Assert.Equal((5, 5, true), (result.LogicLevel, result.UILevel, result.Max));
        Assert.Empty(heard);                       // queued until the event pool's next update
        f.Dispatch();
        Assert.Equal(new[] { (UpgradeSecType.KinfeNum, 5, 5, true) }, heard);
        Assert.Equal(5, f.StoredProfile()!.KinfeNumLevel);   // the raise is in the store, for this frame's write
    }

    /// <summary>
    /// The caller's record is the one filled, returned and sent with the event. Whoever refills it
    /// before the queue is dispatched therefore changes what the handlers will read.
    /// </summary>
    [Fact]
    public void RaisingIntoAKeptRecordFillsItAndTheEventCarriesThatRecord()
    {
        using var f = new ProfileFixture();
        UserComponent u = f.User;
        var heard = new List<UpgradeData>();
        f.Event.Subscribe(UpgradeLevelUpEvent.EventId, (_, e) => heard.Add(((UpgradeLevelUpEvent)e).Data!));
        var tracks = new (Func<int, UpgradeData, UpgradeData> RaiseInto, Func<UpgradeData> Fresh, Func<int> Level)[]
        {
            (u.UpgradeKinfeRotateSpeed, u.GetCurrentKinfeRotateSpeedData, () => u.Data.KinfeRotateSpeedLevel),
            (u.UpgradeKinfeNum, u.GetCurrentKinfeNumData, () => u.Data.KinfeNumLevel),
            (u.UpgradeKinfeRadius, u.GetCurrentKinfeRadiusData, () => u.Data.KinfeRadiusLevel),
            (u.UpgradeBoatSpeed, u.GetCurrentBoatSpeed, () => u.Data.BoatSpeedLevel),
            (u.UpgradeBoatCapacity, u.GetCurrentBoatCapacity, () => u.Data.BoatCapacityLevel),
        };
        static object Fields(UpgradeData d) =>
            (d.LocalizedTitle, d.LogicLevel, d.UILevel, d.CostForUpgrade, d.Value, d.SectionCount, d.Max, d.UpgradeType);
        foreach ((Func<int, UpgradeData, UpgradeData> raiseInto, Func<UpgradeData> fresh, Func<int> level) in tracks)
        {
            // A record holding another track's numbers: every field must be rewritten.
            var kept = u.GetCurrentBoatCapacity(new UpgradeData());
            // No track has a negative price, so a cost left unwritten cannot pass by chance.
            kept.CostForUpgrade = -1;
            int before = level();
            // Dropping the previous track's event lets Assert.Single count only the one sent by
            // this raise.
            heard.Clear();

            Assert.Same(kept, raiseInto(2, kept));
            Assert.Equal(before + 2, level());
            Assert.Equal(Fields(fresh()), Fields(kept));
            f.Dispatch();
            Assert.Same(kept, Assert.Single(heard));
        }
    }

    /// <summary>
    /// Price and level must not reach the disk separately, or a crash between two writes could take
    /// the gold without giving the level. The changes of one frame are therefore expected to share
    /// one write.
    /// </summary>
    [Fact]
    public void APurchaseAndItsLevelReachTheDiskTogetherAndSurviveARestart()
    {
        using (var f = new ProfileFixture())
        {
            f.User.Data.Gold = 100;
            // This explicit save is the first of the two writes counted below.
            Assert.True(f.Setting.Save());
            // The upgrade form's purchase: the price taken, then the track raised, in one frame.
            int left = 100 - Economy.UpgradeCost(Economy.KinfeNumBasePrice, 0);
            // The first kinfe number level costs 15, so 100 gold becomes 85.
            Assert.Equal(left, f.User.TakeGold(f.User.GetCurrentKinfeNumData().CostForUpgrade));
            f.User.UpgradeKinfeNum(1);
            f.User.AddBoatEvoCount(1);
            f.Host.RunFrame();
            // The count is read only after pending writes have finished.
            f.Setting.WaitForWrites();
            Assert.Equal(2, f.Setting.WriteCount); // the first save, then one write for the whole purchase
        }
        // The first fixture is already disposed here. This one opens the same folder, so its
        // profile can only have come from what was written there.
        using var again = new ProfileFixture(keepSettings: true);
        UserData d = again.User.Data;
        Assert.Equal((100 - Economy.UpgradeCost(Economy.KinfeNumBasePrice, 0), 1, 1), (d.Gold, d.KinfeNumLevel, d.BoatEvoCount));
    }

    /// <summary>
    /// Three rows per model table allow evolutions 0 to 2. Adding 5 to 1 stops at 2, and a further
    /// call changes nothing but still sends its event, so three kinfe calls give three events.
    /// </summary>
    [Fact]
    public void EvolutionStopsAtTheLastModelAndStillAnnounces()
    {
        using var f = new ProfileFixture();
        var heard = new List<UpgradeFriType>();
        f.Event.Subscribe(UpgradeEvoEvent.EventId, (_, e) => heard.Add(((UpgradeEvoEvent)e).Type));

        Assert.False(f.User.KinfeEvoMax());
        Assert.Equal(1, f.User.AddKinfeEvoCount());
        Assert.Equal(2, f.User.AddKinfeEvoCount(5));
        Assert.True(f.User.KinfeEvoMax());
        Assert.Equal(2, f.User.AddKinfeEvoCount(1));
        Assert.Equal(2, f.User.AddBoatEvoCount(2));
        Assert.True(f.User.BoatEvoMax());
        f.Dispatch();
        Assert.Equal(new[] { UpgradeFriType.Kinfe, UpgradeFriType.Kinfe, UpgradeFriType.Kinfe, UpgradeFriType.Boat }, heard);
    }

    [Fact]
    public void ModelRowsFollowFileOrderNotIdOrder()
    {
        // The fixture's blade table lists ids 30, 10, 20: evolution 0 is the row written first.
        using var f = new ProfileFixture();
        // The evolution count is a position in the table, not an id: 0 gives id 30, 1 gives 10, 2
        // gives 20. Reordering the rows would change the model a stored profile shows.
        Assert.Equal(30, f.User.GetCurrentKinfeDR()!.Id);
        Assert.Equal(10, f.User.GetNextKinfeDR()!.Id);
        f.User.AddKinfeEvoCount(2);
        Assert.Equal(20, f.User.GetCurrentKinfeDR()!.Id);
        // There is no row after the last model, and callers get null for it.
        Assert.Null(f.User.GetNextKinfeDR());
        Assert.Equal(3, f.DataTable.GetKinfeCount());
        Assert.Equal(200, f.User.GetCurrentBoatDR()!.EntityId);
    }

    /// <summary>
    /// Prices follow the logic level, which an evolution leaves alone; only the level shown inside
    /// the section returns to 0. Both records cost 10 + 15 × 5 × 6 = 460.
    /// </summary>
    [Fact]
    public void AfterAnEvolutionTheFullSectionOpensAgainWhilePricesKeepRising()
    {
        using var f = new ProfileFixture();
        f.User.UpgradeKinfeRotateSpeed(5);
        // This record is separate from the one read after the evolution, so it keeps the full
        // state for comparison.
        UpgradeData full = f.User.GetCurrentKinfeRotateSpeedData();
        f.User.AddKinfeEvoCount();
        UpgradeData fresh = f.User.GetCurrentKinfeRotateSpeedData();
        Assert.Equal((5, true), (full.UILevel, full.Max));
        Assert.Equal((0, false, 5), (fresh.UILevel, fresh.Max, fresh.LogicLevel));
        Assert.Equal(full.CostForUpgrade, fresh.CostForUpgrade);
        Assert.Equal(Economy.UpgradeCost(Economy.KinfeRotateSpeedBasePrice, 5), fresh.CostForUpgrade);
    }
}
