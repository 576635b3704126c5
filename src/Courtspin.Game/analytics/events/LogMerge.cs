/*
 * Carries a merge level into an event name, with CanSend true only for the levels IsReportedLevel
 * lists.
 */
using Zelkit.Scripts.Log.EventLog;

namespace Assets.MainGame.LogEvents;

/// <summary>The merge line reached a reported level.</summary>
public sealed class LogMerge : LogEventBase
{
    private readonly int _level;
    public LogMerge(int level) { _level = level; }
    public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public override SendDay SendTiming => SendDay.Always;
    public override bool CanSend() => IsReportedLevel(_level);
    /// <summary>
    /// The code is the level above 800: level 20 gives "0820_MERGE_20".
    /// </summary>
    public override string GenerateEventName() => F("{0:D4}_MERGE_{1:D2}", _level + 800, _level);
}
