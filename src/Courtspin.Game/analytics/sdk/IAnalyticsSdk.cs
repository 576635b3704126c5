namespace Courtspin.Analytics;

/// <summary>
/// The analytics service as the game sees it. Calls come from the frame loop; the dependency
/// check answers on the frame loop as well (at the start of a later frame).
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and where it can, repairs) what the service needs; the answer arrives on the frame loop.</summary>
    void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onResult);
    /// <summary>Events are only recorded while collection is on (it is on until switched off).</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string? value);
    void SetUserId(string? userId);
    /// <summary>A gap between events longer than this starts a new analytics session.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);
    void LogEvent(string name);
    void LogEvent(string name, AnalyticsParameter[] parameters);
}
