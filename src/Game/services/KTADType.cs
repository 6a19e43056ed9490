/*
 * Keys advert network requests and KTADEvent reports by advert kind.
 */
namespace KTGF;

/// <summary>Advert kinds.</summary>
public enum KTADType
{
    /// <summary>
    /// KTADEvent.Clear resets its type to this.
    /// </summary>
    Undefined = 0,
    Video = 1,
    RewardedVideo = 2,
    Playable = 3,
    Interstitial = 4,
    OfferWall = 5,
    Banner = 6,
    Splash = 7,
}
