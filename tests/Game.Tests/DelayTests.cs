using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class DelayTests
{
    private static HeadlessHost NewHost()
    {
        IEnumeratorHelper.ResetInstance();
        return new HeadlessHost(new World(seed: 1), 0.1f);
    }

    [Fact]
    public void DelayCallbackFiresOnceAfterItsScaledTimeAndOutlivesTheCaller()
    {
        HeadlessHost host = NewHost();
        host.World.Time.TimeScale = 0.5f;
        var caller = new SceneObject(host.World, "caller");
        int calls = 0;
        IEnumeratorHelper.Instance.DelayCallback(1f, () => calls++);
        host.World.Destroy(caller);

        host.RunFrames(19); // 0.95 s of scaled time
        Assert.Equal(0, calls);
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

        Assert.Equal(10, calls);
        Assert.True(handle.IsDone && other.IsDone);
    }
}
