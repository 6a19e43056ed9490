/*
 * Runs the game headless from launch and checks what start-up leaves behind: the order of the
 * procedures' log lines, the splash timing, the settings file, the chosen language, and a stop on
 * a broken table. Each test builds its own GameRun, with hooks that change the assets, the data
 * directory or the host before the game starts, then steps frames until a procedure or state is
 * reached. Results are read from the log and from static entry points such as GameEntry,
 * Game.Instance and SplashView.Instance, so they must be read while that run is alive.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public class StartupTests
{
    [Fact]
    public void LaunchRunsTheProceduresInOrderAndPlaysLevelZero()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer(), "the player never appeared; last log: " + string.Join(" | ", run.Logs.Entries.TakeLast(8)));

        Assert.Equal(nameof(ProcedureMain), run.CurrentProcedure);
        Assert.Equal(GameState.Loaded, Game.Instance.State);
        Assert.NotNull(run.World.FindScene("Assets/GameMain/Scenes/Level/Level1.scene"));
        Assert.Equal(0, GameEntry.User.GetCurLogicLevelId());

        string[] expected =
        {
            "Init language settings complete, current language is 'English'.",
            "Init current variant complete.",
            "Init sound settings complete.",
            "Package resource mode detected.",
            "Init resources complete.",
            "Load config 'Assets/GameMain/Configs/DefaultConfig.txt' OK.",
            "Load dictionary 'Assets/GameMain/Localization/English/Dictionaries/Default.xml' OK.",
            "Load font 'HanSans SDF' OK.",
        };
        List<string> messages = run.Logs.Entries.Select(e => e.Message).ToList();
        // Holds the index of the latest ordered line. IndexOf gives the first occurrence, so each
        // ordered line must first appear after the one before it, while the "Load " lines need to
        // be present but leave this index alone.
        int last = -1;
        foreach (string line in expected)
        {
            int at = messages.IndexOf(line);
            Assert.True(at >= 0, $"missing log line: {line}");
            if (line.StartsWith("Load ", StringComparison.Ordinal)) continue; // the preloads finish in any order
            Assert.True(at > last, $"out of order: {line}");
            last = at;
        }
        foreach (string table in ProcedurePreload.DataTableNames)
            Assert.Contains($"Load data table 'Assets/GameMain/DataTables/{table}.txt' OK.", messages);
        Assert.DoesNotContain(run.Logs.Entries, e => e.Level == LogLevel.Error);

        Vector3 at0 = Game.Instance.PlayerEntity!.CachedTransform.Position;
        Assert.Equal(new Vector3(0f, -0.5f, 0f), at0);
        Assert.Equal(-1, Game.Instance.PlayerEntity.Id);
    }

    [Fact]
    public void TheLevelLoadsUnderTheSplashsSecondAndTheSplashGoesSevenTenthsAfterIt()
    {
        using var run = new GameRun();
        Assert.True(run.Host.RunUntil(() => run.CurrentProcedure == nameof(ProcedureSplash), 60));
        // The frame count on entering the splash is the start of the time measured at the end of
        // the test.
        int enteredAt = run.Host.FramesRun;
        Assert.True(run.Host.RunUntil(() => Game.Instance.State == GameState.Loaded, 900));
        // The loads ran while the splash held its second: its bar is still hidden and nothing has faded.
        SplashView splash = SplashView.Instance!;
        Assert.True(splash.Held);
        Assert.Equal(0f, splash.BarFill);
        Assert.True(run.Host.RunUntil(() => SplashView.Instance is null, 240));
        float seconds = (run.Host.FramesRun - enteredAt) / 60f;
        // The second of holding and the 0.7 s after it make 1.7 s, or 102 frames at 60 a second.
        // The range accepts 99 to 108 frames.
        Assert.InRange(seconds, 1.65f, 1.8f);
    }

    [Fact]
    public void FirstRunStoresTheSixSoundKeysWithTheirDefaults()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        // The level is up within a few frames of the start: wait for the writer thread rather than race it.
        Assert.True(GameEntry.Setting.Save());
        // The file is a flat map of text to text, so flags and numbers are parsed back from
        // strings. The floats use the invariant culture, so a machine with a decimal comma reads
        // them alike.
        var settings = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(run.DataDir, SettingComponent.FileName)))!;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (string group in new[] { "Music", "Sound", "UISound" })
        {
            Assert.False(bool.Parse(settings[$"Setting.{group}Muted"]));
            Assert.Equal(group == "Music" ? 0.3f : 1f, float.Parse(settings[$"Setting.{group}Volume"], inv), 3);
        }
        Assert.False(settings.ContainsKey("Setting.UserData"));
    }

    /// <summary>
    /// With nothing stored the device decides, and a device language without its own dictionary
    /// falls back to English. A stored language wins over the device, and a stored one that is not
    /// supported gives English as well, not the device's Chinese.
    /// </summary>
    [Theory]
    [InlineData(Language.ChineseSimplified, null, Language.ChineseSimplified, "zh-cn")]
    [InlineData(Language.ChineseTraditional, null, Language.English, "en-us")]
    [InlineData(Language.Japanese, null, Language.English, "en-us")]
    [InlineData(Language.English, "ChineseSimplified", Language.ChineseSimplified, "zh-cn")]
    [InlineData(Language.ChineseSimplified, "French", Language.English, "en-us")]
    public void LanguageComesFromTheStoredSettingThenTheDevice(Language device, string? stored, Language expected, string variant)
    {
        // The hook writes the settings file before the game reads it. A null case writes no file,
        // which is how the device's language comes to decide.
        using var run = new GameRun(device, prepareDataDir: dir =>
        {
            if (stored is not null)
                File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{\"Setting.Language\": \"{stored}\"}}");
        });
        Assert.True(run.RunToPlayer());
        Assert.Equal(expected, GameEntry.Localization.Language);
        Assert.Equal(variant, GameEntry.Resource.CurrentVariant);
        Assert.Contains(run.Logs.Entries, e => e.Message == $"Load dictionary 'Assets/GameMain/Localization/{expected}/Dictionaries/Default.xml' OK.");
    }

    [Fact]
    public void ATableWithABadLineKeepsStartUpInPreloadAndNamesTheError()
    {
        // The manifest is rebuilt after the line is appended, so it describes the changed table
        // and the failure comes from reading the bad line.
        using var run = new GameRun(prepareAssets: root =>
        {
            File.AppendAllText(Path.Combine(root, "Assets/GameMain/DataTables/Fish.txt"), "\t3009\tBroken\tnot-a-number\t1\t1\n");
            GameRun.RebuildManifest(root);
        });
        // A fixed number of frames, because the expected result is that nothing moves on and there
        // is no event to wait for.
        run.Host.RunFrames(400);
        Assert.Equal(nameof(ProcedurePreload), run.CurrentProcedure);
        Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Error &&
            e.Message.StartsWith("Can not load data table 'Assets/GameMain/DataTables/Fish.txt'", StringComparison.Ordinal) &&
            e.Message.Contains("line"));
        Assert.Equal(GameState.None, Game.Instance.State);
    }
}

/// <summary>
/// Covers start-up in editor resource mode, and the exact frame on which the splash begins to go.
/// </summary>
public class EditorModeStartupTests
{
    [Fact]
    public void EditorResourceModeSkipsResourceInitialisationAndTheVariant()
    {
        try
        {
            using var run = new GameRun(hostSetup: () => KTGF.Framework.BaseComponent.EditorResourceModeOverride = true);
            Assert.True(run.RunToPlayer());
            List<string> messages = run.Logs.Entries.Select(e => e.Message).ToList();
            Assert.Contains("Editor resource mode detected.", messages);
            Assert.DoesNotContain("Package resource mode detected.", messages);
            Assert.DoesNotContain("Init resources complete.", messages);
            Assert.DoesNotContain("Init current variant complete.", messages);
            Assert.Null(GameEntry.Resource.CurrentVariant);
        }
        finally
        {
            // The override is static and outlives the run. Left set, it would put a later GameRun
            // in the same process into editor mode too.
            KTGF.Framework.BaseComponent.EditorResourceModeOverride = null;
        }
    }

    [Fact]
    public void TheSplashsDismissBeginsOnTheFirstFrameItsSecondHasPassed()
    {
        using var run = new GameRun();
        Assert.True(run.Host.RunUntil(() => run.CurrentProcedure == nameof(ProcedureSplash), 60));
        // before keeps the time of the last frame on which the progress was still under 1, and
        // began is the time of the first frame at or over it. Together they bracket the second:
        // frames at 0.99 s and 1.01 s after entry would pass, while a dismiss one frame early or
        // late would fail.
        float entered = run.World.Time.Time, before = entered;
        SplashView splash = SplashView.Instance!;
        Assert.True(run.Host.RunUntil(() =>
        {
            if (splash.RealProgressValue >= 1f) return true;
            before = run.World.Time.Time;
            return false;
        }, 200));
        float began = run.World.Time.Time;
        Assert.True(began - entered >= 1f, $"began after {began - entered} s");
        Assert.True(before - entered < 1f, $"still held at {before - entered} s");
    }
}
