/*
 * Checks the run report's frame figures and the streaming statistics class with hand-made samples,
 * so no game or window is started. The report tests feed frames in order through AddFrame, warm-up
 * first, and then read the dictionary that Build returns by key. The statistics tests compare
 * RunningFigures, which answers percentiles only to within BinRatio, with exact values from a
 * sorted list or from known counts.
 */
using KTGF.Desktop;
using Xunit;

namespace KTGF.Tests;

public class RunReportTests
{
    [Fact]
    public void BytesPerFrameIsTheMeanOfTheSteadyFramesWithTheMedianBeside()
    {
        var report = new RunReport();
        // Ten warm-up frames that load a lot, then steady frames of which one in ten allocates 1,000 bytes.
        for (int i = 0; i < 10; i++) report.AddFrame(1, 1_000_000);
        for (int i = 0; i < 100; i++) report.AddFrame(1, i % 10 == 0 ? 1000 : 0);

        Dictionary<string, object?> built = report.Build("English", null);
        // Ten of the 100 steady frames allocate 1,000 bytes: 10,000 / 100 = 100. One warm-up frame
        // let in would push the mean into the thousands.
        Assert.Equal(100.0, built["bytesAllocatedPerFrame"]); // a median of 0 would hide these
        Assert.Equal(0.0, built["bytesAllocatedPerFrameMedian"]);
    }

    [Fact]
    public void PacingCountsTheSlowFramesAndTheWorstAfterTheWarmUp()
    {
        var report = new RunReport();
        // The warm-up's slow frames (loads, first uploads) are left out.
        for (int i = 0; i < FramePacing.WarmupFrames; i++) report.AddFrame(i % 7 == 0 ? 90 : 16.7, 0);
        // With only warm-up frames added there is no worst frame, so the entry is null, not 0.
        Assert.Null(report.Build("English", null)["worstFrameMs"]);
        foreach (double ms in new[] { 16.7, 20.0, 20.5, 33.3, 34.0, 61.25, 16.6 }) report.AddFrame(ms, 0);

        Dictionary<string, object?> built = report.Build("English", null);
        // 20.5, 33.3, 34.0 and 61.25 count; exactly 20.0 does not.
        Assert.Equal(4, built["framesOver20ms"]);
        // Only 34.0 and 61.25 count: 33.3 must stay below the limit despite the key's name.
        Assert.Equal(2, built["framesOver33ms"]);
        Assert.Equal(61.25, built["worstFrameMs"]);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void MusicIsReportedPlayingOnlyWhereADevicePlaysIt(bool device, bool gameSaysPlaying, bool reported)
    {
        var report = new RunReport { AudioDevice = device };
        // The callback writes the game's own claim into the report; without a device, Build must
        // still return false.
        Dictionary<string, object?> built = report.Build("English", r => r["musicPlaying"] = gameSaysPlaying);
        Assert.Equal(device, built["audioDevice"]);
        Assert.Equal(reported, built["musicPlaying"]);
    }
}

public class RunningFiguresTests
{
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.99)]
    [InlineData(1.0)]
    public void APercentileIsWithinTheBinPrecisionOfTheSortedSamples(double p)
    {
        var figures = new RunningFigures();
        var samples = new List<double>();
        var random = new Random(3);
        for (int i = 0; i < 20_000; i++)
        {
            // Mostly fast frames with a long tail, as a real run has.
            double ms = i % 97 == 0 ? 30 + random.NextDouble() * 200 : 0.02 + random.NextDouble() * 3;
            samples.Add(ms);
            figures.Add(ms);
        }
        samples.Sort();
        // Nearest rank, counted from one: p = 0.5 gives rank 10,000, index 9,999.
        double exact = samples[(int)Math.Ceiling(p * samples.Count) - 1];
        Assert.InRange(figures.Percentile(p), exact / RunningFigures.BinRatio, exact * RunningFigures.BinRatio);
        Assert.Equal(samples.Average(), figures.Mean, 6);
        Assert.Equal(samples[^1], figures.Max);
    }

    [Fact]
    public void EqualSamplesGiveThemselvesAndZeroIsExact()
    {
        var same = new RunningFigures();
        for (int i = 0; i < 100; i++) same.Add(16.667);
        Assert.Equal(16.667, same.Percentile(0.5));
        Assert.Equal(16.667, same.Percentile(0.99));

        var mostlyZero = new RunningFigures();
        for (int i = 0; i < 100; i++) mostlyZero.Add(i < 60 ? 0 : 48);
        Assert.Equal(0, mostlyZero.Percentile(0.5));
        // The upper bound is 48 itself, without the bin's tolerance: a percentile may not exceed
        // the largest sample.
        Assert.InRange(mostlyZero.Percentile(0.99), 48 / RunningFigures.BinRatio, 48);
        Assert.Equal(40, mostlyZero.CountAbove(20));
    }
}
