/*
 * Plays the game with the automatic pilot and checks that it acts through touch input, as a player
 * would. A test turns AutoPilot.Enabled on, installs the driver into the run's world and lets the
 * host run frames; the driver moves a finger, the joystick turns it into a direction and the boat
 * sails. Results are read from the joystick events, GameStats, the player entity and the driver's
 * Goal. Installing needs the flag on, and switching the flag off later lifts the finger while the
 * driver stays installed.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public sealed class AutoPilotTests
{
    [Fact]
    public void TheBotsFingerSteersThroughTheJoystickInTheDirectionItMeans()
    {
        using var run = new GameRun(hostSetup: () => AutoPilot.Enabled = true);
        AutoPilotDriver driver = AutoPilot.Install(run.World)!;
        // A second install hands back the driver already in the world, so two bots never fight
        // over the finger.
        Assert.Same(driver, AutoPilot.Install(run.World));
        Assert.True(run.RunToPlayer());

        int downs = 0, ups = 0;
        var moves = new List<Vector2>();
        Joystick.OnJoystick_Down += _ => downs++;
        Joystick.OnJoystick_Up += _ => ups++;
        Joystick.OnJoystick_Move += (_, dir) => moves.Add(dir);
        // The splash still covers the screen for a moment; the bot waits for a free spot to touch.
        Assert.True(run.Host.RunUntil(() => downs == 1, 600));

        Vector2 lastMeant = default;
        // Drops what was reported while waiting for the touch, so that 120 frames must give
        // exactly 120 moves.
        moves.Clear();
        for (int i = 0; i < 120; i++)
        {
            // Read before the frame runs, so after the loop it holds the heading that the last
            // reported move should match.
            lastMeant = driver.Heading;
            run.Host.RunFrame();
        }

        // One continuous touch, reported every frame, pointing where the bot meant to go one frame
        // earlier (the engine reads a finger at the start of the next frame).
        Assert.Equal(1, downs);
        Assert.Equal(0, ups);
        Assert.Equal(120, moves.Count);
        Assert.Equal(1f, moves[^1].Length(), 3);
        Assert.Equal(lastMeant.X, moves[^1].X, 3);
        Assert.Equal(lastMeant.Y, moves[^1].Y, 3);
        Assert.NotEqual(AutoPilotGoal.None, driver.Goal);
    }

    [Fact]
    public void PlayingAloneInTheShippedLevelTheBotSailsCatchesSellsAndBuys()
    {
        using var run = new GameRun(hostSetup: () => AutoPilot.Enabled = true);
        AutoPilotDriver driver = AutoPilot.Install(run.World)!;
        Assert.True(run.RunToPlayer());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        Vector3 start = player.CachedTransform.Position;

        // The limit counts frames: 60 * 60 is one minute at 60 frames a second.
        Assert.True(run.Host.RunUntil(() => GameStats.FishCaught > 0, 60 * 60),
            "no fish caught in a minute of play; last log: " + string.Join(" | ", run.Logs.Entries.TakeLast(6)));
        Vector3 now = player.CachedTransform.Position;
        // Measured on X and Z alone, so a change of height does not count as sailing.
        Assert.True(new Vector2(now.X - start.X, now.Z - start.Z).Length() > 2f, $"the boat stayed near {start}: {now}");

        Assert.True(run.Host.RunUntil(() => GameStats.FishSold > 0 && GameStats.Purchases > 0, 60 * 180),
            $"in three minutes: sold {GameStats.FishSold}, bought {GameStats.Purchases}, {player.FishCount}/{player.Capacity} on board, heading for {driver.Goal}");
        Assert.True(GameStats.GoldEarned > 0);
        Assert.DoesNotContain(run.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void WithoutTheFlagOrBeforeThePlayerExistsTheFingerStaysUp()
    {
        using var run = new GameRun();
        // With the flag off nothing is installed; the same call succeeds below once the flag is
        // on.
        Assert.Null(AutoPilot.Install(run.World));

        AutoPilot.Enabled = true;
        AutoPilotDriver driver = AutoPilot.Install(run.World)!;
        run.Host.RunFrames(5); // still booting: no player to steer
        Assert.False(driver.FingerDown);
        Assert.Empty(run.World.Input.Fingers);

        Assert.True(run.RunToPlayer());
        Assert.True(run.Host.RunUntil(() => driver.FingerDown, 600));
        AutoPilot.Enabled = false;
        // Leaves a frame for the driver to lift the finger and one for the engine to take it in.
        run.Host.RunFrames(2);
        Assert.False(driver.FingerDown);
        Assert.Empty(run.World.Input.Fingers);
    }

    [Fact]
    public void ADeckThatFillsInsideTheStoreIsSoldOnceTheBotSailsOutAndBackIn()
    {
        // The store sells on entry only: waiting inside with a full deck would wait for ever.
        using var s = new ScreenRun(tuning: TestTuning.Make());
        AutoPilot.Enabled = true;
        AutoPilotDriver driver = AutoPilot.Install(s.Run.World)!;
        AutoPilot.Enabled = false; // held while the deck fills
        using var deck = new DeckFixture(s, capacity: 2);
        PlayerEntity player = deck.Player;
        Vector3 zone = s.Run.World.FindComponent<SceneSellStore>()!.SceneTrigger!.Transform.Position;
        // Puts the boat in the middle of the store's trigger at its own height. The frames that
        // follow let the entry happen while the deck is still empty, so nothing is sold by it.
        player.CachedTransform.Position = new Vector3(zone.X, player.CachedTransform.Position.Y, zone.Z);
        s.Host.RunFrames(3);
        FishEntity[] fish = deck.Fish(2);
        deck.CatchOne(fish[0]);
        deck.CatchOne(fish[1]);
        Assert.True(player.FullFish);
        // The deck is full inside the zone and still unsold, which shows that the entry was
        // already used up.
        Assert.Equal(0, GameStats.FishSold);

        AutoPilot.Enabled = true;
        // Ten seconds of frames for leaving the zone, coming back and selling both fish.
        Assert.True(s.Host.RunUntil(() => player.FishCount == 0, 60 * 10),
            $"still {player.FishCount} on deck, heading for {driver.Goal}, boat at {player.CachedTransform.Position}, store at {zone}");
        Assert.Equal(AutoPilotGoal.Sell, driver.Goal);
    }
}
