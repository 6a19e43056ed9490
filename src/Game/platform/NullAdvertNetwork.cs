namespace KTGF;

/// <summary>The network in use when none is installed: nothing is ever ready and every request fails.</summary>
public sealed class NullAdvertNetwork : IAdvertNetwork
{
    public static readonly NullAdvertNetwork Instance = new();

    public string Name => "None";

    public void Initialize() { }

    public bool IsReady(KTADType type) => false;

    public void Show(KTADType type, string placement, ADResultCallbacks? callbacks) =>
        callbacks?.OnFailCallback?.Invoke(new ADResult(-1, "No advert network.", -1, placement ?? ""));

    public void ShowBanner(ADBannerPlace place, string placement, ADResultCallbacks? callbacks) =>
        callbacks?.OnFailCallback?.Invoke(new ADResult(-1, "No advert network.", -1, placement ?? ""));

    public void HideBanner() { }
}
