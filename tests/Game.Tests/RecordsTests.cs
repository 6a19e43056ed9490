/*
 * Checks how play figures and achievements get into the profile, onto the disk and back. Three
 * tests use a ProfileFixture and work on the profile and its settings entry directly; the last one
 * lets AutoPilot play the real game and compares the profile with GameStats. Profile text is
 * written and read under one key, Constant.Setting.UserData, so a test can plant its own text
 * there and load it with GetUser. Where achievements are tested the order of calls matters: a
 * catch is counted, Update follows, and only then are the grant and its toast looked for.
 */
using System.Reflection;
using System.Text.Json;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The profile's statistics and achievements: what play records, what is stored, what an older profile loads.</summary>
public sealed class RecordsTests
{
    /// <summary>
    /// Builds tables small enough to count by hand: the fish rows name 3000 and 3001, the numbers
    /// passed to FishCaught, and the last column of an achievement row is the count it needs.
    /// Passing keepSettings as true lets a second fixture load what the first one stored, which
    /// plays the part of a restart.
    /// </summary>
    private static ProfileFixture WithAchievements(bool keepSettings = false)
    {
        var f = new ProfileFixture(keepSettings);
        f.AddTable<DRFish>("\t1\t\t3000\t1\t1\n\t2\t\t3001\t2\t2\n");
        f.AddTable<DRAchievement>("\t1\t\tfirst_catch\tFishCaught\t1\n\t2\t\tthree_fish\tFishCaught\t3\n\t3\t\tfull_deck\tFullDecksSold\t1\n");
        return f;
    }

    [Fact]
    public void AnAchievementIsGrantedOnceHoweverOftenItsConditionHoldsAndSurvivesARestart()
    {
        using (ProfileFixture f = WithAchievements())
        {
            PlayerRecords.PrepareKinds();
            PlayerRecords.FishCaught(3000);
            PlayerRecords.Update(0.016f);
            Assert.Equal(new[] { "first_catch" }, f.User.Data.Achievements);
            // Stored at once, not with the next payment.
            Assert.Equal(new[] { "first_catch" }, f.StoredProfile()!.Achievements);
            Assert.Equal("first_catch", Achievements.NextToast()?.Code);

            // The total runs from 1 to 6, so three_fish falls due on the second pass (1 + 2 = 3)
            // and its condition holds on the three passes after that. Check must return 0 each
            // time because Update has already granted what was due.
            for (int i = 0; i < 5; i++)
            {
                PlayerRecords.FishCaught(3001);
                PlayerRecords.Update(0.016f);
                Assert.Equal(0, Achievements.Check(f.User.Data));
            }
            Assert.Equal(new[] { "first_catch", "three_fish" }, f.User.Data.Achievements);
            Assert.Equal("three_fish", Achievements.NextToast()?.Code);
            // Two grants, two toasts: null here shows that the later passes queued no repeat.
            Assert.Null(Achievements.NextToast());
            // The catches since reach the disk with the profile's next write (a payment, the level's end).
            f.User.Save(false);
            Assert.True(f.Setting.Save());
            // The write can lag behind the call that asks for it. Without this wait the second
            // fixture could load settings from before the last catches.
            f.Setting.WaitForWrites();
        }
        using ProfileFixture again = WithAchievements(keepSettings: true);
        UserData d = again.User.Data;
        Assert.Equal(new[] { "first_catch", "three_fish" }, d.Achievements);
        Assert.Equal(6, d.FishCaught);
        // With six catches both conditions still hold after loading, so it is the stored codes
        // that must keep them from being granted and announced again.
        Assert.Equal(0, Achievements.Check(d));
        Assert.Null(Achievements.NextToast());
        Assert.Equal((1, 5), (PlayerRecords.FindKind(d, 3000)!.Caught, PlayerRecords.FindKind(d, 3001)!.Caught));
    }

