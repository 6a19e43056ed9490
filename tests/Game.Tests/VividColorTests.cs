/*
 * Checks that VividColor.Lerp blends two colours through bright, saturated tones. SatVal reduces a
 * colour to saturation and value, and samples along each blend are held against the lesser of the
 * two ends.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class VividColorTests
{
    /// <summary>
    /// Value is the largest channel and saturation is (max - min) / max, so (0.95, 0.2, 0.2) gives
    /// about 0.79 and 0.95. Black gets saturation 0 instead of a division by zero.
    /// </summary>
    private static (float S, float V) SatVal(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        return (max > 0f ? (max - min) / max : 0f, max);
    }

    [Theory]
    [InlineData(0.3f, 0.85f, 0.4f, 0.95f, 0.2f, 0.2f)] // the shipped capacity bar: green to red
    [InlineData(1f, 1f, 1f, 0.95f, 0.2f, 0.2f)]       // the icon: white to red
    [InlineData(0.2f, 0.4f, 0.95f, 0.95f, 0.85f, 0.2f)] // blue to yellow: opposite hues
    public void ABlendIsNeverDarkerOrGreyerThanItsEnds(float r0, float g0, float b0, float r1, float g1, float b1)
    {
        var a = new Color(r0, g0, b0);
        var b = new Color(r1, g1, b1);
        Assert.Equal(a, VividColor.Lerp(a, b, 0f));
        Assert.Equal(b, VividColor.Lerp(a, b, 1f));
        (float sa, float va) = SatVal(a);
        (float sb, float vb) = SatVal(b);
        // Inner steps only, 0.05 to 0.95; both ends are compared exactly above.
        for (int i = 1; i < 20; i++)
        {
            Color c = VividColor.Lerp(a, b, i / 20f);
            (float s, float v) = SatVal(c);
            Assert.True(v >= MathF.Min(va, vb) - 1e-4f, $"t={i / 20f}: {c} is darker than both ends");
            Assert.True(s >= MathF.Min(sa, sb) - 1e-4f, $"t={i / 20f}: {c} is greyer than both ends");
        }
    }

    [Fact]
    public void GreenToRedPassesThroughYellowNotBlue()
    {
        Color mid = VividColor.Lerp(new Color(0.3f, 0.85f, 0.4f), new Color(0.95f, 0.2f, 0.2f), 0.5f);
        Assert.True(mid.R > 0.8f && mid.G > 0.8f && mid.B < 0.4f, $"the middle is {mid}");
        // Alpha is blended linearly: halfway from 0 to 1 is 0.5.
        Assert.Equal(0.5f, VividColor.Lerp(new Color(0, 0, 0, 0), new Color(0, 0, 0, 1), 0.5f).A, 4);
    }
}
