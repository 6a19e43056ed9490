namespace KTGF;

/// <summary>The analytics SDK client: initialised once, then progression events in one to three parts with a score.</summary>
public interface IAnalyticsSdk
{
    void Initialize();

    void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, int score);

    void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, string progression2, int score);

    void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, string progression2, string progression3, int score);
}
