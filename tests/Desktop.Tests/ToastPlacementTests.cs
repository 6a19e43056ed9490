using KTGF.Desktop;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>Where a toast goes over open forms: never over a panel's rows.</summary>
public class ToastPlacementTests
{
    // A 540 × 960 window; the bubble is 300 × 60 and would sit at 0.93 of the height.
    private const int H = 960;
    private const float W = 300f, BubbleH = 60f, X = 120f;
    private static readonly float Bottom = H * 0.93f - BubbleH * 0.5f;

    [Theory]
    // No panel: where it always was.
    [InlineData(0f, 0f, 0f, 0f, 862.8f, true)]
    // The upgrade panel across the bottom (y 35 … 385 from the bottom): just above its top.
    [InlineData(6f, 35f, 528f, 350f, 500f, true)]
    // A panel of the whole height: at the top, over its title only.
    [InlineData(20f, 0f, 500f, 960f, 4f, false)]
    // A panel beside the bubble leaves it alone.
    [InlineData(430f, 0f, 100f, 960f, 862.8f, true)]
    public void TheBubbleSitsClearOfTheOpenPanels(float px, float py, float pw, float ph, float expectedTop, bool clear)
    {
        UiRect[] panels = pw > 0f ? new[] { new UiRect(px, py, pw, ph) } : Array.Empty<UiRect>();
        float top = ToastOverlay.ClearOf(panels, Bottom, X, W, BubbleH, H);
        Assert.Equal(expectedTop, top, 1);
        if (!clear) return;
        foreach (UiRect r in panels)
        {
            float panelTop = H - (r.Y + r.Height), panelBottom = H - r.Y;
            bool overlaps = top < panelBottom && top + BubbleH > panelTop && X < r.X + r.Width && X + W > r.X;
            Assert.False(overlaps);
        }
    }
}
