namespace Zelkit.Scripts.Log.EventLog;

/// <summary>Keys of the event logger in the persistent store.</summary>
public static class EventLogPrefsKey
{
    public const string FirstAwakeTime = "EL_AwakeTime";
    public const string AwakeAppCount = "EL_AwakeApp";
    public const string SentLogData = "EL_SentLogs";
}
