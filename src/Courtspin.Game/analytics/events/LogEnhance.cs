/*
 * Names the two ends of an upgrade line's rewarded video, taking both the code and the word from
 * the line's id.
 */
using Zelkit.Scripts.Log.EventLog;

namespace Assets.MainGame.LogEvents;

/// <summary>An upgrade line asked for a rewarded video (start) or got its level from one (comp).</summary>
public sealed class LogEnhance : LogEventBase
{
    private readonly int _id;
    private readonly bool _start;
    public LogEnhance(int id, bool start) { _id = id; _start = start; }
    public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public override SendDay SendTiming => SendDay.Always;

    public override string GenerateEventName()
    {
        // Id 2 gives "0450_UnlockRWD_Start_INCOME" at the start and "0460_UnlockRWD_Comp_INCOME"
        // at the end; ids other than 0, 2 and 3 take code 0.
        var (line, start, comp) = _id switch
        {
            0 => ("ADDMONEY", 410, 420),
            2 => ("INCOME", 450, 460),
            3 => ("MERGE", 430, 440),
            _ => ("", 0, 0),
        };
        return F("{0:D4}_UnlockRWD_{1}_{2}", _start ? start : comp, _start ? "Start" : "Comp", line);
    }
}
