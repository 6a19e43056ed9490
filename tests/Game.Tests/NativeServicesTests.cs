/*
 * Checks that NativeComponent hands its vibration and toast calls to a plugin class found through
 * a Java bridge, and that it stays quiet when there is none. NativeFixture builds a small world
 * with a headless host and, if asked, installs FakeJavaBridge; the bridge notes the class names it
 * is asked for, and FakeJavaClass notes the calls as text to compare. The class is looked up while
 * a frame runs, so a test must run a frame before it expects a call to arrive. The last test goes
 * through GameRun instead, to cover the component that the real launch creates.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public class NativeServicesTests
{
    [Fact]
    public void CallsReachThePluginClassWithTheirArgumentsUnchanged()
    {
        using var f = new NativeFixture(withPlugin: true);
        f.Native.VibrateNormal();
        Assert.Empty(f.Plugin.Calls); // no handle before the first frame

        f.Host.RunFrame();
        Assert.Equal(new[] { "com.harbek.ktplugins_v1_0.Utils" }, f.Bridge.Asked);
        // Vibrate without a second argument arrives with -1, and VibrateNormal sends the same
        // pattern, so the first two expected entries are equal.
        f.Native.Vibrate(f.Native.normalVibratePat);
        f.Native.VibrateNormal();
        f.Native.Vibrate(new long[] { 100, 200, 300 }, 1);
        f.Native.ShowToast("Not enough gold", 0);

        Assert.Equal(new[]
        {
            "Vibrator([0,30], -1)",
            "Vibrator([0,30], -1)",
            "Vibrator([100,200,300], 1)",
            "ShowToast(Not enough gold, 0)",
        }, f.Plugin.Calls);
    }

    [Fact]
    public void WithoutThePluginTheServicesDoNothingAndSaySoOnce()
    {
        using var f = new NativeFixture(withPlugin: false);
        using var log = new FrameworkLogCapture();
        f.Host.RunFrames(3);
        f.Native.VibrateNormal();
        f.Native.ShowToast("x", 0);
        Assert.Null(f.Native.ktJavaClass);
        // Three frames and two calls still give one log entry naming the class, so a lookup or
        // warning repeated per frame or per call would fail here.
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("com.harbek.ktplugins_v1_0.Utils", StringComparison.Ordinal)));
    }

    [Fact]
    public void GameEntryExposesTheLaunchersComponentWithThePluginInstalled()
    {
        var bridge = new FakeJavaBridge();
        // The bridge goes in through hostSetup because the component looks for its class early in
        // the run.
        using var run = new GameRun(hostSetup: () => PlatformServices.JavaBridge = bridge);
        Assert.True(run.Host.RunUntil(() => run.CurrentProcedure == nameof(ProcedureSplash), 60));
        Assert.NotNull(GameEntry.Native.ktJavaClass);
        GameEntry.Native.VibrateNormal();
        Assert.Equal(new[] { "Vibrator([0,30], -1)" }, bridge.Plugin.Calls);
    }
}

internal sealed class FakeJavaClass : IJavaClass
{
    public readonly List<string> Calls = new();

    public string ClassName => NativeComponent.PluginClassName;

    public void CallStatic(string methodName, long[] longs, int value) => Calls.Add($"{methodName}([{string.Join(",", longs)}], {value})");

    public void CallStatic(string methodName, string text, int value) => Calls.Add($"{methodName}({text}, {value})");
}

internal sealed class FakeJavaBridge : IJavaBridge
{
    public readonly FakeJavaClass Plugin = new();
    public readonly List<string> Asked = new();

    public IJavaClass? FindClass(string className)
    {
        // Noted before the name is compared, so a request for a wrong class shows up in Asked too.
        Asked.Add(className);
        return className == NativeComponent.PluginClassName ? Plugin : null;
    }
}

internal sealed class NativeFixture : IDisposable
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly NativeComponent Native;
    public readonly FakeJavaBridge Bridge = new();
    public FakeJavaClass Plugin => Bridge.Plugin;

    public NativeFixture(bool withPlugin)
    {
        FrameworkComponents.Reset();
        World = new World(seed: 1);
        World.Current = World;
        // Without the plugin the bridge property is left as it stands, and Bridge only serves to
        // keep the fixture's members usable.
        if (withPlugin) PlatformServices.JavaBridge = Bridge;
        Host = new HeadlessHost(World);
        Native = new SceneObject(World, "Native").AddComponent<NativeComponent>();
    }

    public void Dispose()
    {
        FrameworkComponents.Reset();
        World.Current = null;
    }
}
