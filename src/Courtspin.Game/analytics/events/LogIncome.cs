/*
 * Carries an income level into an event name, with CanSend true only for the levels
 * IsReportedLevel lists.
 */
using Zelkit.Scripts.Log.EventLog;

namespace Assets.MainGame.LogEvents;

/// <summary>The income line reached a reported level.</summary>
public sealed class LogIncome : LogEventBase
{
    private readonly int _level;
    public LogIncome(int level) { _level = level; }
    public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public override SendDay SendTiming => SendDay.Always;
    public override bool CanSend() => IsReportedLevel(_level);
    /// <summary>
    /// The code is the level above 900: level 10 gives "0910_INCOME_10".
    /// </summary>
    public override string GenerateEventName() => F("{0:D4}_INCOME_{1:D2}", _level + 900, _level);
}
