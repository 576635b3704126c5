using System.Globalization;
using Courtspin.Engine;
using Zelkit.Behaviour;
using Zelkit.Utils;

namespace Zelkit.Util.Sessions;

/// <summary>
/// Counts sessions in total and per calendar day (device local date) in five integer entries of
/// the store. Constructing one counts one session and writes the store to the device.
/// </summary>
public sealed class SessionCounter
{
    public const string SESSION_KEY = "SC_Session";
    public const string DAY_SESSION_KEY = "SC_DaySession";
    public const string LAST_YEAR_KEY = "SC_lastYear";
    public const string LAST_MONTH_KEY = "SC_lastMonth";
    public const string LAST_DAY_KEY = "SC_lastDay";

    public int AllSessionCount { get; }
    public int TodaySessionCount { get; }

    /// <summary>Counts a session in the running host's store.</summary>
    public SessionCounter() : this(GameHost.Current ?? throw new InvalidOperationException("No GameHost is running on this thread.")) { }

    public SessionCounter(GameHost host)
    {
        var store = host.Store;
        AllSessionCount = Next(store, SESSION_KEY);

        var today = DeviceClock.For(host).Today;
        bool sameDay = store.HasKey(LAST_YEAR_KEY) && store.HasKey(LAST_MONTH_KEY) && store.HasKey(LAST_DAY_KEY)
            && store.GetInt(LAST_YEAR_KEY) == today.Year
            && store.GetInt(LAST_MONTH_KEY) == today.Month
            && store.GetInt(LAST_DAY_KEY) == today.Day;
        TodaySessionCount = sameDay ? Next(store, DAY_SESSION_KEY) : 1;

        store.SetInt(SESSION_KEY, AllSessionCount);
        store.SetInt(DAY_SESSION_KEY, TodaySessionCount);
        store.SetInt(LAST_YEAR_KEY, today.Year);
        store.SetInt(LAST_MONTH_KEY, today.Month);
        store.SetInt(LAST_DAY_KEY, today.Day);
        store.Flush();
    }

    // The count after the stored one. A negative count (an edited store) starts again from 0, and
    // the largest count stays there instead of wrapping round to a negative one.
    private static int Next(IKeyValueStore store, string key)
    {
        int stored = store.GetInt(key, 0);
        if (stored < 0)
        {
            DebugLog.LogRecovered("SessionCounter: " + key + " held " + stored.ToString(CultureInfo.InvariantCulture) + "; counting again from 0.");
            stored = 0;
        }
        return stored == int.MaxValue ? int.MaxValue : stored + 1;
    }
}
