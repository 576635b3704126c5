using System.Globalization;
using Courtspin.Analytics;
using Zelkit.Scripts.Log.EventLog;

// The event catalogue. Names are what the analytics team reads: every digit and underscore counts.
// Numbers are formatted with the invariant culture, so a negative number keeps its minus sign in
// front of the padded digits ("-0005").

namespace Assets.MainGame.LogEvents;

/// <summary>Common shape of the catalogue's events: a one-time, day-prefixed event without parameters unless overridden.</summary>
public abstract class LogEventBase : ILogEvent, IDisposable
{
    public virtual EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Once;
    public virtual bool UseDayPrefix => true;
    /// <summary>The send day the event is meant for; senders pass the day explicitly, the logger never reads this.</summary>
    public virtual SendDay SendTiming => SendDay.Day0;
    public virtual bool CanSend() => true;
    public abstract string GenerateEventName();
    public virtual AnalyticsParameter[]? GetParameters() => null;
    public void Dispose() { }

    protected static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Levels that the upgrade-line events report.</summary>
    protected static bool IsReportedLevel(int level) => level is 2 or 5 or 10 or 20 or 30 or 50;
}
