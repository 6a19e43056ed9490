/*
 * Plays the first-run guide in whole runs of the game and compares the progress kept by the static
 * FirstRunGuide with the step GuideView shows. Steps are completed by the autopilot's play, by a
 * direct Complete call, or by setting GameStats.FishSold and opening the upgrade form. Progress
 * lives in the settings file, so a restart is imitated by saving, reading that file and writing
 * its text into a second run during hostSetup. The same route gives a run a profile with gold or
 * upgrades already in it.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The first-run guide in the real game: shown on a fresh profile, advanced by play, never back after a restart.</summary>
public sealed class FirstRunGuideTests
{
    /// <summary>
    /// Looks in the given run's own world, so a restarted run is asked about its own view.
    /// </summary>
    private static GuideView Guide(GameRun run) => run.World.FindComponent<GuideView>()!;

    [Theory]
    [InlineData(Language.English, "W A S D", "the arrow keys")]
    [InlineData(Language.ChineseSimplified, "W A S D", "方向键")]
    public void AFreshProfileShowsTheSteeringStepWithTheDragAndTheKeysAndThePadOnceOneIsPluggedIn(Language language, string keys, string arrows)
    {
        using var s = new ScreenRun(hostSetup: () => LocalizationComponent.SystemLanguageOverride = language);
        s.Host.RunFrames(2);
        GuideView guide = Guide(s.Run);
        Assert.Equal(GuideStep.Steer, guide.Shown);
        Assert.True(s.Home.JoyGuide!.SceneObject.ActiveInHierarchy);
        Text hint = s.Home.JoyGuide.Find("hint")!.SceneObject.GetComponent<Text>()!;
        Assert.Contains(keys, hint.Content);
        Assert.Contains(arrows, hint.Content);
        string keysOnly = hint.Content;

        // The pad is plugged in while the step is already on screen, and one frame must be enough
        // for the hint to change. The expected text is built from guide_steer_pad with the same
        // two key names, so the keyboard keys stay in it.
        s.Host.World.Input.GamepadConnected = true;
        s.Host.RunFrame();
        Assert.NotEqual(keysOnly, hint.Content);
        Assert.Contains(keys, hint.Content);
        Assert.Equal(GameEntry.Localization.GetString("guide_steer_pad", keys, arrows), hint.Content);
    }

    [Fact]
    public void PlayAdvancesEveryStepInOrderAndARestartShowsNoneAgain()
    {
        // Declared outside the using block because the text has to outlive the first run, which is
        // disposed before the second one starts.
        string settings;
        var seen = new List<GuideStep>();
        using (var run = new GameRun(hostSetup: () => AutoPilot.Enabled = true))
        {
            AutoPilot.Install(run.World);
            Assert.True(run.RunToPlayer());
            run.Host.RunFrames(2);
            GuideView guide = Guide(run);
            // Serves as the RunUntil condition, so it samples the view as the game advances and
            // ends the wait once no step is left. Frames without a step are ignored and repeats
            // collapse: none, Steer, Steer, Catch is recorded as Steer, Catch. A step that came
            // back after another would be added again and fail the order check below.
            bool Record()
            {
                if (guide.Shown is { } step && (seen.Count == 0 || seen[^1] != step)) seen.Add(step);
                return FirstRunGuide.Next is null;
            }
            Assert.True(run.Host.RunUntil(Record, 60 * 240), "the guide never finished; shown: " + string.Join(",", seen));
            Assert.Equal("steer,catch,deckFull,sell,shop,purchase", FirstRunGuide.Names());
            // Progress may have finished in the frame just run, so the view gets one more to take
            // its last step down.
            run.Host.RunFrame();
            Assert.Null(guide.Shown);
            GameEntry.Setting.Save();
            // The wait has to stand between Save and the read, so that the file holds the finished
            // guide.
            GameEntry.Setting.WaitForWrites();
            settings = File.ReadAllText(SettingComponent.FilePath);
        }
        // Each step was on screen in its turn (the bot may reach the market before the way there is told).
        Assert.Equal(GuideStep.Steer, seen[0]);
        Assert.Equal(GuideStep.Purchase, seen[^1]);
        // Strictly rising enum values mean no repeat and no step back, which relies on GuideStep
        // being declared in the order of play. Gaps are allowed.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], "a step came back: " + string.Join(",", seen));
        Assert.Contains(GuideStep.Catch, seen);
        Assert.Contains(GuideStep.Shop, seen);

        using var again = new ScreenRun(hostSetup: () => File.WriteAllText(SettingComponent.FilePath, settings));
        again.Host.RunFrames(2);
        Assert.False(again.Home.JoyGuide!.SceneObject.ActiveSelf);
        Assert.Null(Guide(again.Run).Shown);
        // A sale and a visit to the shop in the new run bring nothing back either.
        GameStats.FishSold = 1;
        again.OpenUpgrade();
        Assert.Null(Guide(again.Run).Shown);
    }

    [Fact]
    public void AVisitToTheShopBeforeAnySaleLeavesTheSellingStepsToCome()
    {
        using var s = new ScreenRun();
        s.Host.RunFrames(2);
        FirstRunGuide.Complete(GuideStep.Catch);
        s.OpenUpgrade();
        s.Host.RunFrames(2);
        // The visit to the shop must not count for deckFull or sell while nothing has been sold.
        Assert.Equal("steer,catch", FirstRunGuide.Names());
        Assert.NotEqual(GuideStep.Purchase, Guide(s.Run).Shown);

        // With one sale recorded, the guide passes deckFull, sell and the shop already visited,
        // and goes straight to the purchase.
        GameStats.FishSold = 1;
        s.Host.RunFrames(2);
        Assert.Equal(GuideStep.Purchase, FirstRunGuide.Next);
        Assert.Equal(GuideStep.Purchase, Guide(s.Run).Shown);
    }

    /// <summary>
    /// Progress is inferred from the profile: 40 gold counts as having sold, so the shop is next,
    /// and a boat speed level of 2 counts as having bought, so nothing is left. A null done means
    /// an empty list, and a null next means a finished guide.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null, "steer")]
    [InlineData(40, 0, "steer,catch,deckFull,sell", "shop")]
    [InlineData(0, 2, "steer,catch,deckFull,sell,shop,purchase", null)]
    public void AProfileThatHasPlayedStartsTheGuideWhereItStands(int gold, int boatSpeedLevel, string? done, string? next)
    {
        using var s = new ScreenRun(hostSetup: () => File.WriteAllText(SettingComponent.FilePath,
            $"{{\"Setting.UserData\": \"{{\\\"Gold\\\": {gold}, \\\"BoatSpeedLevel\\\": {boatSpeedLevel}}}\"}}"));
        s.Host.RunFrames(2);
        Assert.Equal(done ?? "", FirstRunGuide.Names());
        Assert.Equal(next, FirstRunGuide.Next is { } step ? FirstRunGuide.NameOf(step) : null);
        Assert.Equal(next == "steer", s.Home.JoyGuide!.SceneObject.ActiveSelf);
    }
}
