/*
 * Connects the level events of KTGameAnalytics to the analytics SDK. Initialize must run first,
 * since it starts the SDK and attaches the handlers; after that, each raised event reaches its
 * handler, which adds a fixed status and passes the names and score on unchanged. The digit in a
 * handler's name is the number of progression names it takes.
 */
namespace KTGF;

/// <summary>Forwards the game's reports to the analytics SDK as progression events.</summary>
public sealed class GameAnalyticsProvider : IGameAnalyticsProvider
{
    /// <summary>
    /// Puts the SDK's behaviour on the service's object, initialises the SDK and subscribes the nine
    /// handlers. The consent flag is accepted and not used.
    /// </summary>
    public void Initialize(bool consent)
    {
        KTGameAnalytics service = KTGameAnalytics.Instance;
        // Reuses a behaviour already on the object, so one is added only when the lookup gives
        // null.
        AnalyticsSdkBehaviour sdk = service.SceneObject.GetComponent<AnalyticsSdkBehaviour>()
            ?? service.SceneObject.AddComponent<AnalyticsSdkBehaviour>();
        sdk.Initialize();

        // Subscribing comes after the SDK's initialisation, so no report arrives through these
        // handlers before it. Call this once per provider: += does not check for a handler already
        // attached, so a second call would forward each report twice.
        service.On_LevelStart1 += OnLevelStart1;
        service.On_LevelStart2 += OnLevelStart2;
        service.On_LevelStart3 += OnLevelStart3;
        service.On_LevelFail1 += OnLevelFail1;
        service.On_LevelFail2 += OnLevelFail2;
        service.On_LevelFail3 += OnLevelFail3;
        service.On_LevelSuccess1 += OnLevelSuccess1;
        service.On_LevelSuccess2 += OnLevelSuccess2;
        service.On_LevelSuccess3 += OnLevelSuccess3;
    }

    /// <summary>
    /// Looked up on each report rather than cached, so a handler uses whatever
    /// PlatformServices.Analytics holds at that moment.
    /// </summary>
    private static IAnalyticsSdk Sdk => PlatformServices.Analytics;

    public void OnLevelStart1(string pro1, int score) => Sdk.AddProgressionEvent(AnalyticsProgressionStatus.Start, pro1, score);
    public void OnLevelStart2(string pro1, string pro2, int score) => Sdk.AddProgressionEvent(AnalyticsProgressionStatus.Start, pro1, pro2, score);
    public void OnLevelStart3(string pro1, string pro2, string pro3, int score) => Sdk.AddProgressionEvent(AnalyticsProgressionStatus.Start, pro1, pro2, pro3, score);

    public void OnLevelFail1(string pro1, int score) => Sdk.AddProgressionEvent(AnalyticsProgressionStatus.Fail, pro1, score);
    public void OnLevelFail2(string pro1, string pro2, int score) => Sdk.AddProgressionEvent(AnalyticsProgressionStatus.Fail, pro1, pro2, score);
    public void OnLevelFail3(string pro1, string pro2, string pro3, int score) => Sdk.AddProgressionEvent(AnalyticsProgressionStatus.Fail, pro1, pro2, pro3, score);

    /// <summary>
    /// Success is reported under the SDK's Complete status: OnLevelSuccess2("a", "b", 50) sends
    /// Complete, "a", "b", 50.
    /// </summary>
    public void OnLevelSuccess1(string pro1, int score) => Sdk.AddProgressionEvent(AnalyticsProgressionStatus.Complete, pro1, score);
    public void OnLevelSuccess2(string pro1, string pro2, int score) => Sdk.AddProgressionEvent(AnalyticsProgressionStatus.Complete, pro1, pro2, score);
    public void OnLevelSuccess3(string pro1, string pro2, string pro3, int score) => Sdk.AddProgressionEvent(AnalyticsProgressionStatus.Complete, pro1, pro2, pro3, score);
}
