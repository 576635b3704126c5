/*
 * Gives an interstitial request a fixed name, replacing the base class's Once and Day0 with Every
 * and Always.
 */
using Zelkit.Scripts.Log.EventLog;

namespace Assets.MainGame.LogEvents;

/// <summary>An interstitial was requested.</summary>
public sealed class LogINTStart : LogEventBase
{
    public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public override SendDay SendTiming => SendDay.Always;
    public override string GenerateEventName() => "0300_INTStart";
}
