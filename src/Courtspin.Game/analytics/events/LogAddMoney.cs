/*
 * Carries an upgrade level into an event name, with CanSend true only for the levels
 * IsReportedLevel lists.
 */
using Zelkit.Scripts.Log.EventLog;

namespace Assets.MainGame.LogEvents;

/// <summary>The add-shooter line reached a reported level.</summary>
public sealed class LogAddMoney : LogEventBase
{
    private readonly int _level;
    public LogAddMoney(int level) { _level = level; }
    public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public override SendDay SendTiming => SendDay.Always;
    public override bool CanSend() => IsReportedLevel(_level);
    /// <summary>
    /// The code is the level above 700: level 5 gives "0705_ADDMONEY_05".
    /// </summary>
    public override string GenerateEventName() => F("{0:D4}_ADDMONEY_{1:D2}", _level + 700, _level);
}
