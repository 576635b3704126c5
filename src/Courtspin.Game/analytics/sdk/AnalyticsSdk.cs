namespace Courtspin.Analytics;

/// <summary>
/// Where the analytics events of a data folder are kept. The service itself is a host service
/// (<see cref="IAnalyticsSdk"/> in <see cref="Courtspin.Engine.GameHost.Services"/>): hosts made for a
/// data folder record events in <c>analytics.db</c> there (<see cref="LocalAnalyticsSdk"/>); hosts
/// with an in-memory or caller-given store (tests, benchmarks) keep them in memory.
/// </summary>
public static class AnalyticsSdk
{
    public const string DATABASE_FILE = "analytics.db";

    /// <summary>Where the events of a data folder are kept.</summary>
    public static string DatabasePath(string dataDir) => Path.Combine(dataDir, DATABASE_FILE);
}
