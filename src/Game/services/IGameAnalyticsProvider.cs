namespace KTGF;

/// <summary>One receiver of the game's analytics reports.</summary>
public interface IGameAnalyticsProvider
{
    /// <summary>Starts the provider; it subscribes its handlers to <see cref="KTGameAnalytics"/>.</summary>
    void Initialize(bool consent);
}
