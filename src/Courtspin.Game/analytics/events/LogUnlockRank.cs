using Zelkit.Scripts.Log.EventLog;

namespace Assets.MainGame.LogEvents;

/// <summary>A merge made the first shooter of a new level (the name says "INCOME", as the analytics team has it).</summary>
public sealed class LogUnlockRank : LogEventBase
{
    private readonly int _rank;
    public LogUnlockRank(int rank) { _rank = rank; }
    public override EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public override SendDay SendTiming => SendDay.Always;
    public override string GenerateEventName() => F("{0:D4}_INCOME_{1:D2}", _rank + 1000, _rank);
}
