/*
 * Checks the advert service: which helper it makes from a name, what it passes to the advert
 * network, which callbacks and events come back, and when sound is muted. Most tests build a
 * fixture with a small framework and a fake network, ask for an advert, then play the network's
 * part by invoking the callbacks the fake has stored. Callbacks run at once, but events wait in a
 * queue, so Dispatch must be called before the fixture's Events list is read. The fixture replaces
 * static framework state and puts it back or clears it when disposed, so each test holds it in a
 * using.
 */
using System.Reflection;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public class AdvertTests
{
    [Theory]
    [InlineData("KTGF.DefaultADHelper", "Default")]
    [InlineData("KTGF.EditorAdHelper", "Editor")]
    [InlineData("KTGF.NetworkADHelper", "Network")]
    [InlineData("", null)]
    [InlineData("KTGF.NoSuchHelper", null)]
    [InlineData("ktgf.editoradhelper", null)]        // names are exact
    [InlineData("KTGF.ADHelperBase", null)]          // abstract, and not a DefaultADHelper
    [InlineData("KTGF.AdComponent", null)]           // one of ours, but no helper
    [InlineData("System.Object", null)]              // outside the game
    [InlineData("KTGF.Tests.ForeignAdHelper", null)] // a helper, but not one of the game's own classes
    public void OnlyTheGamesOwnHelperClassesAreMadeFromAName(string name, string? alias)
    {
        // Opened before the helper is made, so that the error logged during creation is counted.
        using var log = new FrameworkLogCapture();
        DefaultADHelper? helper = AdComponent.CreateHelper(name);
        Assert.Equal(alias, helper?.Alias);
        // A refused name gives null and exactly one error; an accepted one logs no error.
        Assert.Equal(alias is null ? 1 : 0, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void EditorHelperRewardsAtOnceAndReportsRewardThenClose()
    {
        using var f = new AdvertFixture("KTGF.EditorAdHelper");
        var closes = new List<ADResult>();

        Assert.True(f.Ads.PlayVideo(new ADResultCallbacks(closes.Add), "x"));

        // The close callback ran inside PlayVideo itself, before an update, whereas the events
        // below need Dispatch.
        ADResult r = Assert.Single(closes);
        Assert.Equal((0, -1, "x"), (r.Code, r.Tag, r.Scene));
        Assert.Empty(f.Events); // queued until the pool's update
        f.Dispatch();
        Assert.Equal(new[] { "RewardedVideo RewardReceived 0 x Editor", "RewardedVideo Close 0 x Editor" }, f.Events);
        Assert.False(f.AnyGroupMuted);
    }

    [Theory]
    [InlineData("KTGF.NetworkADHelper")] // the network has nothing loaded
    [InlineData("KTGF.Missing")]         // no helper at all
    public void WithoutAReadyVideoPlayVideoFailsWithOneEventAndNoCallback(string helperName)
    {
        using var f = new AdvertFixture(helperName);
        // One flag shared by all four callbacks, as the test only needs to know that none of them
        // ran.
        bool called = false;
        var callbacks = new ADResultCallbacks(_ => called = true, _ => called = true, _ => called = true, _ => called = true);

        Assert.False(f.Ads.PlayVideo(callbacks, "shop"));

        f.Dispatch();
        // With no helper there is no platform name, and the event text ends after the scene.
        // TrimEnd drops the space left over, just as the fixture does when it records.
        string alias = f.Ads.Helper is null ? "" : "Network";
        Assert.Equal(new[] { $"RewardedVideo FailedShow -1 shop {alias}".TrimEnd() }, f.Events);
        // LastTag starts at 0, so -1 can only come from the result carried by the event.
        Assert.Equal(-1, f.LastTag);
        Assert.False(called);
        Assert.False(f.AnyGroupMuted);
        // The refusal happens before the network is asked to show anything.
        Assert.Empty(f.Network.Requests);
    }

    [Theory]
    [InlineData(0, new[] { "RewardedVideo RewardReceived 0 revive Network", "RewardedVideo Close 0 revive Network" })]
    [InlineData(2, new[] { "RewardedVideo Close 2 revive Network" })]
    public void AVideoMutesUntilItClosesAndOnlyCodeZeroRewards(int closeCode, string[] expected)
    {
        using var f = new AdvertFixture("KTGF.NetworkADHelper");
        // The fake starts out not ready, so without this PlayVideo would return false as in the
        // test above.
        f.Network.Ready = true;
        var seen = new List<string>();
        var callbacks = new ADResultCallbacks(
            show: r => seen.Add("show"), fail: r => seen.Add("fail"), close: r => seen.Add($"close {r.Code}"), click: r => seen.Add("click"));

        Assert.True(f.Ads.PlayVideo(callbacks, "revive"));
        Assert.Equal("RewardedVideo revive", Assert.Single(f.Network.Requests));
        Assert.True(f.AllGroupsMuted);
        Assert.True(f.Setting.GetBool("Setting.MusicMuted"));

        // These are the callbacks the helper handed to the network, not the caller's own object:
        // the caller did give a fail callback, yet the one here is null.
        ADResultCallbacks sent = f.Network.LastCallbacks!;
        sent.OnShowCallback!(new ADResult(0, "", 1, "revive"));
        sent.OnClickCallback!(new ADResult(0, "", 1, "revive"));
        Assert.Null(sent.OnFailCallback); // a video failure after the show is not wired
        f.Dispatch();
        Assert.Empty(f.Events); // show and click raise no events
        Assert.True(f.AllGroupsMuted);

        // Closing is what ends the mute and decides the reward. Code 0 gives RewardReceived and
        // then Close, code 2 gives Close alone; the caller's close callback gets the code in both
        // cases.
        sent.OnCloseCallback!(new ADResult(closeCode, "", 1, "revive"));
        f.Dispatch();
        Assert.Equal(new[] { "show", "click", $"close {closeCode}" }, seen);
        Assert.Equal(expected, f.Events);
        Assert.False(f.AnyGroupMuted);
        Assert.False(f.Setting.GetBool("Setting.UISoundMuted"));
    }

    [Fact]
    public void InterstitialStepsLogCallBackAndFireWithoutMuting()
    {
        using var f = new AdvertFixture("KTGF.NetworkADHelper");
        using var log = new FrameworkLogCapture();
        var seen = new List<string>();
        // A single argument sets only the close callback, so seen can hold nothing but closes,
        // while the show and click events are still expected.
        f.Ads.ShowInterstitial(new ADResultCallbacks(r => seen.Add($"close {r.Code}")), "level_end");
        Assert.False(f.AnyGroupMuted);

        // The results built below name no scene, so the "level_end" in the events comes from the
        // ShowInterstitial call.
        ADResultCallbacks sent = f.Network.LastCallbacks!;
        sent.OnShowCallback!(new ADResult(0, "", 5));
        sent.OnClickCallback!(new ADResult(0, "", 5));
        sent.OnCloseCallback!(new ADResult(3, "", 5));
        f.Dispatch();

        Assert.Equal(new[] { "close 3" }, seen);
        Assert.Equal(new[]
        {
            "Interstitial Show 0 level_end Network",
            "Interstitial Clicked 0 level_end Network",
            "Interstitial Close 3 level_end Network",
        }, f.Events);
        foreach (string line in new[] { "ShowInterstitial=====show", "ShowInterstitial=====click", "ShowInterstitial=====close" })
            Assert.Equal(1, log.Count(LogLevel.Debug, line));
    }

    [Fact]
    public void InterstitialsInsideTheIntervalFailWithoutReachingTheNetwork()
    {
        using var f = new AdvertFixture("KTGF.NetworkADHelper");
        // The fixture is here for its fake network; the calls go to this separate helper, whose
        // clock the test sets by hand.
        var helper = new ClockedNetworkHelper();
        helper.SetIntervalOfInterstitial(30f);
        var fails = new List<int>();
        var callbacks = new ADResultCallbacks(null, r => fails.Add(r.Code), null, null);

        helper.ShowInterstitial(callbacks, "a");
        helper.Time = 29.9;
        helper.ShowInterstitial(callbacks, "b");
        helper.Time = 30.0;
        helper.ShowInterstitial(callbacks, "c");

        // The first show at time 0 goes through. At 29.9 less than 30 has passed, so "b" fails; at
        // exactly 30.0 "c" is let through. The refused "b" did not restart the interval, or "c"
        // would have come only 0.1 after it.
        Assert.Equal(new[] { "Interstitial a", "Interstitial c" }, f.Network.Requests);
        Assert.Equal(new[] { NetworkADHelper.IntervalNotElapsedCode }, fails);
    }

    [Fact]
    public void VideoSerialIdsGrowAcrossHelpers()
    {
        World.Current = new World();
        int start = ADHelperBase.GetVideoSeralId();
        new DefaultADHelper().ShowVideo();
        new EditorAdHelper().ShowVideo(); // takes two
        // Reading an id also uses it up. With start = 10, the default helper takes 11, the editor
        // helper 12 and 13, and this call returns 14.
        Assert.Equal(start + 4, ADHelperBase.GetVideoSeralId());
    }

    [Fact]
    public void EventsRecycledByThePoolForgetTheirAdvert()
    {
        var e = new KTADEvent(KTADType.Banner, KTADAction.Show, new ADResult(0, "", 1), "home");
        e.Clear();
        // The enums must go back to Undefined, the result to null and the strings to empty, so a
        // reused event carries nothing over from its last advert.
        Assert.Equal((KTADType.Undefined, KTADAction.Undefined, null, "", ""), (e.KTADType, e.KTADAction, e.ADResult, e.SDKPlatform, e.ADScene));
    }

    [Fact]
    public void TheLauncherCarriesTheNetworkHelper()
    {
        using var run = new GameRun();
        Assert.True(run.Host.RunUntil(() => run.CurrentProcedure == nameof(ProcedureSplash), 60));
        Assert.IsType<NetworkADHelper>(AdComponent.Instance.Helper);
        Assert.False(AdComponent.Instance.IsVideoReady()); // nothing installed: never ready
    }

    private sealed class ClockedNetworkHelper : NetworkADHelper
    {
        /// <summary>
        /// Moves only when a test assigns it, which makes the limits of an interval exact instead
        /// of dependent on real time.
        /// </summary>
        public double Time;
        protected override double Now => Time;
    }
}

/// <summary>A helper from outside the game's assembly; the advert service must refuse it by name.</summary>
public sealed class ForeignAdHelper : DefaultADHelper
{
}

/// <summary>
/// Records requests and never answers them: a test invokes LastCallbacks itself, and so decides
/// when and with which code an advert shows, is clicked or closes.
/// </summary>
internal sealed class FakeAdvertNetwork : IAdvertNetwork
{
    /// <summary>
    /// One answer for all advert types, and false until a test sets it.
    /// </summary>
    public bool Ready;
    public readonly List<string> Requests = new();
    /// <summary>
    /// Holds the latest request's callbacks only; fetch them before asking for another advert. Null
    /// if the caller passed none.
    /// </summary>
    public ADResultCallbacks? LastCallbacks;

    public string Name => "Fake";

    public void Initialize() { }

    public bool IsReady(KTADType type) => Ready;

    public void Show(KTADType type, string placement, ADResultCallbacks? callbacks)
    {
        Requests.Add($"{type} {placement}");
        LastCallbacks = callbacks;
    }

    public void ShowBanner(ADBannerPlace place, string placement, ADResultCallbacks? callbacks)
    {
        Requests.Add($"Banner {place} {placement}");
        LastCallbacks = callbacks;
    }

    public void HideBanner() => Requests.Add("HideBanner");
}

/// <summary>An advert component on its own object, with the event pool, the settings and the three sound groups.</summary>
internal sealed class AdvertFixture : IDisposable
{
    private static readonly string[] s_groups = { "Music", "Sound", "UISound" };
    /// <summary>
    /// A new folder name per fixture keeps settings saved by one test from being found by another.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ktgf-ads-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousDataDir;

    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly EventComponent Event;
    public readonly SettingComponent Setting;
    public readonly SoundComponent Sound;
    public readonly AdComponent Ads;
    public readonly FakeAdvertNetwork Network = new();
    /// <summary>Dispatched events as "type action code scene platform" (copied: the pool recycles them).</summary>
    public readonly List<string> Events = new();
    public int LastTag;

    /// <summary>
    /// Order matters here: clear the static state, redirect the data folder, install the world and
    /// the network, add the components the adverts use, and wake the advert component last.
    /// </summary>
    public AdvertFixture(string helperName)
    {
        // Drops components and loop entries that an earlier test may have left, so that lookups
        // and updates reach this fixture's own.
        FrameworkComponents.Reset();
        FrameworkLoop.Reset();
        _previousDataDir = FrameworkPaths.DataDirectory;
        Directory.CreateDirectory(_dataDir);
        FrameworkPaths.DataDirectory = _dataDir;

        World = new World(seed: 1);
        World.Current = World;
        // In place before the advert component wakes, so its helper can find the fake from the
        // start.
        PlatformServices.AdvertNetwork = Network;
        Host = new HeadlessHost(World);
        var root = new SceneObject(World, "Framework");
        Event = root.AddComponent<EventComponent>();
        Setting = root.AddComponent<SettingComponent>();
        Sound = root.AddComponent<SoundComponent>();
        foreach (string g in s_groups) Sound.AddSoundGroup(g, 1);
        GameEntry.CollectComponents();

        // As the scene loader does: fields first, then the component wakes.
        var obj = new SceneObject(World, "AD");
        // While the object is inactive the added component does not wake, which leaves time to
        // write its helper name.
        obj.SetActive(false);
        Ads = obj.AddComponent<AdComponent>();
        // The field is private and found by its name as text: renaming it in AdComponent still
        // compiles, but GetField then returns null and the fixture's constructor throws.
        typeof(AdComponent).GetField("_helperName", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(Ads, helperName);
        obj.SetActive(true);

        Event.Subscribe(KTADEvent.EventId, (_, e) =>
        {
            var a = (KTADEvent)e;
            // A missing result prints as nothing between two spaces, and an empty platform leaves
            // a trailing space that TrimEnd removes; expected strings must follow the same form.
            Events.Add($"{a.KTADType} {a.KTADAction} {a.ADResult?.Code} {a.ADScene} {a.SDKPlatform}".TrimEnd());
            LastTag = a.ADResult?.Tag ?? 0;
        });
    }

    public bool AllGroupsMuted => s_groups.All(g => Sound.GetSoundGroup(g)!.Mute);

    /// <summary>
    /// Not the opposite of AllGroupsMuted: with one group of three muted, this is true and the
    /// other false. Tests for restored sound therefore assert that this one is false.
    /// </summary>
    public bool AnyGroupMuted => s_groups.Any(g => Sound.GetSoundGroup(g)!.Mute);

    /// <summary>Runs the event pool's update: queued events reach their handlers.</summary>
    public void Dispatch() => FrameworkLoop.Update(0.016f, 0.016f);

    public void Dispose()
    {
        FrameworkComponents.Reset();
        FrameworkLoop.Reset();
        World.Current = null;
        FrameworkPaths.DataDirectory = _previousDataDir;
        // A folder that can't be removed because of an IOException is left behind in the temp
        // directory and does not fail the test.
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
