using Courtspin.Analytics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>Reaching a session-time threshold is a frame of steady play: the session manager's side of it allocates nothing.</summary>
public sealed class SessionTimeAllocationTests : GameTest
{
    /// <summary>
    /// The analytics service as the phone's own looks from managed code: it takes the event and keeps
    /// nothing here. What the desktop's and the tests' stand-ins record is their business, not the
    /// session manager's.
    /// </summary>
    private sealed class SilentAnalytics : IAnalyticsSdk
    {
        private readonly string[] _names = new string[64];
        public int Count;
        public IEnumerable<string> Names => _names.Take(Count);
        public void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onResult) => onResult(AnalyticsDependencyStatus.Available);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void SetUserProperty(string name, string? value) { }
        public void SetUserId(string? userId) { }
        public void SetSessionTimeoutDuration(TimeSpan timeout) { }
        public void LogEvent(string name) => _names[Count++] = name;
        public void LogEvent(string name, AnalyticsParameter[] parameters) => _names[Count++] = name;
    }

    [Fact]
    public void The_60_and_90_second_thresholds_of_a_returning_player_allocate_nothing()
    {
        // A player who has played before: the threshold events are already in the list of sent names,
        // so sending them again changes nothing that is stored.
        var store = new MemoryKeyValueStore();
        store.SetString("EL_SentLogs", "{\"_sentLogs\":[\"0531_PlayTime_60\",\"0532_PlayTime_90\"]}");
        var analytics = new SilentAnalytics();
        Boot(store: store, analytics: _ => analytics);
        Seconds(55);
        int before = analytics.Count;

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Seconds(40);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(new[] { "0531_PlayTime_60", "0532_PlayTime_90" }, analytics.Names.Skip(before));
        Assert.Equal(0, allocated);
    }
}
