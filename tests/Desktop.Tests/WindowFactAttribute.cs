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

/// <summary>A table of window cases; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.WhyUnavailable is { } why) Skip = why;
    }
}

/// <summary>A window test that types and clicks through the X server with xdotool; skipped without a display, xdotool or xwininfo.</summary>
public sealed class XdotoolWindowFactAttribute : FactAttribute
{
    public XdotoolWindowFactAttribute()
    {
        if (VirtualDisplay.WhyUnavailable is { } why) Skip = why;
        else if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool")) Skip = "xdotool is not installed";
        else if (!File.Exists("/usr/bin/xwininfo")) Skip = "xwininfo (x11-utils) is not installed";
    }
}
