/*
 * Exercises the desktop service classes in-process, without a window or the game running.
 * Analytics is checked through the file it leaves behind, adverts through the callbacks they fire,
 * and toasts through the text current at a given time. The toast test supplies its own clock, so
 * it moves time by setting a variable and never waits.
 */
using System.Text.Json;
using KTGF.Desktop;
using Xunit;

namespace KTGF.Tests;

/// <summary>The desktop's stand-ins for the phone's services: analytics file, advert network, device plug-in and toasts.</summary>
public class DesktopPlatformTests
{
    [Fact]
    public void AnalyticsAppendOneJsonLinePerEventAfterInitialising()
    {
        // TempDir makes only the outer folder; "sub" does not exist yet, so the analytics class
        // has to create it before writing.
        string path = Path.Combine(DesktopProcess.TempDir("analytics"), "sub", DesktopAnalytics.FileName);
        var sdk = new DesktopAnalytics(path);
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Start, "early", 1); // before Initialize: dropped
        sdk.Initialize();
        sdk.Initialize();
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Start, "w1", 0);
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Complete, "w1", "l\"2", 120);
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Fail, "a", "b", "c", -3);
        new DesktopAnalytics(path).Initialize(); // a later run appends

        string[] lines = File.ReadAllLines(path);
        // Two initialize lines and three progression lines: the early event and the repeated
        // Initialize add none.
        Assert.Equal(5, lines.Length);
        // Parsing each line by itself proves that it is complete JSON and that the quote in l"2
        // was escaped when written.
        JsonElement[] e = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "initialize", "progression", "progression", "progression", "initialize" },
            e.Select(x => x.GetProperty("event").GetString()));
        Assert.Equal(("complete", "w1|l\"2", 120),
            (e[2].GetProperty("status").GetString(), string.Join("|", e[2].GetProperty("progression").EnumerateArray().Select(p => p.GetString())),
             e[2].GetProperty("score").GetInt32()));
        Assert.Equal(3, e[3].GetProperty("progression").GetArrayLength());
        Assert.Equal("fail", e[3].GetProperty("status").GetString());
        Assert.Equal(e[0].GetProperty("session").GetString(), e[3].GetProperty("session").GetString());
        // The session id stays the same within one instance and differs for the next one, which
        // keeps runs apart in a shared file.
        Assert.NotEqual(e[0].GetProperty("session").GetString(), e[4].GetProperty("session").GetString());
    }

    [Fact]
    public void AdvertsAreNeverReadyAndEveryRequestFailsWithNoFill()
    {
        var network = new DesktopAdvertNetwork();
        var results = new List<string>();
        var callbacks = new ADResultCallbacks(r => results.Add("show"), r => results.Add($"fail {r.Code} {r.Msg} {r.Scene}"),
            r => results.Add("close"), r => results.Add("click"));

        Assert.False(network.IsReady(KTADType.RewardedVideo));
        network.Show(KTADType.RewardedVideo, "revive", callbacks);
        network.ShowBanner(ADBannerPlace.Top, "home", callbacks);

        // One failure per request, in call order and carrying the scene it was asked for; a show,
        // close or click callback would add an entry and break the match.
        Assert.Equal(new[] { "fail -1 No fill revive", "fail -1 No fill home" }, results);
    }

    [Fact]
    public void ToastsShowForTheirLengthAndANewOneReplacesTheOld()
    {
        // The toasts read this variable through the lambda, so each assignment below moves their
        // time.
        double now = 0;
        var toasts = new DesktopToasts(() => now);
        var plugin = new DesktopDevicePlugin(toasts);
        plugin.CallStatic("ShowToast", "Not enough gold", 0);
        now = 1.9;
        Assert.Equal("Not enough gold", toasts.Current);
        // Length 0 lasts 2 seconds and the end is exclusive: still shown at 1.9, gone at exactly
        // 2.0.
        now = 2.0;
        Assert.Null(toasts.Current);

        plugin.CallStatic("ShowToast", "first", 1);
        now = 3.0;
        plugin.CallStatic("ShowToast", "second", 1);
        // Length 1 lasts 3.5 seconds. "first", shown at 2.0, would have run until 5.5; "second"
        // counts from its own start at 3.0 and so ends at 6.5.
        now = 6.4;
        Assert.Equal("second", toasts.Current);
        now = 6.5;
        Assert.Null(toasts.Current);

        plugin.CallStatic("Vibrator", "not a toast", 0); // wrong method for the shape: refused
        Assert.Null(toasts.Current);
    }
}
