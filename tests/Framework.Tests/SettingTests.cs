using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class SettingTests : FrameworkFixture
{
    public sealed class Profile
    {
        public int Gold;
        public int Level = 1;
        public string Name = "";
    }

    private string SettingsFile => Path.Combine(DataDirectory, "settings.json");

    /// <summary>A new component, as after a restart of the program.</summary>
    private SettingComponent Restart()
    {
        FrameworkComponents.Reset();
        return new SceneObject(World, "Settings").AddComponent<SettingComponent>();
    }

    [Fact]
    public void SettingsSurviveARestartWithTheirTypesAndObjectsAsJsonInFieldOrder()
    {
        SettingComponent first = Restart();
        first.SetBool("Setting.Muted", true);
        first.SetInt("Setting.Count", -12);
        first.SetFloat("Setting.Volume", 0.3f);
        first.SetString("Setting.Language", "ChineseSimplified");
        first.SetObject("Setting.Profile", new Profile { Gold = 120, Level = 4, Name = "Ann" });
        first.SetString("Gone", "x");
        Assert.True(first.RemoveSetting("Gone"));
        Assert.True(first.Save());

        SettingComponent second = Restart();
        Assert.True(second.GetBool("Setting.Muted"));
        Assert.Equal(-12, second.GetInt("Setting.Count"));
        Assert.Equal(0.3f, second.GetFloat("Setting.Volume"));
        Assert.Equal("ChineseSimplified", second.GetString("Setting.Language"));
        Assert.Equal("{\"Gold\":120,\"Level\":4,\"Name\":\"Ann\"}", second.GetString("Setting.Profile"));
        Profile profile = second.GetObject<Profile>("Setting.Profile")!;
        Assert.Equal((120, 4, "Ann"), (profile.Gold, profile.Level, profile.Name));
        Assert.False(second.HasSetting("Gone"));
        Assert.Equal(7, second.GetInt("Missing", 7));
        Assert.Null(second.GetObject<Profile>("Missing"));
    }

    [Theory]
    [InlineData("{\"Setting.Language\": \"Eng")] // torn mid-write
    [InlineData("\0\0\0\0\0\0")] // zero-filled after a power cut
    [InlineData("[1, 2, 3]")] // valid JSON of the wrong shape
    public void AnUnreadableFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(SettingsFile, content);
        var errors = new List<string>();
        Action<LogLevel, string> onLog = (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        Log.Written += onLog;
        SettingComponent settings;
        try { settings = Restart(); }
        finally { Log.Written -= onLog; }

        Assert.Equal(0, settings.Count);
        Assert.Single(errors);
        Assert.False(File.Exists(SettingsFile));
        string aside = Assert.Single(Directory.GetFiles(DataDirectory, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        settings.SetInt("Setting.Count", 1);
        settings.Save();
        Assert.Equal(1, Restart().GetInt("Setting.Count"));
    }

    [Fact]
    public void ACrashMidWriteLeavesThePreviousSettingsReadable()
    {
        SettingComponent settings = Restart();
        settings.SetInt("Setting.Count", 5);
        settings.Save();
        // What a crash during the next save leaves: a half-written temporary file beside the real one.
        File.WriteAllText(SettingsFile + ".tmp", "{\"Setting.Count\": \"6");

        SettingComponent after = Restart();
        Assert.Equal(5, after.GetInt("Setting.Count"));
        after.SetInt("Setting.Count", 6);
        Assert.True(after.Save());
        Assert.Equal(6, Restart().GetInt("Setting.Count"));
        Assert.Empty(Directory.GetFiles(DataDirectory, "*.corrupt-*"));
    }

    [Fact]
    public void AStoredObjectThatDoesNotReadBackGivesNullOrTheDefaultWithAWarning()
    {
        SettingComponent settings = Restart();
        settings.SetString("Setting.Profile", "{\"Gold\": \"lots\"");
        var warnings = new List<string>();
        Action<LogLevel, string> onLog = (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        Log.Written += onLog;
        try
        {
            Assert.Null(settings.GetObject<Profile>("Setting.Profile"));
            var fallback = new Profile();
            Assert.Same(fallback, settings.GetObject("Setting.Profile", fallback));
        }
        finally { Log.Written -= onLog; }
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("Setting.Profile", w));
    }
}
