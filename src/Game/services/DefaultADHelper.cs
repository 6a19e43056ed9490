/*
 * Serves as the base that AdComponent.CreateHelper requires of a helper. Its Show methods only
 * store the latest callbacks, so a second request of the same kind replaces the first.
 */
namespace KTGF;

/// <summary>An inert helper: always reports a video as ready, keeps each request's callbacks and never calls them.</summary>
public class DefaultADHelper : ADHelperBase
{
    protected ADResultCallbacks? _videoCallbacks;
    protected ADResultCallbacks? _bannerCallbacks;
    protected ADResultCallbacks? _interstitialCallbacks;
    protected ADResultCallbacks? _splashCallbacks;
    protected string _currentRewardVideoTag = "";
    protected string _currentInterstitialTag = "";

    public override string Alias => "Default";

    public override void Init() { }

    /// <summary>
    /// True lets AdComponent.PlayVideo go on to mute the sound and call ShowVideo. The unmute sits
    /// in the close callback, so a subclass that plays videos must invoke it, as EditorAdHelper
    /// does.
    /// </summary>
    public override bool IsVideoReady() => true;

    public override void ShowSplash(ADResultCallbacks? callbacks = null, string tag = "") => _splashCallbacks = callbacks;

    public override int ShowVideo(ADResultCallbacks? callbacks = null, string tag = "")
    {
        // Advances the counter shared by the helpers; the id is not returned, the result being 0.
        GetVideoSeralId();
        _videoCallbacks = callbacks;
        _currentRewardVideoTag = tag ?? "";
        return 0;
    }

    public override void ShowBanner(ADBannerPlace place = ADBannerPlace.Bottom, ADResultCallbacks? callbacks = null, string tag = "") =>
        _bannerCallbacks = callbacks;

    public override void HideBanner() { }

    public override void ShowInterstitial(ADResultCallbacks? callbacks = null, string tag = "")
    {
        _currentInterstitialTag = tag ?? "";
        _interstitialCallbacks = callbacks;
    }

    public override void SetIntervalOfInterstitial(float second) { }
}
