using System.Globalization;
using Courtspin.Analytics;
using Courtspin.Engine;

namespace Zelkit.Log;

/// <summary>
/// The session logs of the older layer. On a scene it measures foreground time and, each time
/// the app goes to the background (or quits without going there first), sends
/// "Day{n}_SessionTime" with the seconds since the app last came to the foreground and
/// "Day{n}_SessionNum" with the day's session number ("1" … "9", "Over10"). Its record of
/// install day and session counts is loaded and counted once per process, at the first send.
/// </summary>
public class LogTemplate : LogBase
{
    /// <summary>The persisted record, each field under "LOG_SAVE_DATA_" + its name.</summary>
    public static class Data
    {
        public static string StartDay = CONST.DEFAULT_DAY;
        public static string LastPlayDay = CONST.DEFAULT_DAY;
        public static float SessionCount = 0;
        public static float TotalSessionTime = 0;
        public static float TodaySessionCount = 0;
        public static float PlayCount = 1;
    }

    public static class CONST
    {
        public const string DEFAULT_DAY = "YYYYMMDD";
        public const int MIN_SEND_LIMIT_BY_PLAY_COUNT = 0;
        public const int MAX_SEND_LIMIT_BY_PLAY_COUNT = 10;
        public const int MIN_SEND_LIMIT_BY_STAGE_ID = 0;
        public const int MAX_SEND_LIMIT_BY_STAGE_ID = 30;
    }

    public enum EvRetention0 { SPLASH = 0, LOADING_0 = 1, LOADING_50 = 2, LOADING_100 = 3, TITLE = 4 }
    public enum EvAll { TIME = 0, NUM = 1, Test = 2 }
    public enum EvRetention { }

    public static readonly IReadOnlyDictionary<EvRetention0, string> DCNru = new Dictionary<EvRetention0, string>
    {
        [EvRetention0.SPLASH] = "_010_Sprash",
        [EvRetention0.LOADING_0] = "_020_Loading0",
        [EvRetention0.LOADING_50] = "_030_Loading50",
        [EvRetention0.LOADING_100] = "_040_Loading100",
        [EvRetention0.TITLE] = "_010_Top",
    };

    public static readonly IReadOnlyDictionary<EvAll, string> DCSession = new Dictionary<EvAll, string>
    {
        [EvAll.NUM] = "_SessionNum",
        [EvAll.TIME] = "_SessionTime",
        [EvAll.Test] = "_TextLog",
    };

    public static readonly IReadOnlyDictionary<EvRetention, string> DCAnalytics = new Dictionary<EvRetention, string>();

    /// <summary>Retention events whose name carries the play counter.</summary>
    public static readonly IReadOnlyList<EvRetention0> PlayCountList = new[] { EvRetention0.TITLE };

    /// <summary>Real seconds since the app last came to the foreground.</summary>
    public static float SessionTime;

    private static bool _isInitialized;

    // The record keeps dates as text; one fixed form so that any machine reads back what it wrote.
    private const string DATE_FORMAT = "yyyy-MM-dd HH:mm:ss";

    [NonSerialized] private bool _inBackground;

    /// <summary>The day's session number as sent: "1" … "9", or "Over10" from 10 on.</summary>
    public static string ParamSessionCount
        => Data.TodaySessionCount < 10 ? Data.TodaySessionCount.ToString(CultureInfo.InvariantCulture) : "Over10";

    /// <summary>Loads the record and counts this process's session; later calls return at once.</summary>
    public static void Init()
    {
        if (_isInitialized) return;
        Load(typeof(Data));
        RepairCounts();
        var now = Now;
        if (Data.StartDay == CONST.DEFAULT_DAY)
        {
            Data.StartDay = FormatDate(now);
            Data.LastPlayDay = Data.StartDay;
        }
        _startDay = ParseDate(ref Data.StartDay, now, nameof(Data.StartDay));
        _lastPlayDay = ParseDate(ref Data.LastPlayDay, now, nameof(Data.LastPlayDay));
        if (DateDiff(_lastPlayDay, now) > 0) Data.TodaySessionCount = 0;
        Data.SessionCount += 1;
        Data.TodaySessionCount += 1;
        Data.LastPlayDay = FormatDate(now);
        Save(typeof(Data));
        _isInitialized = true;
    }

    /// <summary>Sends "Day{n}" + the session suffix of <paramref name="eventType"/> with its parameters.</summary>
    public static void All(EvAll eventType, AnalyticsParameter? additionalParam = null)
    {
        Init();
        string name = "Day" + ((int)ElapsedDay).ToString(CultureInfo.InvariantCulture) + DCSession[eventType];
        LogEvent(name, GetParameters(eventType), additionalParam);
    }

