/*
 * Checks two parts of start-up: how LocalizationComponent reads XML dictionaries, and how
 * GameEntry.Sound stores its group settings. The dictionary tests need no running game, as
 * NewLocalization builds a bare world with one component and the text is handed straight to the
 * parser. The sound test starts a whole GameRun and runs it to the player, because it reads the
 * GameEntry components and the run's log.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public class StartupHelpersTests
{
    private static LocalizationComponent NewLocalization(Language language)
    {
        var world = new World();
        World.Current = world;
        var localization = new SceneObject(world, "loc").AddComponent<LocalizationComponent>();
        // Set before anything is parsed, because the parse keeps the strings of the language in
        // force and drops the others.
        localization.Language = language;
        localization.SetLocalizationHelper(new XmlLocalizationHelper());
        return localization;
    }

    private const string Dictionaries = """
        <?xml version="1.0" encoding="UTF-8"?>
        <Dictionaries>
          <Dictionary Language="English"><String Key="a" Value="A {0}"/><String Key="b" Value="B"/></Dictionary>
          <Dictionary Language="ChineseSimplified"><String Key="a" Value="甲 {0}"/></Dictionary>
          <Other Language="English"><String Key="c" Value="C"/></Other>
        </Dictionaries>
        """;

    [Theory]
    [InlineData(Language.English, "A 1", true)]
    [InlineData(Language.ChineseSimplified, "甲 1", false)]
    public void OnlyTheCurrentLanguagesStringsAreRead(Language language, string a, bool hasB)
    {
        LocalizationComponent localization = NewLocalization(language);
        Assert.True(localization.ParseData(Dictionaries));
        Assert.Equal(a, localization.GetString("a", 1));
        Assert.Equal(hasB, localization.HasRawString("b"));
        Assert.False(localization.HasRawString("c"));
    }

    private const string File = "Assets/GameMain/Localization/English/Dictionaries/Default.xml";

    // Each fault of a dictionary fails the parse with one warning: its fixed text, then the file and the line.
    [Theory]
    [InlineData("dup", "Can not add raw string with key 'a' which may be invalid or duplicate. (" + File + ", line 3)")]
    [InlineData("<Dictionaries>\n<Dictionary", "Can not parse dictionary data with exception '")]
    [InlineData("<Strings>\n  <Dictionary Language=\"English\"><String Key=\"x\" Value=\"X\"/></Dictionary>\n</Strings>",
        "Can not parse dictionary data with exception 'the top element is <Strings>, not <Dictionaries>'. (" + File + ", line 1)")]
    public void ABrokenDictionaryFailsWithOneWarningNamingTheFileAndTheLine(string text, string warning)
    {
        using var logs = new FrameworkLogCapture();
        LocalizationComponent localization = NewLocalization(Language.English);
        // "dup" is a marker and not a dictionary: the same text is parsed twice, and the second
        // pass fails on its first key, a.
        if (text == "dup")
        {
            Assert.True(localization.ParseDictionary(File, Dictionaries));
            text = Dictionaries;
        }
        Assert.False(localization.ParseDictionary(File, text));

        (LogLevel level, string message) = Assert.Single(logs.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith(warning, message);
        // Needed for the malformed text, whose expected start stops before the exception's wording
        // and so does not cover the file and line.
        Assert.Contains($"({File}, line ", message);
        Assert.False(localization.HasRawString("x"));
        Assert.Null(localization.ParsingDictionaryName);
    }

    [Fact]
    public void SoundSettingsSkipUnknownGroupsAndStoreTheRest()
    {
        using var run = new GameRun();
        Assert.True(run.RunToPlayer());
        // The empty name gets the general warning, and "Nope" gets one from Mute and one from
        // SetVolume, hence the count of 2 below.
        GameEntry.Sound.Mute("", true);
        GameEntry.Sound.Mute("Nope", true);
        GameEntry.Sound.SetVolume("Nope", 0.5f);
        GameEntry.Sound.Mute("Sound", true);
        GameEntry.Sound.SetVolume("Music", 0.75f);

        Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == "Sound group is invalid.");
        Assert.Equal(2, run.Logs.Count(LogLevel.Warning, "Sound group 'Nope' is invalid."));
        Assert.False(GameEntry.Setting.HasSetting("Setting.NopeMuted"));
        Assert.True(GameEntry.Setting.GetBool("Setting.SoundMuted", false));
        Assert.True(GameEntry.Sound.GetSoundGroup("Sound")!.Mute);
        Assert.Equal(0.75f, GameEntry.Setting.GetFloat("Setting.MusicVolume", 0f));
        Assert.Equal(0.75f, GameEntry.Sound.GetSoundGroup("Music")!.Volume);
    }
}
