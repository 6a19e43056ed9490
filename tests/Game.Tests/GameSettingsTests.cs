/*
 * Checks that settings survive a save and a reload, that bad stored text falls back to the
 * default, and that an existing settings file loads and saves without loss. The registry tests use
 * a bare world and a temporary data directory, and Restart stands in for closing and reopening the
 * game by flushing the old store and building a new one over the same file. The last test boots a
 * whole GameRun instead, with the file put in place first. Both the data directory and the current
 * world are process-wide state, so they must be set before a store is created.
 */
using System.Globalization;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The game's settings registry over the real settings store: round trips, bad values, and files the game wrote before.</summary>
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the directory from before
    /// the test replaces it.
    /// </summary>
    private readonly string _previousDataDirectory = FrameworkPaths.DataDirectory;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ktgf-settings-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = new(seed: 1);

    public GameSettingsTests()
    {
        Directory.CreateDirectory(_dir);
        FrameworkPaths.DataDirectory = _dir;
        // The framework's components belong to the current world.
        World.Current = _world;
    }

    public void Dispose()
    {
        // Pending writes finish before the directory goes, or a late write could meet a missing
        // folder or make the delete fail.
        FrameworkComponents.Get<SettingComponent>()?.WaitForWrites();
        FrameworkPaths.DataDirectory = _previousDataDirectory;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A new store reading the file, as after a restart.</summary>
    private SettingComponent Restart()
    {
        // The old store is looked up and flushed while it is still registered. After the reset the
        // new component is the one that lookups find, and it reads a finished file.
        FrameworkComponents.Get<SettingComponent>()?.WaitForWrites();
        FrameworkComponents.Reset();
        return new SceneObject(_world, "Settings").AddComponent<SettingComponent>();
    }

    /// <summary>A valid value other than the default, as the store holds it.</summary>
    private static string OtherThanDefault(SettingDefinition s) => s switch
    {
        BoolSetting b => b.Default ? "false" : "true",
        IntSetting i => First(i.Choices.ToArray(), c => c != i.Default).ToString(CultureInfo.InvariantCulture),
        FloatSetting f => (f.Default == f.Min ? f.Max : f.Min).ToString("R", CultureInfo.InvariantCulture),
        ChoiceSetting c => First(c.Choices.ToArray(), v => v != c.Default),
        TextSetting => "SteerUp=I,Pause=P",
        _ => throw new InvalidOperationException(s.Key),
    };

    /// <summary>
    /// Throws when nothing matches, so a setting whose only choice is its default fails the test
    /// instead of passing unchanged.
    /// </summary>
    private static T First<T>(T[] values, Func<T, bool> where) => values.First(where);

    [Fact]
    public void EveryKeyRoundTripsThroughTheFileAndEachIsDeclaredOnce()
    {
        IReadOnlyList<SettingDefinition> all = GameSettings.Registry.All;
        // A key declared twice makes the distinct count smaller: 12 definitions with 11 different
        // keys would fail.
        Assert.Equal(all.Count, all.Select(s => s.Key).Distinct().Count());
        string[] required = { "Setting.VSync", "Setting.FrameCap", "Setting.AntiAliasing", "Setting.RenderScale",
            "Setting.KeyBindings", "Setting.UiScale", "Setting.ReducedMotion", "Setting.Language", "Setting.MusicVolume",
            "Setting.SoundMuted", "Setting.UISoundVolume", "Setting.VibrateMuted" };
        foreach (string key in required) Assert.NotNull(GameSettings.Registry.Find(key));

        SettingComponent store = Restart();
        foreach (SettingDefinition s in all)
        {
            // Nothing has been stored under this key yet, so the default must be in force before
            // the other value is written.
            Assert.Equal(s.DefaultText, s.TextInForce(store));
            store.SetString(s.Key, OtherThanDefault(s));
        }
        Assert.True(store.Save());

        SettingComponent again = Restart();
        // Listening starts after the restart, so the closing check for warnings covers the reads
        // below.
        using var log = new FrameworkLogCapture();
        foreach (SettingDefinition s in all) Assert.Equal(OtherThanDefault(s), s.TextInForce(again));
        // The typed reads give the same values.
        Assert.False(GameSettings.VSync.Get(again));
        // The literals follow from OtherThanDefault: 30 is the first frame cap that isn't the
        // default, and a float takes its minimum unless that is the default. Changing a default or
        // a choice list can therefore change these numbers.
        Assert.Equal(30, GameSettings.FrameCap.Get(again));
        Assert.Equal(0.5f, GameSettings.RenderScale.Get(again));
        Assert.Equal(0.75f, GameSettings.UiScale.Get(again));
        Assert.Equal(GameSettings.AntiAliasingMsaa4, GameSettings.AntiAliasing.Get(again));
        Assert.Equal(Key.I, KeyBindings.KeyFor(BoundAction.SteerUp));
        Assert.Equal(Key.P, KeyBindings.KeyFor(BoundAction.Pause));
        // The stored text names only SteerUp and Pause, so SteerDown shows that an action left out
        // keeps its default key.
        Assert.Equal(Key.S, KeyBindings.KeyFor(BoundAction.SteerDown));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("Setting.VSync", "yes")]
    [InlineData("Setting.FrameCap", "75")]
    [InlineData("Setting.FrameCap", "sixty")]
    [InlineData("Setting.AntiAliasing", "msaa8")]
    [InlineData("Setting.RenderScale", "0.25")]
    [InlineData("Setting.RenderScale", "NaN")]
    [InlineData("Setting.UiScale", "2")]
    [InlineData("Setting.ReducedMotion", "1")]
    [InlineData("Setting.MusicVolume", "1.5")]
    [InlineData("Setting.KeyBindings", "SteerUp=W,SteerDown=W")]
    [InlineData("Setting.KeyBindings", "SteerLeft=UpArrow")]
    [InlineData("Setting.KeyBindings", "Jump=J")]
    public void AStoredValueOfTheWrongTypeOrOutOfRangeGivesTheDefaultWithOneWarning(string key, string stored)
    {
        // The file must exist before Restart creates the store. For FrameCap and 75 it holds
        // {"Setting.FrameCap": "75"}; the text is inserted unescaped, so test values can't contain
        // quotes or backslashes.
        File.WriteAllText(Path.Combine(_dir, SettingComponent.FileName), $"{{\"{key}\": \"{stored}\"}}");
        SettingComponent store = Restart();
        SettingDefinition setting = GameSettings.Registry.Find(key)!;
        using var log = new FrameworkLogCapture();
        for (int i = 0; i < 3; i++)
        {
            object value = setting.ValueInForce(store);
            // Reading with a null store gives the default to compare with. Three rounds show that
            // repeated reads of the same bad text add no further warnings.
            Assert.Equal(setting.ValueInForce(null), value);
        }
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains($"'{key}'", warnings[0].Message);
        Assert.Contains(stored, warnings[0].Message);
        // The bad text stays on disk untouched until the player changes the setting.
        Assert.Equal(stored, store.GetString(key));
    }

    [Fact]
    public void ASettingsFileTheGameWroteBeforeLoadsUnchanged()
    {
        string fixture = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "settings-landed.json"));
        using var run = new GameRun(Language.English, prepareDataDir: dir => File.WriteAllText(Path.Combine(dir, SettingComponent.FileName), fixture));
        Assert.True(run.RunToPlayer());

        // The device language passed to the run is English, so Chinese can only have come from the
        // file.
        Assert.Equal(Language.ChineseSimplified, GameEntry.Localization.Language);
        Assert.True(GameEntry.Sound.GetSoundGroup("Music")!.Mute);
        Assert.Equal(0.6f, GameEntry.Sound.GetSoundGroup("Music")!.Volume);
        Assert.Equal(0.4f, GameEntry.Sound.GetSoundGroup("Sound")!.Volume);
        Assert.False(GameEntry.Sound.GetSoundGroup("Sound")!.Mute);
        Assert.True(NativeComponent.VibrateMuted);
        Assert.Equal(1234, GameEntry.User.GetGold());
        Assert.DoesNotContain(run.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Setting"));

        // Saved again, every pair the old file held reads as it was: the new options add keys, they rewrite none.
        Assert.True(GameEntry.Setting.Save());
        string saved = File.ReadAllText(SettingComponent.FilePath);
        foreach (string line in fixture.Split('\n'))
        {
            string pair = line.Trim().TrimEnd(',');
            // Works line by line: an indented "A": 1, becomes "A": 1 and must occur in the saved
            // text, while braces are skipped. This needs one pair per line and the same spacing in
            // both files. Keys starting with Setting.UserData or GameDate are left out, so their
            // values may differ.
            if (pair.StartsWith('"') && !pair.StartsWith("\"Setting.UserData", StringComparison.Ordinal) && !pair.StartsWith("\"GameDate", StringComparison.Ordinal))
                Assert.Contains(pair, saved);
        }
    }
}
