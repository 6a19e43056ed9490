using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The game's analytics service: fans level start, fail and success reports (one to three parts
/// and a score) out to its providers. Placed on a launcher object; before its first frame it adds
/// the SDK provider and initialises every provider.
/// </summary>
public sealed class KTGameAnalytics : SingletonBehaviour<KTGameAnalytics>
{
    public OnLevelStart1? On_LevelStart1;
    public OnLevelStart2? On_LevelStart2;
    public OnLevelStart3? On_LevelStart3;
    public OnLevelFail1? On_LevelFail1;
    public OnLevelFail2? On_LevelFail2;
    public OnLevelFail3? On_LevelFail3;
    public OnLevelSuccess1? On_LevelSuccess1;
    public OnLevelSuccess2? On_LevelSuccess2;
    public OnLevelSuccess3? On_LevelSuccess3;

    /// <summary>The registered providers, initialised in list order.</summary>
    public readonly List<IGameAnalyticsProvider> AnalyticsProviders = new();

    protected override void OnFirstFrame()
    {
        AnalyticsProviders.Add(new GameAnalyticsProvider());
        Init();
    }

    /// <summary>Initialises every provider, in list order.</summary>
    public void Init()
    {
        for (int i = 0; i < AnalyticsProviders.Count; i++) AnalyticsProviders[i].Initialize(true);
    }

    public void LevelStart(string pro1, int score = 0) => On_LevelStart1?.Invoke(pro1, score);
    public void LevelStart(string pro1, string pro2, int score = 0) => On_LevelStart2?.Invoke(pro1, pro2, score);
    public void LevelStart(string pro1, string pro2, string pro3, int score = 0) => On_LevelStart3?.Invoke(pro1, pro2, pro3, score);

    public void LevelFail(string pro1, int score = 0) => On_LevelFail1?.Invoke(pro1, score);
    public void LevelFail(string pro1, string pro2, int score = 0) => On_LevelFail2?.Invoke(pro1, pro2, score);
    public void LevelFail(string pro1, string pro2, string pro3, int score = 0) => On_LevelFail3?.Invoke(pro1, pro2, pro3, score);

    public void LevelSuccess(string pro1, int score = 0) => On_LevelSuccess1?.Invoke(pro1, score);
    public void LevelSuccess(string pro1, string pro2, int score = 0) => On_LevelSuccess2?.Invoke(pro1, pro2, score);
    public void LevelSuccess(string pro1, string pro2, string pro3, int score = 0) => On_LevelSuccess3?.Invoke(pro1, pro2, pro3, score);
}
