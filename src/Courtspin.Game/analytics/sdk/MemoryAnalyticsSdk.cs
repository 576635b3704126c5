using Courtspin.Engine;

namespace Courtspin.Analytics;

/// <summary>An analytics service that keeps its events in memory (tests and headless runs).</summary>
public sealed class MemoryAnalyticsSdk : AnalyticsSdkBase
{
    private readonly List<AnalyticsEventRecord> _events = new();

    public MemoryAnalyticsSdk(GameHost? host = null, Func<int>? playDay = null) : base(host, playDay) { }

    /// <summary>What the dependency check answers (available unless a test says otherwise).</summary>
    public AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    /// <summary>Every event recorded, oldest first.</summary>
    public IReadOnlyList<AnalyticsEventRecord> Events => _events;

    /// <summary>The names of the events recorded, oldest first.</summary>
    public List<string> Names()
    {
        var names = new List<string>(_events.Count);
        foreach (var e in _events) names.Add(e.Name);
        return names;
    }

    public void Clear() => _events.Clear();

    protected override AnalyticsDependencyStatus CheckDependencies() => DependencyStatus;

    protected override int NextSessionNumber() => _events.Count == 0 ? 1 : _events[^1].Session + 1;

    protected override void Store(string name, IReadOnlyList<AnalyticsParameter> parameters, string parametersJson, string time, int playDay, int session)
        => _events.Add(new AnalyticsEventRecord(_events.Count + 1, name, parameters, parametersJson, time, playDay, session));
}
