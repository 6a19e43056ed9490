/*
 * Checks how a number is written from a dictionary's form string, first on NumberStyle alone and
 * then in the running game. The theory parses a form and writes into a stack buffer, covering
 * grouping, large units, signs and malformed forms. The second test follows the same rules through
 * the money board, a progress text and a price template, and switches the language midway to see
 * the board change.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>Numbers written as each language's dictionary says: grouping, units, cut decimals.</summary>
public sealed class NumberFormTests
{
    private const string English = "group=3;separator=,";
    /// <summary>
    /// Values from unitFrom up are divided by the largest unit that fits: 123456 / 10000 = 12.3456,
    /// cut to 12.34. 99999 lies below 100000 and is only grouped. 1050000 gives 105, without
    /// trailing zero decimals.
    /// </summary>
    private const string Chinese = "group=3;separator=,;unit=4;units=万|亿;unitFrom=100000;decimals=2";

    [Theory]
    [InlineData(English, 0L, "0")]
    [InlineData(English, 999L, "999")]
    [InlineData(English, 1000L, "1,000")]
    [InlineData(English, 900000L, "900,000")]
    [InlineData(English, -1234567L, "-1,234,567")]
    [InlineData(English, long.MinValue, "-9,223,372,036,854,775,808")]
    [InlineData(Chinese, 99999L, "99,999")]
    [InlineData(Chinese, 100000L, "10万")]
    [InlineData(Chinese, 900000L, "90万")]
    [InlineData(Chinese, 123456L, "12.34万")]    // cut, not rounded up: never more than there is
    [InlineData(Chinese, 1050000L, "105万")]
    [InlineData(Chinese, 99999999L, "9,999.99万")]
    [InlineData(Chinese, 100000000L, "1亿")]
    [InlineData(Chinese, 2147483647L, "21.47亿")]
    [InlineData(Chinese, -123456L, "-12.34万")]
    [InlineData(null, 900000L, "900000")]         // a dictionary without a form: digits alone
    [InlineData("group=x;units=;bogus", 1234L, "1234")]
    public void EachFormWritesItsNumbers(string? form, long value, string expected)
    {
        Span<char> chars = stackalloc char[GameNumber.MaxChars];
        Assert.True(NumberStyle.Parse(form).TryWrite(value, chars, out int n));
        Assert.Equal(expected, chars[..n].ToString());
        // A buffer one character short must make the write report false instead of giving a cut
        // number.
        Assert.False(NumberStyle.Parse(form).TryWrite(value, chars[..(n - 1)], out _));
    }

    [Fact]
    public void TheBoardAndThePricesFollowTheLanguageAndAGoalReadsAsProgress()
    {
        using var s = new ScreenRun();
        s.User.AddGold(900000);
        MoneyBoardInstance board = UIhudInstance.Instance.MoneyBoard!;
        s.Host.RunFrame();
        // The board counts towards a new amount over several frames, so its text is compared only
        // once it has settled.
        Assert.True(s.Host.RunUntil(() => !board.Counting, 120));
        Assert.Equal("900,000", board.NumText!.Content);
        // Room for two numbers, since the progress text holds both the amount and the goal.
        Span<char> chars = stackalloc char[GameNumber.MaxChars * 2];
        Assert.True(GameNumber.TryWriteOf(340, 12500, chars, out int n));
        Assert.Equal("340 / 12,500", chars[..n].ToString());

        GameLanguage.Switch(Language.ChineseSimplified);
        // The dictionary loads over some frames; one more frame then lets the board rewrite its
        // number, though the gold has not changed.
        Assert.True(s.Host.RunUntil(() => !GameLanguage.Loading, 120));
        s.Host.RunFrame();
        Assert.Equal("90万", board.NumText.Content);
        // A price takes the dictionary's template around the number.
        GameEntry.Localization.RemoveRawString("upgrade_buy");
        GameEntry.Localization.AddRawString("upgrade_buy", "买 {0}");
        Assert.True(GameNumber.TryFormat("upgrade_buy", 123456, chars, out n));
        Assert.Equal("买 12.34万", chars[..n].ToString());
    }
}
