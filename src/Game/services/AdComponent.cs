using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The advert service: one interface for rewarded videos, interstitials, banners and splash
/// adverts, done by a helper chosen by type name in the scene. Results come back as the caller's
/// callbacks and as <see cref="KTADEvent"/>s on the event pool; a rewarded video mutes the sound
/// groups while it plays.
/// </summary>
public sealed class AdComponent : SingletonBehaviour<AdComponent>
{
    private static readonly string[] s_soundGroups = { "Music", "Sound", "UISound" };

    /// <summary>The full type name of the helper: one of the game's own classes deriving from <see cref="DefaultADHelper"/>.</summary>
    private string _helperName = "";
    private DefaultADHelper? _helper;

    /// <summary>The helper in use; null when the configured name does not name a helper.</summary>
    public DefaultADHelper? Helper => _helper;

    protected override void OnCreate()
    {
        base.OnCreate();
        _helper = CreateHelper(_helperName);
    }

    /// <summary>
    /// Makes the helper a name stands for. Only non-abstract classes of the game's own assembly that
    /// derive from <see cref="DefaultADHelper"/> and have a public parameterless constructor qualify;
    /// anything else is logged and gives null.
    /// </summary>
    public static DefaultADHelper? CreateHelper(string? helperName)
    {
        if (string.IsNullOrWhiteSpace(helperName))
        {
            Log.Error("Advert helper type name is empty.");
            return null;
        }
        Type? type = typeof(DefaultADHelper).Assembly.GetType(helperName, throwOnError: false, ignoreCase: false);
        if (type is null)
        {
            Log.Error($"Can not find advert helper type '{helperName}'.");
            return null;
        }
        if (type.IsAbstract || !typeof(DefaultADHelper).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Log.Error($"Type '{helperName}' is not an advert helper.");
            return null;
        }
        return (DefaultADHelper)Activator.CreateInstance(type)!;
    }

    public void Init() => _helper?.Init();

    public bool IsVideoReady() => _helper?.IsVideoReady() ?? false;

    public void SetIntervalOfInterstitial(float second) => _helper?.SetIntervalOfInterstitial(second);

    public void ShowBanner(ADBannerPlace place = ADBannerPlace.Bottom, ADResultCallbacks? callbacks = null, string scene = "") =>
        _helper?.ShowBanner(place, callbacks, scene ?? "");

    public void ShowSplash(ADResultCallbacks? callbacks = null, string scene = "") => _helper?.ShowSplash(callbacks, scene ?? "");

    /// <summary>
    /// Plays a rewarded video. False (and one FailedShow event) when none is ready; otherwise the
    /// sound is muted until the helper reports the close.
    /// </summary>
    public bool PlayVideo(ADResultCallbacks? callbacks = null, string scene = "")
    {
        scene ??= "";
        if (_helper is null || !_helper.IsVideoReady())
        {
            Fire(new KTADEvent(KTADType.RewardedVideo, KTADAction.FailedShow, new ADResult(-1, "", -1), scene));
            return false;
        }
        MuteSound(true);
        var wrapped = new ADResultCallbacks(
            show: r => callbacks?.OnShowCallback?.Invoke(r),
            close: r =>
            {
                MuteSound(false);
                callbacks?.OnCloseCallback?.Invoke(r);
                if (r.Code == 0) Fire(new KTADEvent(KTADType.RewardedVideo, KTADAction.RewardReceived, r, scene));
                Fire(new KTADEvent(KTADType.RewardedVideo, KTADAction.Close, r, scene));
            },
            click: r => callbacks?.OnClickCallback?.Invoke(r));
        _helper.ShowVideo(wrapped, scene);
        return true;
    }

    /// <summary>Shows an interstitial; its show, close and click reach the caller and the event pool. The sound stays on.</summary>
    public void ShowInterstitial(ADResultCallbacks? callbacks = null, string scene = "")
    {
        if (_helper is null) return;
        scene ??= "";
        var wrapped = new ADResultCallbacks(
            show: r =>
            {
                Log.Debug("ShowInterstitial=====show");
                callbacks?.OnShowCallback?.Invoke(r);
                Fire(new KTADEvent(KTADType.Interstitial, KTADAction.Show, r, scene));
            },
            close: r =>
            {
                Log.Debug("ShowInterstitial=====close");
                callbacks?.OnCloseCallback?.Invoke(r);
                Fire(new KTADEvent(KTADType.Interstitial, KTADAction.Close, r, scene));
            },
            click: r =>
            {
                Log.Debug("ShowInterstitial=====click");
                callbacks?.OnClickCallback?.Invoke(r);
                Fire(new KTADEvent(KTADType.Interstitial, KTADAction.Clicked, r, scene));
            });
        _helper.ShowInterstitial(wrapped, scene);
    }

    /// <summary>Mutes or unmutes the "Music", "Sound" and "UISound" groups, recording each in the settings.</summary>
    public void MuteSound(bool mute)
    {
        SoundComponent? sound = FrameworkComponents.Get<SoundComponent>();
        if (sound is null) return;
        foreach (string group in s_soundGroups) sound.Mute(group, mute);
    }

    private void Fire(KTADEvent e)
    {
        EventComponent? events = FrameworkComponents.Get<EventComponent>();
        if (events is null)
        {
            Log.Warning($"No event pool for advert event {e.KTADType} {e.KTADAction}.");
            return;
        }
        events.Fire(this, e);
    }
}
