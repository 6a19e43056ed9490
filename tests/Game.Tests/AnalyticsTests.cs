/*
 * Checks that game reports reach the analytics SDK as the right progression events, once each and
 * in order. A test builds an AnalyticsFixture, which puts a KTGameAnalytics component in a fresh
 * world and installs a FakeAnalyticsSdk as the platform service. Running the first frame
 * initialises the providers; a report made after that travels through the service's events to the
 * fake, which writes it down as text. The tests then compare that text, so both the calls and
 * their sequence are checked. The launcher test boots a GameRun instead of using the fixture.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public class AnalyticsTests
{
    [Fact]
    public void ReportsBeforeTheFirstFrameAreDroppedAndAfterItReachTheSdkOnce()
    {
        using var f = new AnalyticsFixture();
        f.Service.LevelStart("world1");
        Assert.Empty(f.Sdk.Calls);

        // Four frames in all, yet the log may hold a single "init": initialisation must not repeat
        // with later frames. The dropped "world1" report must not be replayed either, or a second
        // Start entry would appear. The trailing 0 is the score sent when the caller gives none.
        f.Host.RunFrame();
        f.Host.RunFrames(3);
        f.Service.LevelStart("world1");

        Assert.Equal(new[] { "init", "Start[world1] 0" }, f.Sdk.Calls);
        Assert.Single(f.Service.AnalyticsProviders);
        Assert.NotNull(f.Service.SceneObject.GetComponent<AnalyticsSdkBehaviour>());
    }

    [Theory]
    [InlineData("start", 1, "Start[a] 7")]
    [InlineData("start", 2, "Start[a,b] 7")]
    [InlineData("start", 3, "Start[a,b,c] 7")]
    [InlineData("fail", 1, "Fail[a] 7")]
    [InlineData("fail", 2, "Fail[a,b] 7")]
    [InlineData("fail", 3, "Fail[a,b,c] 7")]
    [InlineData("success", 1, "Complete[a] 7")]
    [InlineData("success", 2, "Complete[a,b] 7")]
    [InlineData("success", 3, "Complete[a,b,c] 7")]
    public void EachReportSendsOneProgressionEventOfItsStatusAndArity(string kind, int parts, string expected)
    {
        using var f = new AnalyticsFixture();
        f.Host.RunFrame();
        // The first frame has already logged "init"; without this the one-entry comparison below
        // would fail.
        f.Sdk.Calls.Clear();
        KTGameAnalytics s = f.Service;
        switch (kind, parts)
        {
            case ("start", 1): s.LevelStart("a", 7); break;
            case ("start", 2): s.LevelStart("a", "b", 7); break;
            case ("start", 3): s.LevelStart("a", "b", "c", 7); break;
            case ("fail", 1): s.LevelFail("a", 7); break;
            case ("fail", 2): s.LevelFail("a", "b", 7); break;
            case ("fail", 3): s.LevelFail("a", "b", "c", 7); break;
            case ("success", 1): s.LevelSuccess("a", 7); break;
            case ("success", 2): s.LevelSuccess("a", "b", 7); break;
            // Takes ("success", 3), the one row of the theory without a case of its own.
            default: s.LevelSuccess("a", "b", "c", 7); break;
        }
        Assert.Equal(new[] { expected }, f.Sdk.Calls);
    }

    [Fact]
    public void ProvidersAreInitialisedAndCalledInListOrder()
    {
        using var f = new AnalyticsFixture();
        var order = new List<string>();
        var extra = new RecordingProvider(order);
        f.Service.AnalyticsProviders.Add(extra);
        // Subscribed before the first frame, so this handler sits ahead of those the providers add
        // while they initialise. Handlers of an event run in subscription order, which is what the
        // expected list relies on.
        f.Service.On_LevelSuccess2 += (a, b, score) => order.Add($"early {a} {b} {score}");
        f.Host.RunFrame();
        f.Sdk.Order = order;

        f.Service.LevelSuccess("w", "l", 120);

        Assert.Equal(new[] { "extra init", "early w l 120", "extra w l 120", "sdk Complete[w,l] 120" }, order);
        Assert.Equal(2, f.Service.AnalyticsProviders.Count);
    }

    [Fact]
    public void TheLauncherInitialisesTheSdkAtStartUp()
    {
        var sdk = new FakeAnalyticsSdk();
        using var run = new GameRun(hostSetup: () => PlatformServices.Analytics = sdk);
        Assert.True(run.Host.RunUntil(() => run.CurrentProcedure == nameof(ProcedureSplash), 60));
        Assert.Equal(new[] { "init" }, sdk.Calls);
    }

    private sealed class RecordingProvider : IGameAnalyticsProvider
    {
        private readonly List<string> _order;

        public RecordingProvider(List<string> order) => _order = order;

        public void Initialize(bool consent)
        {
            // The handler is attached here and not in the constructor, so its place in the event
            // follows the order in which providers are initialised. KTGameAnalytics.Instance must
            // already be set at that point.
            _order.Add("extra init");
            KTGameAnalytics.Instance.On_LevelSuccess2 += (a, b, score) => _order.Add($"extra {a} {b} {score}");
        }
    }
}

internal sealed class FakeAnalyticsSdk : IAnalyticsSdk
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Null until a test shares its own list; progression events then go there too, marked "sdk ",
    /// so they can be ordered against other handlers. "init" goes to Calls alone.
    /// </summary>
    public List<string>? Order;

    public void Initialize() => Calls.Add("init");

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, int score) => Add($"{status}[{progression1}] {score}");

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, string progression2, int score) =>
        Add($"{status}[{progression1},{progression2}] {score}");

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, string progression2, string progression3, int score) =>
        Add($"{status}[{progression1},{progression2},{progression3}] {score}");

    private void Add(string call)
    {
        Calls.Add(call);
        Order?.Add("sdk " + call);
    }
}

internal sealed class AnalyticsFixture : IDisposable
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly KTGameAnalytics Service;
    public readonly FakeAnalyticsSdk Sdk = new();

    /// <summary>
    /// The SDK has to be in place before a frame runs, because the component initialises its
    /// providers on the first frame. World.Current is set before the service is created.
    /// </summary>
    public AnalyticsFixture()
    {
        FrameworkComponents.Reset();
        World = new World(seed: 1);
        World.Current = World;
        PlatformServices.Analytics = Sdk;
        Host = new HeadlessHost(World);
        Service = new SceneObject(World, "GameAnalytics").AddComponent<KTGameAnalytics>();
    }

    public void Dispose()
    {
        World.Current = null;
    }
}
