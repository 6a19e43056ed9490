namespace KTGF.Desktop;

/// <summary>Installs the desktop's stand-ins for the phone's outside services.</summary>
internal static class DesktopPlatform
{
    /// <summary>The toasts the window shows (kept here so the UI pass can draw them).</summary>
    public static DesktopToasts Toasts { get; } = new();

    /// <summary>Puts the desktop device plug-in, analytics file and advert stand-in in place. Call after the data folder is known.</summary>
    public static void Install()
    {
        PlatformServices.JavaBridge = new DesktopJavaBridge(Toasts);
        PlatformServices.Analytics = new DesktopAnalytics();
        PlatformServices.AdvertNetwork = new DesktopAdvertNetwork();
        // A desktop has no vibration motor: the picture answers instead (camera shake, HUD pulse).
        // The drawing library's gamepad rumble is not available on its desktop backend, so no pad rumbles.
        PlatformServices.ShowVibration = true;
    }
}
