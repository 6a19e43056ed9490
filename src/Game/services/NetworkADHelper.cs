using System.Diagnostics;

namespace KTGF;

/// <summary>
/// The helper that talks to the installed advert network (<see cref="PlatformServices.AdvertNetwork"/>).
/// Readiness comes from the network; interstitials closer together than the set interval are not
/// requested and fail with code -2.
/// </summary>
public class NetworkADHelper : DefaultADHelper
{
    /// <summary>The failure code of an interstitial asked for inside the interval.</summary>
    public const int IntervalNotElapsedCode = -2;

    private float _interstitialInterval;
    private double _lastInterstitialAt = double.NegativeInfinity;

    public override string Alias => "Network";

    private static IAdvertNetwork Network => PlatformServices.AdvertNetwork;

    /// <summary>Seconds on a monotonic clock.</summary>
    protected virtual double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public override void Init() => Network.Initialize();

    public override bool IsVideoReady() => Network.IsReady(KTADType.RewardedVideo);

    public override void ShowSplash(ADResultCallbacks? callbacks = null, string tag = "")
    {
        base.ShowSplash(callbacks, tag);
        Network.Show(KTADType.Splash, tag ?? "", callbacks);
    }

    public override int ShowVideo(ADResultCallbacks? callbacks = null, string tag = "")
    {
        base.ShowVideo(callbacks, tag);
        Network.Show(KTADType.RewardedVideo, tag ?? "", callbacks);
        return 0;
    }

    public override void ShowBanner(ADBannerPlace place = ADBannerPlace.Bottom, ADResultCallbacks? callbacks = null, string tag = "")
    {
        base.ShowBanner(place, callbacks, tag);
        Network.ShowBanner(place, tag ?? "", callbacks);
    }

    public override void HideBanner() => Network.HideBanner();

    public override void ShowInterstitial(ADResultCallbacks? callbacks = null, string tag = "")
    {
        base.ShowInterstitial(callbacks, tag);
        double now = Now;
        if (now - _lastInterstitialAt < _interstitialInterval)
        {
            callbacks?.OnFailCallback?.Invoke(new ADResult(IntervalNotElapsedCode, "Interstitial interval not elapsed.", -1, tag ?? ""));
            return;
        }
        _lastInterstitialAt = now;
        Network.Show(KTADType.Interstitial, tag ?? "", callbacks);
    }

    public override void SetIntervalOfInterstitial(float second) => _interstitialInterval = second > 0f ? second : 0f;
}
