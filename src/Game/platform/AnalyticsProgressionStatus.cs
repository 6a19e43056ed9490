namespace KTGF;

/// <summary>The status of a progression report.</summary>
public enum AnalyticsProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
