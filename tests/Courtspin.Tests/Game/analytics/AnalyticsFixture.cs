using Courtspin.Analytics;
using Courtspin.Engine;
using Courtspin.Tests.Game.ServerTime;
using Zelkit.Log;
using Zelkit.Scripts.Log.EventLog;

namespace Courtspin.Tests.Game.Analytics;

/// <summary>
/// Hosts on a fake device clock over one in-memory store that outlives them, so a new host is a
/// restart of the app on the same device. Each host records its events in memory.
/// </summary>
public abstract class AnalyticsFixture : GameProcessTest
{
    protected static readonly DateTime FIRST_LAUNCH = new(2026, 3, 10, 21, 30, 0);

    protected readonly FakeDeviceClock Clock = new(FIRST_LAUNCH);
    protected readonly MemoryKeyValueStore Store = new();
    protected GameHost Host = null!;
    protected MemoryAnalyticsSdk Sdk = null!;
    private readonly List<string> _earlierNames = new();

    protected AnalyticsFixture() => NewHost();

    /// <summary>A new "process" on the same device and store.</summary>
    protected GameHost NewHost()
    {
        if (Sdk != null) _earlierNames.AddRange(Sdk.Names());
        Host?.Dispose();
        Host = CreateHost(new GameOptions
        {
            Store = Store, DeviceClock = Clock,
            Analytics = host => Sdk = new MemoryAnalyticsSdk(host, () => PlayDayReader.Peek(Store, Clock)),
        });
        return Host;
    }

    /// <summary>Moves the device clock to <paramref name="days"/> calendar days after the first launch, at another time of day.</summary>
    protected void OnPlayDay(int days) => Clock.Local = FIRST_LAUNCH.Date.AddDays(days).AddHours(8);

    /// <summary>The names every host of this test recorded, oldest first.</summary>
    protected List<string> AllNames() => [.. _earlierNames, .. Sdk.Names()];

    protected EventLogger NewLogger() => new(null, "_", Host);

    protected List<string> Errors() => Lines(LogKind.Error);

    /// <summary>Damaged stored data repaired or skipped: warnings, kept even while the log is off.</summary>
    protected List<string> Recovered() => Lines(LogKind.Warning);

    private List<string> Lines(LogKind kind)
    {
        var list = new List<string>();
        foreach (var e in Host.Log.Recent) if (e.Kind == kind) list.Add(e.Message);
        return list;
    }
}
