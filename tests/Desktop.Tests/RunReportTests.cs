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
        Assert.Equal(100.0, built["bytesAllocatedPerFrame"]); // a median of 0 would hide these
        Assert.Equal(0.0, built["bytesAllocatedPerFrameMedian"]);
    }

    [Fact]
    public void PacingCountsTheSlowFramesAndTheWorstAfterTheWarmUp()
    {
        var report = new RunReport();
        // The warm-up's slow frames (loads, first uploads) are left out.
        for (int i = 0; i < FramePacing.WarmupFrames; i++) report.AddFrame(i % 7 == 0 ? 90 : 16.7, 0);
        Assert.Null(report.Build("English", null)["worstFrameMs"]);
        foreach (double ms in new[] { 16.7, 20.0, 20.5, 33.3, 34.0, 61.25, 16.6 }) report.AddFrame(ms, 0);

        Dictionary<string, object?> built = report.Build("English", null);
        Assert.Equal(4, built["framesOver20ms"]);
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
        Dictionary<string, object?> built = report.Build("English", r => r["musicPlaying"] = gameSaysPlaying);
        Assert.Equal(device, built["audioDevice"]);
        Assert.Equal(reported, built["musicPlaying"]);
    }
}
