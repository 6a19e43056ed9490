using Xunit;

namespace KTGF.Tests;

/// <summary>A test that needs an X display; skipped (with the reason) when there is none and no Xvfb to start.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.WhyUnavailable is { } why) Skip = why;
    }
}
