/*
 * Gives a completed interstitial a fixed name and replaces the base class's Once and Day0 with
 * Every and Always.
 */
using Zelkit.Scripts.Log.EventLog;

namespace Assets.MainGame.LogEvents;

/// <summary>An interstitial completed.</summary>
public sealed class LogINTEnd : LogEventBase
{
    public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public override SendDay SendTiming => SendDay.Always;
    public override string GenerateEventName() => "0310_INTComp";
}
