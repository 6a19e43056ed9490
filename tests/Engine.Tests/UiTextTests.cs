using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public sealed class UiTextTests
{
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(-42L, "-42")]
    [InlineData(1234567L, "1234567")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    public void ANumberReadsBackAsItsInvariantDigits(long value, string expected)
    {
        var text = new Text { Content = "gold" };
        text.SetNumber(value);
        Assert.Equal(expected, text.Chars.ToString());
        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void TheVersionMovesOnlyWhenTheCharactersChange()
    {
        var text = new Text();
        int v = text.Version;

        text.SetNumber(7);
        Assert.True(text.Version > v);
        v = text.Version;
        text.SetNumber(7);
        Assert.Equal(v, text.Version);

        // Reading the string does not count as a change, and reads the same string until one.
        string first = text.Content;
        Assert.Same(first, text.Content);
        text.SetNumber(7);
        Assert.Equal(v, text.Version);

        text.SetNumber(8);
        Assert.True(text.Version > v);
        Assert.Equal("8", text.Content);
        v = text.Version;

        // An equal string keeps the version; a different one, or a number after it, moves it.
        text.Content = "8";
        Assert.Equal(v, text.Version);
        text.Content = "eight";
        Assert.True(text.Version > v);
        Assert.Equal("eight", text.Chars.ToString());
        v = text.Version;
        text.SetNumber(8);
        Assert.True(text.Version > v);
        Assert.Equal("8", text.Content);

        // Characters longer than the buffer so far still arrive whole; the same ones again change nothing.
        string longer = new string('x', 40) + "/6";
        text.SetChars(longer);
        Assert.Equal(longer, text.Content);
        v = text.Version;
        text.SetChars(longer.AsSpan());
        Assert.Equal(v, text.Version);
        text.SetChars("3/6");
        Assert.Equal("3/6", text.Chars.ToString());
        Assert.True(text.Version > v);
    }

    [Fact]
    public void ANullStringShowsNothing()
    {
        var text = new Text();
        text.SetNumber(5);
        text.Content = null!;
        Assert.Equal("", text.Content);
        Assert.Equal(0, text.Chars.Length);
    }
}
