/*
 * Checks a component that holds its object's canvas group at alpha 0 for 1.5 s after activation,
 * then sets it to 1 and raises OnActiveEvent. Hosts step 0.1 s a frame, so ten frames are one
 * second.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class DelayActiveTests
{
    [Fact]
    public void DeactivatedBeforeTheDelayStaysHiddenAndReactivationWaitsAnew()
    {
        var host = new HeadlessHost(new World(seed: 1), 0.1f);
        var panel = new SceneObject(host.World, "panel");
        // Starts inactive so that the handler is attached before the first countdown begins.
        panel.SetActive(false);
        var delay = panel.AddComponent<DelayActive>();
        int shown = 0;
        delay.OnActiveEvent += () => shown++;

        panel.SetActive(true);
        CanvasGroup group = panel.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        host.RunFrames(10); // 1.0 s of the 1.5 s delay
        panel.SetActive(false);
        // Two seconds, more than the delay, so a countdown that went on while inactive would show
        // up.
        host.RunFrames(20);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0, shown);

        panel.SetActive(true);
        host.RunFrames(14); // 1.4 s: still waiting the full delay
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0, shown);
        // Now 1.6 s since reactivation.
        host.RunFrames(2);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void UsesTheCanvasGroupAlreadyOnItsObject()
    {
        var host = new HeadlessHost(new World(seed: 1), 0.1f);
        var panel = new SceneObject(host.World, "panel");
        CanvasGroup own = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<DelayActive>();

        // The component must reuse the existing group; a second one would leave this one's alpha
        // untouched.
        Assert.Single(panel.GetComponents<CanvasGroup>());
        Assert.Equal(0f, own.Alpha);
        host.RunFrames(16);
        Assert.Equal(1f, own.Alpha);
    }
}
