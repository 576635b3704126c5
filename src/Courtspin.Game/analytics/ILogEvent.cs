using Courtspin.Analytics;

namespace Zelkit.Scripts.Log.EventLog;

/// <summary>An analytics event: its repeat rule, its own filter, its name and parameters.</summary>
public interface ILogEvent
{
    EventLogRepeatState SameLogRepeatState { get; }
    /// <summary>Prefix the name with the day string ("Day0_", "ALL_", …).</summary>
    bool UseDayPrefix { get; }
    /// <summary>The event's own filter (for example only some levels are reported).</summary>
    bool CanSend();
    string GenerateEventName();
    /// <summary>The event's parameters, or null for none.</summary>
    AnalyticsParameter[]? GetParameters();
}
