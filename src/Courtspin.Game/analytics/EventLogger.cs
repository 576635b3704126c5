using System.Globalization;
using System.Text;
using System.Text.Json;
using Courtspin.Analytics;
using Courtspin.Engine;
using Zelkit.Behaviour;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Zelkit.Scripts.Log.EventLog;

/// <summary>
/// Decides whether an event is sent and under which name: only on the play days the caller
/// names, with the day prefix, and — for one-time events — only if that exact name was never
/// sent on this install. Every send rewrites the list of sent names and flushes the store.
/// </summary>
public sealed class EventLogger
{
    private readonly PlayDayReader _playDayReader;
    private readonly string? _dayPrefix;
    private readonly string? _daySuffix;
    private readonly SentLogData _sentLogData;
    private readonly IKeyValueStore _store;

    /// <summary>A logger over the running host's store and device clock (the game uses prefix null, suffix "_").</summary>
    public EventLogger(string? dayPrefix, string? daySuffix)
        : this(dayPrefix, daySuffix, GameHost.Current ?? throw new InvalidOperationException("No game host runs on this thread.")) { }

    public EventLogger(string? dayPrefix, string? daySuffix, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _store = host.Store;
        _dayPrefix = dayPrefix;
        _daySuffix = daySuffix;
        _playDayReader = new PlayDayReader(_store, DeviceClock.For(host));
        _sentLogData = LoadSentLogs(_store);
    }

    public int PlayDayCount => _playDayReader.PlayDayCount;

    /// <summary>The names sent so far on this install, in the order first sent.</summary>
    public IReadOnlyList<string> SentLogs => _sentLogData._sentLogs;

    /// <summary>Sends one event object if its filter, the day and the repeat rule allow it.</summary>
    public void SendLog(SendDay sendDay, ILogEvent logEvent)
    {
        ArgumentNullException.ThrowIfNull(logEvent);
        if (!logEvent.CanSend()) return;
        if (!CanSendLogTiming(sendDay)) return;
        string name = logEvent.GenerateEventName();
        if (logEvent.UseDayPrefix) name = GetDayString(sendDay) + name;
        SendLogToAnalytics(name, logEvent.GetParameters(), logEvent.SameLogRepeatState);
    }

    /// <summary>Sends a ready name and parameters under the day and repeat rules.</summary>
    public void SendLog(SendDay sendDay, string eventName, AnalyticsParameter[]? parameters, bool useDayPrefix, EventLogRepeatState repeatState)
    {
        if (!CanSendLogTiming(sendDay)) return;
        string name = useDayPrefix ? GetDayString(sendDay) + eventName : eventName;
        SendLogToAnalytics(name, parameters, repeatState);
    }

    private void SendLogToAnalytics(string eventName, AnalyticsParameter[]? parameters, EventLogRepeatState repeatState)
    {
        if (repeatState == EventLogRepeatState.Once && _sentLogData.Contains(eventName)) return;
        if (parameters == null || parameters.Length == 0) AnalyticsManager.SendLogEvent(eventName, null);
        // One parameter or more: the event's own array goes as it is, where the one-parameter call would wrap it anew.
        else AnalyticsManager.SendLogEvents(eventName, parameters);
        // Recorded even for repeatable events and for names the manager refused.
        _sentLogData.Add(eventName);
        _store.SetString(EventLogPrefsKey.SentLogData, _sentLogData.ToJson());
        _store.Flush();
    }

    private bool CanSendLogTiming(SendDay sendDay)
    {
        int day = _playDayReader.PlayDayCount;
        return sendDay switch
        {
            SendDay.Day0 => day == 0,
            SendDay.Day1To7 => day >= 1 && day <= 7,
            SendDay.Always => true,
            _ => throw new ArgumentOutOfRangeException(nameof(sendDay), sendDay, "unknown send day"),
        };
    }

    private string GetDayString(SendDay sendDay)
    {
        string day = sendDay switch
        {
            SendDay.Day0 or SendDay.Day1To7 => string.Format(CultureInfo.InvariantCulture, "Day{0}", _playDayReader.PlayDayCount),
            SendDay.Always => "ALL",
            _ => throw new ArgumentException("unknown send day " + sendDay, nameof(sendDay)),
        };
        return (_dayPrefix ?? "") + day + (_daySuffix ?? "");
    }

    // A damaged list must not keep the game from starting: it is replaced by an empty one (so
    // one-time events may be sent once more) and the damage is logged.
    private static SentLogData LoadSentLogs(IKeyValueStore store)
    {
        string text = store.GetString(EventLogPrefsKey.SentLogData, "");
        if (string.IsNullOrEmpty(text)) return new SentLogData();
        try
        {
            return SentLogData.FromJson(text);
        }
        catch (JsonException e)
        {
            DebugLog.LogRecovered("EventLogger: the list of sent events under " + EventLogPrefsKey.SentLogData + " is damaged (" + e.Message + "); starting with an empty list.");
            return new SentLogData();
        }
    }
}
