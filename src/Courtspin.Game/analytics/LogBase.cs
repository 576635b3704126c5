using System.Collections;
using System.Globalization;
using System.Reflection;
using Courtspin.Analytics;
using Courtspin.Engine;
using Zelkit.Behaviour;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Zelkit.Log;

/// <summary>
/// The framework's older logging layer: a small record of its own in the store (class-level
/// fields saved under "LOG_SAVE_DATA_" + field name) and a queue that holds events until the
/// analytics manager is initialised. It talks to <see cref="AnalyticsManager"/> directly, with
/// no day rules and no memory of sent names. Its state is class-level: one per process.
/// </summary>
public class LogBase : ComponentBase
{
    public const string PREFS_KEY_PREFIX = "LOG_SAVE_DATA_";

    protected static List<string> _logEventQueue = new();
    protected static List<List<AnalyticsParameter>> _logParamQueue = new();
    protected static bool isDataLoaded;
    protected static DateTime _startDay;
    protected static DateTime _lastPlayDay;

    /// <summary>The last created instance.</summary>
    public static LogBase? Inst { get; private set; }

    /// <summary>Events waiting for the analytics manager, oldest first.</summary>
    public static IReadOnlyList<string> QueuedEvents => _logEventQueue;

    /// <summary>The device's local date-time now.</summary>
    public static DateTime Now => DeviceClock.Current.Now;

    /// <summary>Whole calendar days from <paramref name="startDate"/>'s day to <paramref name="endDate"/>'s (times of day dropped).</summary>
    public static float DateDiff(DateTime startDate, DateTime endDate) => (float)(endDate.Date - startDate.Date).TotalDays;

    /// <summary>Days since the record's start day.</summary>
    public static float ElapsedDay => DateDiff(_startDay, Now);

    /// <summary>True on the day of the first initialisation.</summary>
    public static bool isDay00()
    {
        if (!isDataLoaded) DebugLog.LogError("ログの初期化が終わってない！！");
        return ElapsedDay == 0;
    }

    /// <summary>Sends the event now when analytics is ready (and then anything queued), else queues it.</summary>
    public static void LogEvent(string eventName, List<AnalyticsParameter>? pList, AnalyticsParameter? additionalParam = null)
    {
        pList ??= new List<AnalyticsParameter>();
        if (additionalParam != null) pList.Add(additionalParam);
        if (AnalyticsReady)
        {
            SendLog(eventName, pList);
            CheckLogQueue();
            return;
        }
        _logEventQueue.Add(eventName);
        _logParamQueue.Add(pList);
    }

    public static void SendLog(string eventName, List<AnalyticsParameter>? pList)
    {
        if (pList == null || pList.Count == 0) AnalyticsManager.SendLogEvent(eventName, null);
        else if (pList.Count == 1) AnalyticsManager.SendLogEvent(eventName, pList[0]);
        else AnalyticsManager.SendLogEvents(eventName, pList.ToArray());
    }

    /// <summary>Sends every queued event in order and empties the queue.</summary>
    public static void CheckLogQueue()
    {
        if (_logEventQueue.Count == 0) return;
        var names = _logEventQueue;
        var parameters = _logParamQueue;
        _logEventQueue = new List<string>();
        _logParamQueue = new List<List<AnalyticsParameter>>();
        for (int i = 0; i < names.Count; i++) SendLog(names[i], parameters[i]);
    }

    public static AnalyticsParameter TextParameter(string eventName, string textParam) => new(eventName, textParam);

    /// <summary>
    /// Reads the class-level fields of <paramref name="recordType"/> (in declaration order,
    /// up to the first instance field) from the store, each whose key exists.
    /// </summary>
    public static void Load(Type recordType)
    {
        var store = Store;
        foreach (var field in RecordFields(recordType))
        {
            string key = PREFS_KEY_PREFIX + field.Name;
            if (!store.HasKey(key)) continue;
            object? value;
            if (field.FieldType == typeof(float)) value = store.GetFloat(key);
            else if (field.FieldType == typeof(bool)) value = store.GetInt(key) == 1;
            else if (field.FieldType == typeof(string)) value = store.GetString(key);
            else if (field.FieldType == typeof(int)) value = store.GetInt(key);
            else continue;
            field.SetValue(null, value);
            Log("load Log SaveData" + field.Name + " : " + Convert.ToString(value, CultureInfo.InvariantCulture), "yellow");
        }
        isDataLoaded = true;
    }

    /// <summary>Writes the class-level fields of <paramref name="recordType"/> to the store, flushing after each.</summary>
    public static void Save(Type recordType)
    {
        var store = Store;
        foreach (var field in RecordFields(recordType))
        {
            string key = PREFS_KEY_PREFIX + field.Name;
            switch (field.GetValue(null))
            {
                case float f: store.SetFloat(key, f); break;
                case bool b: store.SetInt(key, b ? 1 : 0); break;
                case string s: store.SetString(key, s); break;
                case int n: store.SetInt(key, n); break;
                default: continue;
            }
            store.Flush();
        }
    }

    /// <summary>A coloured line in the debug log.</summary>
    public static void Log(string log, string color) => DebugLog.Log("<color=" + color + ">" + log + "</color>");

    public static bool isIncludeList<T>(IReadOnlyList<T> list, T element)
    {
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++) if (eq.Equals(list[i], element)) return true;
        return false;
    }

    protected override void Awake()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
    }

    protected override void Start()
    {
        StartRoutine(WaitForAnalytics());
    }

    private static IEnumerator WaitForAnalytics()
    {
        while (!AnalyticsReady) yield return null;
        CheckLogQueue();
    }

    /// <summary>Forgets the process-wide state (a test starting a new "process").</summary>
    internal static void ResetBaseState()
    {
        _logEventQueue = new List<string>();
        _logParamQueue = new List<List<AnalyticsParameter>>();
        isDataLoaded = false;
        _startDay = default;
        _lastPlayDay = default;
        Inst = null;
    }

    private static bool AnalyticsReady => AnalyticsManager.Inst is { Initialized: true };

    private static IKeyValueStore Store
        => GameHost.Current?.Store ?? throw new InvalidOperationException("No game host runs on this thread, so there is no store to use.");

    private static IEnumerable<FieldInfo> RecordFields(Type recordType)
    {
        var fields = recordType.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        // Reflection does not promise declaration order; the metadata order is that order.
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var field in fields)
        {
            if (!field.IsStatic) yield break;
            if (field.IsLiteral || field.IsInitOnly) continue;
            yield return field;
        }
    }
}
