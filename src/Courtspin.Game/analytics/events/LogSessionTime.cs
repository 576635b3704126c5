using System.Globalization;
using Courtspin.Analytics;
using Zelkit.Scripts.Log.EventLog;

namespace Assets.MainGame.LogEvents;

/// <summary>
/// A play-time milestone of the first stage: the index of the seconds in the session-time
/// list (the list's length when they are not in it), then the seconds themselves.
/// </summary>
public sealed class LogSessionTime : LogEventBase
{
    private readonly float _seconds;
    // Both are the same every time: made once, so a session manager that keeps its events sends them without allocating.
    private string? _name;
    private AnalyticsParameter[]? _parameters;
    public LogSessionTime(float seconds) { _seconds = seconds; }
    public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public override bool UseDayPrefix => false;
    public override SendDay SendTiming => SendDay.Always;

    public override string GenerateEventName() => _name ??= BuildName();

    private string BuildName()
    {
        var list = GameParams.SendLogTimeList;
        int index = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == _seconds) { index = i; break; }
        }
        // The shortest text that reads back as the same float: 60, not 60.0.
        return F("053{0}_PlayTime_{1}", index, _seconds.ToString(CultureInfo.InvariantCulture));
    }

    public override AnalyticsParameter[]? GetParameters() => _parameters ??= new[] { new AnalyticsParameter("Seconds", (double)_seconds) };
}
