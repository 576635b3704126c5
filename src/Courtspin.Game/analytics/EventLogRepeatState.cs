namespace Zelkit.Scripts.Log.EventLog;

/// <summary>Whether the same event name may be sent again.</summary>
public enum EventLogRepeatState
{
    /// <summary>At most once per install.</summary>
    Once = 0,
    /// <summary>Every time.</summary>
    Every = 1,
}
