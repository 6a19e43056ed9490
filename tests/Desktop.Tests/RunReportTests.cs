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
}
