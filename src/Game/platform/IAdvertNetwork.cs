namespace KTGF;

/// <summary>
/// An advert network. It answers each request through the request's callbacks with an
/// <see cref="ADResult"/>: show when the advert appears, fail when none can be shown (no fill, not
/// loaded), close when it goes away (for a rewarded video, code 0 when the reward is earned), click.
/// </summary>
public interface IAdvertNetwork
{
    /// <summary>A short name for logs.</summary>
    string Name { get; }

    void Initialize();

    /// <summary>Whether an advert of the kind is loaded and can be shown now.</summary>
    bool IsReady(KTADType type);

    /// <summary>Shows a full-screen advert: splash, rewarded video or interstitial.</summary>
    void Show(KTADType type, string placement, ADResultCallbacks? callbacks);

    void ShowBanner(ADBannerPlace place, string placement, ADResultCallbacks? callbacks);

    void HideBanner();
}