    [Fact]
    public void AProfileStoredBeforeTheStatisticsLoadsThemAsZeroAndKeepsEverythingElse()
    {
        using ProfileFixture f = WithAchievements();
        f.Setting.SetString(Constant.Setting.UserData,
            "{\"Gold\":120,\"Diamond\":0,\"LogicLevelId\":1,\"UiLevelId\":2,\"BoatSpeedLevel\":1,\"BoatCapacityLevel\":2,"
            + "\"BoatEvoCount\":1,\"KinfeNumLevel\":4,\"KinfeRadiusLevel\":0,\"KinfeRotateSpeedLevel\":3,\"KinfeEvoCount\":0}");
        UserData d = f.User.GetUser();
        Assert.Equal((120, 2, 4, 1), (d.Gold, d.UiLevelId, d.KinfeNumLevel, d.BoatEvoCount));
        Assert.Equal((0, 0, 0, 0, 0, 0, 0, 0, 0, 0), (d.LevelsCompleted, d.FishCaught, d.FishSold, d.GoldEarned, d.GoldSpent,
            d.BestSale, d.FullDecksSold, d.UpgradesBought, d.Evolutions, d.SecondsPlayed));
        // Empty fails on null as well, so an old profile has to load with real lists; the Add
        // calls below rely on that.
        Assert.Empty(d.FishKinds);
        Assert.Empty(d.Achievements);

        // Its next write carries the new members beside the old ones, and they come back as they were.
        d.FishCaught = 7;
        d.FishKinds.Add(new FishKindStats { Kind = 3000, Caught = 7, Sold = 2 });
        d.Achievements.Add("first_catch");
        f.Setting.SetObject(Constant.Setting.UserData, d);
        string stored = f.Setting.GetString(Constant.Setting.UserData);
        using (JsonDocument json = JsonDocument.Parse(stored))
            Assert.Equal("Gold", json.RootElement.EnumerateObject().First().Name);
        UserData back = f.User.GetUser();
        Assert.Equal((120, 7, "first_catch"), (back.Gold, back.FishCaught, back.Achievements.Single()));
        Assert.Equal((3000, 7, 2), (back.FishKinds[0].Kind, back.FishKinds[0].Caught, back.FishKinds[0].Sold));
    }

    [Fact]
    public void EveryWholeNumberOfTheProfileComesBackFromItsStoredText()
    {
        // The profile is read member by member: a figure added to UserData but not to the reader loads as 0.
        using ProfileFixture f = WithAchievements();
        var d = new UserData();
        // Reflection finds the public int fields, so one added later is covered without a change
        // here. They are set to 1 because a lost figure loads as 0 and could not be told from a
        // stored 0.
        FieldInfo[] figures = typeof(UserData).GetFields().Where(m => m.FieldType == typeof(int)).ToArray();
        foreach (FieldInfo m in figures) m.SetValue(d, 1);
        f.Setting.SetObject(Constant.Setting.UserData, d);
        UserData back = f.User.GetUser();
        Assert.All(figures, m => Assert.True((int)m.GetValue(back)! == 1, $"{m.Name} did not come back"));
    }

    [Fact]
    public void PlayRecordsItsFiguresInTheProfileAndEarnsTheFirstAchievements()
    {
        using var run = new GameRun(hostSetup: () => AutoPilot.Enabled = true);
        Assert.True(run.RunToPlayer());
        AutoPilot.Install(run.World);
        run.Host.RunUntil(() => GameStats.Purchases > 0 && GameStats.FishSold > 20, 6000);
        run.Host.RunFrames(120);

        UserData d = GameEntry.User.Data;
        Assert.True(GameStats.Purchases > 0, "the bot bought nothing");
        // The profile started empty, so its figures are this run's.
        Assert.Equal((GameStats.FishCaught, GameStats.FishSold, GameStats.GoldEarned, GameStats.Purchases),
            (d.FishCaught, d.FishSold, d.GoldEarned, d.UpgradesBought));
        // A catch or sale is counted both in the total and under its kind, so the two must add up
        // to the same number.
        Assert.Equal(d.FishCaught, d.FishKinds.Sum(k => k.Caught));
        Assert.Equal(d.FishSold, d.FishKinds.Sum(k => k.Sold));
        // One sale can not bring in more than all sales together, which gives the upper bound.
        Assert.InRange(d.BestSale, 1, d.GoldEarned);
        Assert.True(d.GoldSpent > 0 && d.GoldSpent <= d.GoldEarned);
        // Takes 60 frames as one second and allows up to 30 seconds less than the whole run: after
        // 3600 frames, 30 to 60 is accepted.
        Assert.InRange(d.SecondsPlayed, run.World.Time.FrameCount / 60 - 30, run.World.Time.FrameCount / 60);
        Assert.Contains("first_catch", d.Achievements);
        Assert.Contains("first_sale", d.Achievements);
        Assert.Contains("first_upgrade", d.Achievements);
        Assert.Equal(d.Achievements.Count, d.Achievements.Distinct().Count());

        // A sale's write carries its figures: the stored profile is the live one.
        GameEntry.Setting.Save();
        UserData stored = GameEntry.Setting.GetObject<UserData>(Constant.Setting.UserData)!;
        Assert.Equal((d.FishSold, d.GoldEarned, d.Achievements.Count), (stored.FishSold, stored.GoldEarned, stored.Achievements.Count));
        // Keys are matched by their ending, so the folder in front does not matter. The three
        // achievements named above must each have sounded, hence at least 3.
        Assert.True(GameEntry.Sound.PlayCounts.Where(kv => kv.Key.EndsWith("Achievement.wav", StringComparison.Ordinal)).Sum(kv => kv.Value) >= 3);
    }
}