    /// <summary>On the install day only, sends "Day0_P.." + the retention suffix of <paramref name="eventType"/>.</summary>
    public static void Retention0(EvRetention0 eventType, AnalyticsParameter? additionalParam = null)
    {
        Init();
        if (!isDay00()) return;
        string play = "P00";
        if (isIncludeList(PlayCountList, eventType))
        {
            string padded = "00" + ((int)Data.PlayCount).ToString(CultureInfo.InvariantCulture);
            play = "P" + padded[^2..];
        }
        LogEvent("Day0_" + play + DCNru[eventType], new List<AnalyticsParameter>(), additionalParam);
    }

    public static List<AnalyticsParameter> GetParameters(EvAll eventType) => eventType switch
    {
        EvAll.TIME => new List<AnalyticsParameter> { new("Seconds", Math.Floor((double)SessionTime)) },
        EvAll.NUM => new List<AnalyticsParameter> { new("SessionCount", ParamSessionCount) },
        _ => new List<AnalyticsParameter>
        {
            new("SessionCount", (double)Data.SessionCount),
            new("TodaySessionCount", (double)Data.TodaySessionCount),
            new("StartDay", Data.StartDay),
            new("LastPlayDay", FormatDate(_lastPlayDay)),
        },
    };

    protected override void Update()
    {
        if (Inst != this) return;
        float dt = Time.UnscaledDeltaTime;
        SessionTime += dt;
        Data.TotalSessionTime += dt;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Inst != this) return;
        if (paused)
        {
            if (_inBackground) return;
            _inBackground = true;
            SendSessionLogs();
            return;
        }
        _inBackground = false;
        SessionTime = 0f;
    }

    // A desktop window may be closed while it has focus: the session ends without a pause.
    protected override void OnApplicationQuit()
    {
        if (Inst != this || _inBackground) return;
        _inBackground = true;
        SendSessionLogs();
    }

    private static void SendSessionLogs()
    {
        All(EvAll.TIME);
        All(EvAll.NUM);
    }

    private static string FormatDate(DateTime local) => local.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);

    // Counts and times read from an edited or damaged store would spoil every later log (NaN + 1 is
    // still NaN, a negative count never reaches "Over10"); each is held to its range and logged.
    private static void RepairCounts()
    {
        Data.SessionCount = Repaired(nameof(Data.SessionCount), Data.SessionCount, least: 0f, whole: true);
        Data.TotalSessionTime = Repaired(nameof(Data.TotalSessionTime), Data.TotalSessionTime, least: 0f, whole: false);
        Data.TodaySessionCount = Repaired(nameof(Data.TodaySessionCount), Data.TodaySessionCount, least: 0f, whole: true);
        Data.PlayCount = Repaired(nameof(Data.PlayCount), Data.PlayCount, least: 1f, whole: true);
    }

    private static float Repaired(string field, float value, float least, bool whole)
    {
        float repaired = !float.IsFinite(value) || value < least ? least : whole ? MathF.Floor(value) : value;
        if (repaired.Equals(value)) return value;
        DebugLog.LogRecovered("LogTemplate: " + PREFS_KEY_PREFIX + field + " held " + value.ToString(CultureInfo.InvariantCulture) +
                          "; using " + repaired.ToString(CultureInfo.InvariantCulture) + ".");
        return repaired;
    }

    // A date that does not read back (edited or damaged store) would stop every session log for
    // good; it is replaced by now (saved with the record) and logged instead.
    private static DateTime ParseDate(ref string text, DateTime now, string field)
    {
        if (DateTime.TryParseExact(text, DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return d;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out d)) return d;
        DebugLog.LogRecovered("LogTemplate: " + PREFS_KEY_PREFIX + field + " \"" + text + "\" is not a date; using today.");
        text = FormatDate(now);
        return now;
    }

    /// <summary>Forgets the process-wide state and the record in memory (a test starting a new "process").</summary>
    internal static void ResetProcessState()
    {
        ResetBaseState();
        _isInitialized = false;
        SessionTime = 0f;
        Data.StartDay = CONST.DEFAULT_DAY;
        Data.LastPlayDay = CONST.DEFAULT_DAY;
        Data.SessionCount = 0;
        Data.TotalSessionTime = 0;
        Data.TodaySessionCount = 0;
        Data.PlayCount = 1;
    }
}
