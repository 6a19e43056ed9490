namespace KTGF;

/// <summary>
/// The outside services the game reaches: the device's Java bridge, the analytics SDK and the
/// advert network. The program installs its implementations at start-up; until then (and in
/// headless runs) each slot holds an inert default, so callers never see null.
/// </summary>
public static class PlatformServices
{
    /// <summary>The Java bridge; setting null restores the inert default.</summary>
    public static IJavaBridge JavaBridge
    {
        get => Run.JavaBridge;
        set => Run.JavaBridge = value ?? NullJavaBridge.Instance;
    }

    /// <summary>The advert network; setting null restores the inert default.</summary>
    public static IAdvertNetwork AdvertNetwork
    {
        get => Run.AdvertNetwork;
        set => Run.AdvertNetwork = value ?? NullAdvertNetwork.Instance;
    }

    /// <summary>The analytics SDK client; setting null restores the inert default.</summary>
    public static IAnalyticsSdk Analytics
    {
        get => Run.Analytics;
        set => Run.Analytics = value ?? NullAnalyticsSdk.Instance;
    }

    /// <summary>The program's window; setting null restores a fresh windowless stand-in.</summary>
    public static IGameWindow Window
    {
        get => Run.Window;
        set => Run.Window = value ?? new NullGameWindow();
    }

    /// <summary>Whether vibrations are shown on screen (a platform whose device has no motor, such as the desktop).</summary>
    public static bool ShowVibration { get => Run.ShowVibration; set => Run.ShowVibration = value; }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public IJavaBridge JavaBridge = NullJavaBridge.Instance;
        public IAdvertNetwork AdvertNetwork = NullAdvertNetwork.Instance;
        public IAnalyticsSdk Analytics = NullAnalyticsSdk.Instance;
        public IGameWindow Window = new NullGameWindow();
        public bool ShowVibration;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
