/*
 * Satisfies the analytics contract with empty methods, so PlatformServices.Analytics can fall back
 * to it when set to null and callers need no null check.
 */
namespace KTGF;

/// <summary>The SDK in use when none is installed: it records nothing.</summary>
public sealed class NullAnalyticsSdk : IAnalyticsSdk
{
    /// <summary>
    /// One shared object is enough, since it holds no state.
    /// </summary>
    public static readonly NullAnalyticsSdk Instance = new();

    public void Initialize() { }

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, int score) { }

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, string progression2, int score) { }

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression1, string progression2, string progression3, int score) { }
}
