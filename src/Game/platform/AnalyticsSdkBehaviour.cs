using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The analytics SDK's behaviour on the service's object: it initialises the installed SDK client
/// (<see cref="PlatformServices.Analytics"/>) once, however often it is asked.
/// </summary>
public sealed class AnalyticsSdkBehaviour : Behaviour
{
    /// <summary>Whether this behaviour has initialised the SDK.</summary>
    public bool Initialized { get; private set; }

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        PlatformServices.Analytics.Initialize();
    }
}
