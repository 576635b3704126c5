/*
 * Names a welcome-back bonus event: the type picks the code, and the video flag picks the name's
 * shape.
 */
using Zelkit.Scripts.Log.EventLog;

namespace Assets.MainGame.LogEvents;

/// <summary>The welcome-back bonus: its video requested/ended, or taken without a video.</summary>
public sealed class LogOffBonus : LogEventBase
{
    private readonly int _type;
    private readonly bool _ad;
    private readonly bool _start;
    public LogOffBonus(int type, bool ad, bool start) { _type = type; _ad = ad; _start = start; }
    public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public override SendDay SendTiming => SendDay.Always;

    public override string GenerateEventName()
    {
        // Only type 1 looks at _ad here and only the default case at _start; type 2 is 610 either
        // way.
        int code = _type switch
        {
            2 => 610,
            1 => _ad ? 520 : 510,
            _ => _start ? 470 : 480,
        };
        // Type 0 with _ad and _start gives "0470_RWD_Start_Comeback"; type 1 without _ad gives
        // "0510_Comeback".
        return _ad ? F("{0:D4}_RWD_{1}_Comeback", code, _start ? "Start" : "Comp") : F("{0:D4}_Comeback", code);
    }
}
