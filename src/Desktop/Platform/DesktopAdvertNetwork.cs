using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// The advert network on the desktop: there is no network, so nothing is ever ready and every
/// request is answered at once with a "no fill" failure. Nothing is shown and no reward is given.
/// </summary>
public sealed class DesktopAdvertNetwork : IAdvertNetwork
{
    /// <summary>The failure code of every request.</summary>
    public const int NoFillCode = -1;

    public string Name => "Desktop";

    public void Initialize() => Log.Info("Adverts: the desktop has no advert network; every request reports no fill.");

    public bool IsReady(KTADType type) => false;

    public void Show(KTADType type, string placement, ADResultCallbacks? callbacks) => NoFill(type.ToString(), placement, callbacks);

    public void ShowBanner(ADBannerPlace place, string placement, ADResultCallbacks? callbacks) => NoFill($"Banner ({place})", placement, callbacks);

    public void HideBanner() { }

    private static void NoFill(string kind, string placement, ADResultCallbacks? callbacks)
    {
        Log.Info($"Adverts: {kind} request at \"{placement}\": no fill.");
        callbacks?.OnFailCallback?.Invoke(new ADResult(NoFillCode, "No fill", -1, placement ?? ""));
    }
}
