/*
 * Checks the localization component: filling its dictionary, formatting values and choosing a
 * language. Create adds the component to the fixture's root and gives it LineHelper, which turns
 * "key=value" text into AddRawString calls and reports the first refusal as a failed parse.
 * Loading from an asset ends in a success or failure event, so that test has to run frames before
 * it looks. Several tests change the dictionary between two lookups, because formatted and parsed
 * values are reused and must follow such a change.
 */
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class LocalizationTests : FrameworkFixture
{
    /// <summary>"key=value" lines, stopping at the first one the localization refuses.</summary>
    public sealed class LineHelper : LocalizationHelperBase
    {
        public override bool ParseData(LocalizationComponent localization, string dictionaryString, object? userData)
        {
            foreach (string line in dictionaryString.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // Splits at the first '=', so a value may contain more of them. Each line must
                // have one, since an index of -1 would make the slice throw.
                int eq = line.IndexOf('=');
                // Stops at the refusal without undoing earlier lines: for "b=1", "c=2", "b=3" the
                // first two stay in the dictionary and the result is false.
                if (!localization.AddRawString(line[..eq], line[(eq + 1)..])) return false;
            }
            return true;
        }
    }

    private LocalizationComponent Create()
    {
        var localization = Root.AddComponent<LocalizationComponent>();
        // The helper does the parsing, so it is set before any test calls ParseData or ReadData.
        localization.SetLocalizationHelper(new LineHelper());
        return localization;
    }

    [Fact]
    public void ADuplicateOrEmptyKeyIsRefusedAndFailsTheDictionary()
    {
        LocalizationComponent localization = Create();
        Assert.True(localization.AddRawString("a", "first"));
        // A refused duplicate leaves the stored value alone, which is why "first" is still read
        // back below.
        Assert.False(localization.AddRawString("a", "second"));
        Assert.False(localization.AddRawString("", "empty"));
        Assert.Equal("first", localization.GetRawString("a"));

        Assert.False(localization.ParseData("b=1\nc=2\nb=3"));
        Assert.Equal("1", localization.GetString("b"));
    }

    [Fact]
    public void ReadDataReportsThroughTheEventPoolWithTheCallersUserData()
    {
        LocalizationComponent localization = Create();
        // WriteAsset also sets up the asset database and the resource component on its first call,
        // so it comes before ReadData.
        WriteAsset("Assets/GameMain/Localization/English/Dictionaries/Default.txt", "Loading.progress=Loading {0}%\nHello=Hi");
        WriteAsset("Assets/GameMain/Localization/English/Dictionaries/Twice.txt", "x=1\nx=2");
        // Captured as strings, because the arguments are cleared once they have been dispatched.
        var ok = Capture<LoadDictionarySuccessEventArgs, string>(LoadDictionarySuccessEventArgs.EventId, e => $"{e.DictionaryAssetName}|{e.UserData}");
        var failed = Capture<LoadDictionaryFailureEventArgs, string>(LoadDictionaryFailureEventArgs.EventId, e => $"{e.DictionaryAssetName}|{e.UserData}");

        localization.ReadData("Assets/GameMain/Localization/English/Dictionaries/Default.txt", 100, "me");
        localization.ReadData("Assets/GameMain/Localization/English/Dictionaries/Twice.txt", 100, "me");
        // Waits for both outcomes together: "Twice" repeats the key x, so the helper returns false
        // and its load ends in the failure event.
        Assert.True(Host.RunUntil(() => ok.Count + failed.Count == 2, 10));

        Assert.Equal(new[] { "Assets/GameMain/Localization/English/Dictionaries/Default.txt|me" }, ok);
        Assert.Equal(new[] { "Assets/GameMain/Localization/English/Dictionaries/Twice.txt|me" }, failed);
        Assert.Equal("Loading 42%", localization.GetString("Loading.progress", 42));
    }

    [Fact]
    public void GetStringMarksAMissingKeyAndNeverThrowsOnABadFormat()
    {
        LocalizationComponent localization = Create();
        localization.AddRawString("two", "{0} and {1}");
        Assert.Equal("<NoKey>nothing", localization.GetString("nothing"));
        // Without arguments the stored value comes back unformatted, placeholders included.
        Assert.Equal("{0} and {1}", localization.GetString("two"));
        // One argument cannot fill {1}, so the result carries the error mark, the key and the raw
        // value instead of an exception.
        Assert.Equal("<Error>two,{0} and {1}", localization.GetString("two", 1));
        Assert.Equal("1 and 2", localization.GetString("two", 1, 2));
    }

    [Fact]
    public void ANumberFormattedValueIsKeptOnlyUntilTheDictionaryChanges()
    {
        LocalizationComponent localization = Create();
        localization.AddRawString("price", "{0} gold");
        string first = localization.GetString("price", 25);
        Assert.Equal("25 gold", first);
        // Same compares references: asking again with 25 must return the kept string, not an equal
        // new one. The next line checks that 30 does not get the text kept for 25.
        Assert.Same(first, localization.GetString("price", 25));
        Assert.Equal("30 gold", localization.GetString("price", 30));

        // A language switch empties and refills the dictionary: the old wording must not survive it.
        localization.RemoveAllRawStrings();
        // The text kept for 25 must go with the key, and the new wording must be used once the key
        // is back. Removing a single key, further down, has to do the same.
        Assert.Equal("<NoKey>price", localization.GetString("price", 25));
        localization.AddRawString("price", "{0} or");
        Assert.Equal("25 or", localization.GetString("price", 25));
        localization.RemoveRawString("price");
        Assert.Equal("<NoKey>price", localization.GetString("price", 25));

        // A bad format still warns and marks itself each time, and is not kept.
        localization.AddRawString("two", "{0} and {1}");
        Assert.Equal("<Error>two,{0} and {1}", localization.GetString("two", 1));
        Assert.Equal("<Error>two,{0} and {1}", localization.GetString("two", 1));
    }

    /// <summary>
    /// In "{{{0}}}" the outer pairs are escaped braces around a placeholder, giving {1234}.
    /// "{0,6}!" pads 1234 to six characters, hence two leading spaces. "MAX" has no placeholder, so
    /// the number is ignored. The refused values need a second argument, leave a brace open or use
    /// an unknown number format.
    /// </summary>
    [Theory]
    // value → what TryFormat writes for 1234, the same characters GetString gives; null: refused
    [InlineData("{0} gold", "1234 gold")]
    [InlineData("MAX", "MAX")]
    [InlineData("{{{0}}}", "{1234}")]
    [InlineData("{0:N0}", "1,234")]
    [InlineData("{0,6}!", "  1234!")]
    [InlineData("{0} and {1}", null)]
    [InlineData("price {", null)]
    [InlineData("{0:Q}", null)]
    public void TryFormatWritesWhatGetStringGivesOrRefuses(string value, string? expected)
    {
        LocalizationComponent localization = Create();
        localization.AddRawString("k", value);
        // 32 characters hold every expected result, so a refusal here comes from the value and not
        // from lack of room.
        Span<char> chars = stackalloc char[32];
        bool ok = localization.TryFormat("k", 1234, chars, out int n);
        Assert.Equal(expected, ok ? chars[..n].ToString() : null);
        if (ok) Assert.Equal(localization.GetString("k", 1234), chars[..n].ToString());
        else Assert.StartsWith("<Error>", localization.GetString("k", 1234));
    }

    [Fact]
    public void TryFormatRefusesAMissingKeyAndCharactersTooFewAndFollowsTheDictionary()
    {
        LocalizationComponent localization = Create();
        // Eight characters are enough for "12 gold", which takes seven, but not for the eleven of
        // "123456 gold".
        Span<char> chars = stackalloc char[8];
        Assert.False(localization.TryFormat("price", 5, chars, out _));

        localization.AddRawString("price", "{0} gold");
        Assert.False(localization.TryFormat("price", 123_456, chars, out _));   // "123456 gold" is 11
        Assert.True(localization.TryFormat("price", 12, chars, out int n));
        Assert.Equal("12 gold", chars[..n].ToString());

        // A language switch rewords the value: the parsed wording must follow it.
        localization.RemoveRawString("price");
        // The key was formatted successfully just before, so this fails only if its parsed form is
        // dropped along with it.
        Assert.False(localization.TryFormat("price", 12, chars, out _));
        localization.AddRawString("price", "x{0}");
        Assert.True(localization.TryFormat("price", 12, chars, out n));
        Assert.Equal("x12", chars[..n].ToString());
        localization.RemoveAllRawStrings();
        localization.AddRawString("price", "plain");
        // A value without a placeholder is still written, and the number is ignored.
        Assert.True(localization.TryFormat("price", 12, chars, out n));
        Assert.Equal("plain", chars[..n].ToString());
    }

    /// <summary>
    /// For Chinese the script or the region decides, and "zh-Hant-HK" carries both; Portuguese is
    /// split by region. An empty or unknown name gives Unspecified rather than an error.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", Language.ChineseSimplified)]
    [InlineData("zh-CN", Language.ChineseSimplified)]
    [InlineData("zh-SG", Language.ChineseSimplified)]
    [InlineData("zh-Hant", Language.ChineseTraditional)]
    [InlineData("zh-TW", Language.ChineseTraditional)]
    [InlineData("zh-HK", Language.ChineseTraditional)]
    [InlineData("zh-MO", Language.ChineseTraditional)]
    [InlineData("zh-Hant-HK", Language.ChineseTraditional)]
    [InlineData("en-US", Language.English)]
    [InlineData("pt-BR", Language.PortugueseBrazil)]
    [InlineData("pt-PT", Language.PortuguesePortugal)]
    [InlineData("", Language.Unspecified)]
    [InlineData("xx-YY", Language.Unspecified)]
    public void CultureNamesMapToLanguages(string culture, Language expected) =>
        Assert.Equal(expected, LocalizationComponent.FromCultureName(culture));

    [Fact]
    public void TheDeviceLanguageOverrideDecidesTheStartingLanguage()
    {
        // Both an enum name and a culture name are accepted; a word that is neither returns false.
        Assert.True(LocalizationComponent.TryParseLanguage("ChineseTraditional", out Language byName));
        Assert.True(LocalizationComponent.TryParseLanguage("zh-CN", out Language byCulture));
        Assert.False(LocalizationComponent.TryParseLanguage("Klingon", out _));
        try
        {
            // Set before Create, because the component takes its starting language from it. The
            // override is static, so the finally block returns it to null for later tests.
            LocalizationComponent.SystemLanguageOverride = byName;
            Assert.Equal(Language.ChineseTraditional, Create().Language);
        }
        finally { LocalizationComponent.SystemLanguageOverride = null; }
        Assert.Equal(Language.ChineseSimplified, byCulture);
    }
}
