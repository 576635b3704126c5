using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Courtspin.Analytics;
using Courtspin.Engine;
using Zelkit.Behaviour;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Zelkit.Scripts.Log.EventLog
{
    /// <summary>The play days on which an event may be sent.</summary>
    public enum SendDay
    {
        /// <summary>Play day 0 only (the day of the first launch).</summary>
        Day0 = 0,
        /// <summary>Play days 1 to 7.</summary>
        Day1To7 = 1,
        /// <summary>Every day.</summary>
        Always = 2,
    }

    /// <summary>Whether the same event name may be sent again.</summary>
    public enum EventLogRepeatState
    {
        /// <summary>At most once per install.</summary>
        Once = 0,
        /// <summary>Every time.</summary>
        Every = 1,
    }

    /// <summary>Keys of the event logger in the persistent store.</summary>
    public static class EventLogPrefsKey
    {
        public const string FirstAwakeTime = "EL_AwakeTime";
        public const string AwakeAppCount = "EL_AwakeApp";
        public const string SentLogData = "EL_SentLogs";
    }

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

    /// <summary>
    /// The player's play day: whole calendar days from the first launch to today, both in device
    /// local time. The first reader ever made writes the first-launch time; the value is fixed when
    /// the reader is made.
    /// </summary>
    public sealed class PlayDayReader
    {
        // DateTime's binary form: the top bit marks a local time, the low 62 bits hold the ticks in UTC.
        private const long LOCAL_MASK = unchecked((long)0x8000000000000000);
        private const long TICKS_MASK = 0x3FFFFFFFFFFFFFFF;

        /// <summary>Reads (or on a fresh install writes) the first-launch time in the running host's store.</summary>
        public PlayDayReader()
            : this(GameHost.Current?.Store ?? throw new InvalidOperationException("No game host runs on this thread."), DeviceClock.Current) { }

        public PlayDayReader(IKeyValueStore store, IDeviceClock clock)
        {
            ArgumentNullException.ThrowIfNull(store);
            ArgumentNullException.ThrowIfNull(clock);
            string text = store.GetString(EventLogPrefsKey.FirstAwakeTime, "");
            if (TryDays(text, clock, out int days))
            {
                PlayDayCount = days;
                return;
            }
            if (!string.IsNullOrEmpty(text))
                DebugLog.LogError("EventLogger: the first launch time \"" + text + "\" under " + EventLogPrefsKey.FirstAwakeTime + " is not readable; play days count from today.");
            store.SetString(EventLogPrefsKey.FirstAwakeTime, ToBinaryText(clock));
            PlayDayCount = 0;
        }

        public int PlayDayCount { get; }

        /// <summary>The play day without writing anything: 0 before the first launch time was stored.</summary>
        public static int Peek(IKeyValueStore store, IDeviceClock clock)
            => TryDays(store.GetString(EventLogPrefsKey.FirstAwakeTime, ""), clock, out int days) ? days : 0;

        /// <summary>Now as local date-time in binary text form (the device's own time zone, not the machine's).</summary>
        public static string ToBinaryText(IDeviceClock clock)
            => ((clock.UtcNow.Ticks & TICKS_MASK) | LOCAL_MASK).ToString(CultureInfo.InvariantCulture);

        /// <summary>The local date-time of a binary text, in the device's current time zone.</summary>
        public static bool TryParseBinaryText(string text, IDeviceClock clock, out DateTime local)
        {
            local = default;
            if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)) return false;
            long utcTicks = value & TICKS_MASK;
            long ticks = utcTicks + UtcOffset(clock).Ticks;
            if (utcTicks > DateTime.MaxValue.Ticks || ticks < 0 || ticks > DateTime.MaxValue.Ticks) return false;
            local = new DateTime(ticks, DateTimeKind.Local);
            return true;
        }

        private static bool TryDays(string text, IDeviceClock clock, out int days)
        {
            days = 0;
            if (!TryParseBinaryText(text, clock, out var first)) return false;
            days = (int)(clock.Now.Date - first.Date).TotalDays;
            return true;
        }

        private static TimeSpan UtcOffset(IDeviceClock clock)
            => TimeSpan.FromMinutes(Math.Round((clock.Now - clock.UtcNow).TotalMinutes));
    }

    /// <summary>The names of the events already sent, each once, in the order first sent.</summary>
    [Serializable]
    public sealed class SentLogData
    {
        public List<string> _sentLogs = new();
        [NonSerialized] private HashSet<string>? _index;

        public bool Contains(string eventName) => Index.Contains(eventName);

        /// <summary>Adds the name unless it is there already.</summary>
        public void Add(string eventName)
        {
            if (Index.Add(eventName)) _sentLogs.Add(eventName);
        }

        private HashSet<string> Index => _index ??= new HashSet<string>(_sentLogs, StringComparer.Ordinal);

        // The stored form of the list as it was last written, kept while the list is unchanged: a send
        // of an event already listed writes the same text again and builds nothing.
        [NonSerialized] private string? _json;
        [NonSerialized] private int _jsonCount = -1;
        [NonSerialized] private string? _jsonLast;

        /// <summary>The stored form: {"_sentLogs":[…]}.</summary>
        public string ToJson()
        {
            string? last = _sentLogs.Count > 0 ? _sentLogs[^1] : null;
            if (_json != null && _jsonCount == _sentLogs.Count && ReferenceEquals(_jsonLast, last)) return _json;
            _json = BuildJson();
            _jsonCount = _sentLogs.Count;
            _jsonLast = last;
            return _json;
        }

        // Built through one writer and buffer kept for the thread, so a new name costs only the new text.
        [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
        [ThreadStatic] private static Utf8JsonWriter? _writer;

        private string BuildJson()
        {
            var buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
            buffer.ResetWrittenCount();
            var w = _writer ??= new Utf8JsonWriter(buffer);
            w.Reset(buffer);
            w.WriteStartObject();
            w.WriteStartArray(nameof(_sentLogs));
            foreach (var name in _sentLogs) w.WriteStringValue(name);
            w.WriteEndArray();
            w.WriteEndObject();
            w.Flush();
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        /// <summary>Reads the stored form; anything else throws <see cref="JsonException"/>.</summary>
        public static SentLogData FromJson(string json)
        {
            var data = new SentLogData();
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the sent-event list is not a JSON object");
            if (root.TryGetProperty(nameof(_sentLogs), out var list))
            {
                if (list.ValueKind == JsonValueKind.Null) return data;
                if (list.ValueKind != JsonValueKind.Array) throw new JsonException("_sentLogs is not an array");
                foreach (var item in list.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String) throw new JsonException("_sentLogs holds something other than names");
                    data.Add(item.GetString()!);
                }
            }
            return data;
        }
    }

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
                DebugLog.LogError("EventLogger: the list of sent events under " + EventLogPrefsKey.SentLogData + " is damaged (" + e.Message + "); starting with an empty list.");
                return new SentLogData();
            }
        }
    }

    /// <summary>
    /// A scene's event logger without a composition root: the surviving singleton builds one from
    /// the two day-string fields set in the scene.
    /// </summary>
    public sealed class EventLoggerBehaviour : SingletonComponent<EventLoggerBehaviour>
    {
        public string? _dayPrefix;
        public string? _daySuffix;

        public EventLogger? EventLogger { get; private set; }

        protected override void Awake()
        {
            if (!CheckInstance()) return;
            EventLogger = new EventLogger(_dayPrefix, _daySuffix, Host);
        }
    }
}
