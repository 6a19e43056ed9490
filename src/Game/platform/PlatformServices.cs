namespace KTGF;

/// <summary>
/// The outside services the game reaches: the device's Java bridge, the analytics SDK and the
/// advert network. The program installs its implementations at start-up; until then (and in
/// headless runs) each slot holds an inert default, so callers never see null.
/// </summary>
public static class PlatformServices
{
    private static IJavaBridge s_javaBridge = NullJavaBridge.Instance;
    private static IAdvertNetwork s_advertNetwork = NullAdvertNetwork.Instance;
    private static IAnalyticsSdk s_analytics = NullAnalyticsSdk.Instance;
    private static IGameWindow s_window = new NullGameWindow();

    /// <summary>The Java bridge; setting null restores the inert default.</summary>
    public static IJavaBridge JavaBridge
    {
        get => s_javaBridge;
        set => s_javaBridge = value ?? NullJavaBridge.Instance;
    }

    /// <summary>The advert network; setting null restores the inert default.</summary>
    public static IAdvertNetwork AdvertNetwork
    {
        get => s_advertNetwork;
        set => s_advertNetwork = value ?? NullAdvertNetwork.Instance;
    }

    /// <summary>The analytics SDK client; setting null restores the inert default.</summary>
    public static IAnalyticsSdk Analytics
    {
        get => s_analytics;
        set => s_analytics = value ?? NullAnalyticsSdk.Instance;
    }

    /// <summary>The program's window; setting null restores a fresh windowless stand-in.</summary>
    public static IGameWindow Window
    {
        get => s_window;
        set => s_window = value ?? new NullGameWindow();
    }

    /// <summary>Whether vibrations are shown on screen (a platform whose device has no motor, such as the desktop).</summary>
    public static bool ShowVibration { get; set; }

    /// <summary>Puts every slot back to its inert default (tests, restarts).</summary>
    public static void Reset()
    {
        ShowVibration = false;
        s_javaBridge = NullJavaBridge.Instance;
        s_advertNetwork = NullAdvertNetwork.Instance;
        s_analytics = NullAnalyticsSdk.Instance;
        s_window = new NullGameWindow();
    }
}
