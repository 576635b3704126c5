using System.Globalization;
using Courtspin.Analytics;

namespace Zelkit.Scripts.Log.EventLog.Sample;

/// <summary>The demonstration event of the event logger: coins got, with the amount as a parameter.</summary>
public sealed class LogEventSample : ILogEvent, IDisposable
{
    private readonly int _coin;
    public LogEventSample(int coin) { _coin = coin; }
    public EventLogRepeatState SameLogRepeatState => EventLogRepeatState.Every;
    public bool UseDayPrefix => true;
    public bool CanSend() => true;
    public string GenerateEventName() => string.Format(CultureInfo.InvariantCulture, "0600_Sample_GetCoin_{0:00}", _coin);
    public AnalyticsParameter[]? GetParameters() => new[] { new AnalyticsParameter("TestValue", (long)_coin) };
    public void Dispose() { }
}
