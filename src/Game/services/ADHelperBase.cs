namespace KTGF;

/// <summary>
/// The exchangeable advert helper behind <see cref="AdComponent"/>. One video serial counter is
/// shared by every helper and only grows.
/// </summary>
public abstract class ADHelperBase
{
    private static int video_SerialId { get => Run.video_SerialId; set => Run.video_SerialId = value; }

    /// <summary>Takes the next video serial id; the first is 1.</summary>
    public static int GetVideoSeralId() => ++video_SerialId;

    public virtual string Alias => "";

    public virtual void Init() { }

    public virtual bool IsVideoReady() => false;

    public virtual void ShowSplash(ADResultCallbacks? callbacks = null, string tag = "") { }

    public virtual int ShowVideo(ADResultCallbacks? callbacks = null, string tag = "") => 0;

    public virtual void ShowBanner(ADBannerPlace place = ADBannerPlace.Bottom, ADResultCallbacks? callbacks = null, string tag = "") { }

    public virtual void HideBanner() { }

    public virtual void ShowInterstitial(ADResultCallbacks? callbacks = null, string tag = "") { }

    public virtual void SetIntervalOfInterstitial(float second) { }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public int video_SerialId;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
