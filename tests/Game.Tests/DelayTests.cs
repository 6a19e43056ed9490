/*
 * Tests delayed callbacks run by IEnumeratorHelper, which come in two forms: one returns a Routine
 * that can be stopped, the other takes a state object and returns no handle. A test makes a host
 * with a coarse fixed step, starts delays and counts frames until they fire. The two forms are
 * expected to agree on the frame, and time scale stretches or shortens both.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class DelayTests
{
    /// <summary>
    /// A step of 0.1 s keeps the sums short: a delay of 1 s takes about ten frames at normal speed.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        return new HeadlessHost(new World(seed: 1), 0.1f);
    }

    [Fact]
    public void DelayCallbackFiresOnceAfterItsScaledTimeAndOutlivesTheCaller()
    {
        HeadlessHost host = NewHost();
        // Each frame now adds 0.05 s, so 1 s needs twenty frames.
        host.World.Time.TimeScale = 0.5f;
        var caller = new SceneObject(host.World, "caller");
        int calls = 0;
        IEnumeratorHelper.Instance.DelayCallback(1f, () => calls++);
        host.World.Destroy(caller);

        host.RunFrames(19); // 0.95 s of scaled time
        Assert.Equal(0, calls);
        // Two frames and not one, so that rounding in the summed time cannot decide the result.
        host.RunFrames(2);
        Assert.Equal(1, calls);
        host.RunFrames(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void StopBeforeExpiryMeansTheCallbackNeverRuns()
    {
        HeadlessHost host = NewHost();
        int calls = 0;
        Routine handle = IEnumeratorHelper.Instance.DelayCallback(1f, () => calls++);
        Routine other = IEnumeratorHelper.Instance.DelayCallback(1f, () => calls += 10);

        host.RunFrames(5);
        IEnumeratorHelper.Instance.Stop(handle);
        host.RunFrames(30);

        // The additions differ, so the total names the culprit: 1 or 11 would mean the stopped
        // callback ran, 0 that the other was stopped with it.
        Assert.Equal(10, calls);
        Assert.True(handle.IsDone && other.IsDone);
    }

    [Theory]
    // delay, time scale: a zero delay still waits for the next frame; 0.3 s lands between frames
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2.5f, 2f)]
    public void HandleLessDelayRunsOnTheFrameAStartedDelayWould(float delay, float timeScale)
    {
        HeadlessHost host = NewHost();
        host.World.Time.TimeScale = timeScale;
        host.RunFrames(3);
        IEnumeratorHelper helper = IEnumeratorHelper.Instance;
        int routineFrame = -1, plainFrame = -1;
        object? passed = null;
        var state = new object();
        helper.DelayCallback(delay, () => routineFrame = host.FramesRun);
        helper.DelayCallback(delay, s => { plainFrame = host.FramesRun; passed = s; }, state);

        // Enough for the slowest row: 1 s at half speed takes about twenty frames.
        host.RunFrames(60);

        Assert.True(routineFrame >= 3);   // FramesRun counts finished frames: 3 is the first frame after the start
        Assert.Equal(routineFrame, plainFrame);
        Assert.Same(state, passed);
        Assert.Equal(0, helper.PendingDelays);
    }

    [Fact]
    public void HandleLessDelayStartedFromACallbackWaitsItsOwnTimeAndDeactivationDropsWaitingOnes()
    {
        HeadlessHost host = NewHost();
        IEnumeratorHelper helper = IEnumeratorHelper.Instance;
        var fired = new List<(string Name, int Frame)>();
        helper.DelayCallback(0.2f, _ =>
        {
            fired.Add(("first", host.FramesRun));
            // Started while the helper is working through its due delays. With zero delay it must
            // still wait for the next frame and not run in the same pass.
            helper.DelayCallback(0f, _ => fired.Add(("chained", host.FramesRun)), helper);
        }, helper);

        host.RunFrames(10);
        Assert.Equal(2, fired.Count);
        Assert.Equal("chained", fired[1].Name);
        Assert.Equal(fired[0].Frame + 1, fired[1].Frame);

        helper.DelayCallback(0.5f, _ => fired.Add(("dropped", host.FramesRun)), helper);
        // Waiting delays are lost when the helper is switched off, and switching it on again does
        // not bring them back; twenty frames would be ample for 0.5 s.
        helper.SceneObject.SetActive(false);
        helper.SceneObject.SetActive(true);
        host.RunFrames(20);
        Assert.Equal(2, fired.Count);
    }
}
