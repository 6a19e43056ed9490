/*
 * Fixes the results of MathUtil's helpers: unit scaling, the looping ramp, shuffles, random
 * ranges, float division and swaps. Tests that draw random numbers first put a World with a fixed
 * seed into World.Current, which the draws follow; the others need no world.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class MathUtilTests
{
    [Theory]
    [InlineData(999d, 999d, "")]
    [InlineData(1234d, 1.23d, "K")]
    [InlineData(-2500d, -2.5d, "K")]
    [InlineData(1125d, 1.12d, "K")] // a tie goes to the even digit
    [InlineData(1500000d, 1.5d, "M")]
    [InlineData(999999d, 1000d, "K")] // rounding after scaling stays in the unit
    [InlineData(-3.4e9, -3.4d, "G")]
    [InlineData(5e12, 5d, "T")]
    public void ConvertToKMGScalesByMagnitudeAndRounds(double data, double expected, string expectedUnit)
    {
        // The value is scaled first and then rounded to two places: 1125 becomes 1.125 and then
        // 1.12, and 999999 becomes 999.999 and then 1000 K, not 1 M.
        double value = MathUtil.ConvertToKMG(data, out string unit);
        Assert.Equal(expected, value, 12);
        Assert.Equal(expectedUnit, unit);
    }

    [Fact]
    public void ConvertToKMGHonoursDecimalPlaces()
    {
        Assert.Equal(1.2, MathUtil.ConvertToKMG(1234, out _, 1), 12);
        Assert.Equal(1.0, MathUtil.ConvertToKMG(1234, out _, 0), 12);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f, 0.5f)]
    [InlineData(1.5f, 0f, 0f, 0.5f)] // falling
    [InlineData(2.25f, 0f, 0f, 0.25f)] // rising again
    [InlineData(1.5f, 1f, 0f, 1f)] // holding at the top
    [InlineData(2.5f, 1f, 0f, 0.5f)] // falling after the hold
    [InlineData(3.5f, 1f, 0f, 0f)] // holding at the bottom
    [InlineData(0.3f, 0f, 1f, 0f)] // still in the delay
    [InlineData(1.25f, 0f, 1f, 0.25f)]
    public void LinearLoop01FollowsTheRamp(float t, float interval, float delay, float expected)
    {
        // With a hold of 1 the ramp rises over 0..1, holds over 1..2, falls over 2..3 and rests
        // over 3..4, so t = 2.5 gives 0.5. A delay shifts all this: t = 1.25 after a delay of 1
        // gives 0.25.
        Assert.Equal(expected, MathUtil.LinearLoop01(t, interval, delay), 5);
    }

    [Fact]
    public void SortRandomAlwaysMovesEveryElement()
    {
        World.Current = new World(seed: 42);
        // If both elements must move, a swap is the only outcome, whatever the seed.
        var two = new List<int> { 1, 2 };
        MathUtil.SortRandom(two);
        Assert.Equal(new[] { 2, 1 }, two);

        var seen = new HashSet<string>();
        // Enough runs for both allowed orders to turn up; the set comparison fails on a missing
        // order as well as on a forbidden one.
        for (int run = 0; run < 200; run++)
        {
            int[] three = { 0, 1, 2 };
            MathUtil.SortRandom(three);
            seen.Add(string.Join(",", three));
        }
        // Only the two rotations: never the identity or a single swap.
        Assert.Equal(new HashSet<string> { "1,2,0", "2,0,1" }, seen);

        // A single element has nowhere to go, so the array is left as it is.
        int[] one = { 7 };
        MathUtil.SortRandom(one);
        Assert.Equal(new[] { 7 }, one);
    }

    [Fact]
    public void RandomArrReturnsTheSameArrayAsAPermutation()
    {
        World.Current = new World(seed: 3);
        int[] arr = { 0, 1, 2, 3, 4, 5 };
        int[] result = MathUtil.RandomArr(arr);
        Assert.Same(arr, result);
        // Sorting the result shows that no value was lost or doubled; it does not ask that the
        // order changed.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, result.OrderBy(v => v));
    }

    [Fact]
    public void RandomStaysInItsRangesAndFollowsTheSharedSeed()
    {
        World.Current = new World(seed: 9);
        var ints = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            float f = MathUtil.Random(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            // InRange accepts both ends, so this line rules out the upper one.
            Assert.True(f < 3f);
            ints.Add(MathUtil.Random(2, 5));
        }
        // The upper bound of the integer draw is exclusive: 2 to 5 gives 2, 3 and 4, and 500 draws
        // must hit each.
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, ints);

        // A new world with the same seed starts the sequence over, so the first draws are equal.
        World.Current = new World(seed: 9);
        float a = MathUtil.Random(0f, 1f);
        World.Current = new World(seed: 9);
        Assert.Equal(a, MathUtil.Random(0f, 1f));
    }

    [Fact]
    public void DivToFloatUsesFloatRules()
    {
        // Integer division would give 0 here and would throw for the zero divisors below.
        Assert.Equal(0.75f, MathUtil.DivToFloat(3, 4));
        Assert.Equal(float.PositiveInfinity, MathUtil.DivToFloat(1, 0));
        Assert.True(float.IsNaN(MathUtil.DivToFloat(0, 0)));
    }

    [Fact]
    public void SwapExchangesTwoElements()
    {
        int[] arr = { 1, 2, 3 };
        // Works in place, on arrays and lists alike, and the indices may come in either order.
        MathUtil.Swap(arr, 0, 2);
        Assert.Equal(new[] { 3, 2, 1 }, arr);
        var list = new List<string> { "a", "b" };
        MathUtil.Swap(list, 1, 0);
        Assert.Equal(new[] { "b", "a" }, list);
    }
}
