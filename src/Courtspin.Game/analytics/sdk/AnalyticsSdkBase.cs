using System.Globalization;
using Courtspin.Engine;
using Zelkit.Utils;

namespace Courtspin.Analytics;

/// <summary>
/// What both of our analytics services share: the collection switch, user id and properties,
/// session numbering by time-out and the stamping of each event with device time and play day.
/// </summary>
public abstract class AnalyticsSdkBase : IAnalyticsSdk
{
    public static readonly TimeSpan DEFAULT_SESSION_TIMEOUT = TimeSpan.FromMinutes(30);

    private readonly GameHost? _host;
    private readonly Func<int> _playDay;
    private IDeviceClock? _clock;
    private readonly Dictionary<string, string?> _userProperties = new(StringComparer.Ordinal);
    private int _session;
    private DateTime _lastEventUtc;

    /// <param name="host">Whose device clock stamps events and whose frame loop gets the dependency answer (none: the system clock, answered at once).</param>
    /// <param name="playDay">The play day to record with each event.</param>
    protected AnalyticsSdkBase(GameHost? host, Func<int>? playDay)
    {
        _host = host;
        _playDay = playDay ?? (() => 0);
    }

    public bool CollectionEnabled { get; private set; } = true;
    public string? UserId { get; private set; }
    public TimeSpan SessionTimeout { get; private set; } = DEFAULT_SESSION_TIMEOUT;
    public IReadOnlyDictionary<string, string?> UserProperties => _userProperties;

    public void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        var status = CheckDependencies();
        // The answer never comes back inside the call, as with a real service.
        if (_host != null) _host.Post(() => onResult(status));
        else onResult(status);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    public void SetUserProperty(string name, string? value) => _userProperties[name] = value;
    public void SetUserId(string? userId) => UserId = userId;

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        if (timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), "the session time-out must be positive");
        SessionTimeout = timeout;
    }

    public void LogEvent(string name) => Record(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, AnalyticsParameter[] parameters) => Record(name, parameters ?? Array.Empty<AnalyticsParameter>());

    private void Record(string name, AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!CollectionEnabled) return;
        var clock = _clock ??= _host != null ? DeviceClock.For(_host) : SystemDeviceClock.Instance;
        var utc = clock.UtcNow;
        if (_session == 0 || utc - _lastEventUtc > SessionTimeout) _session = NextSessionNumber();
        _lastEventUtc = utc;
        var kept = new List<AnalyticsParameter>(parameters.Length);
        foreach (var p in parameters) if (p != null) kept.Add(p);
        Store(name, kept, AnalyticsParameter.ToJson(kept), FormatLocalTime(clock), _playDay(), _session);
    }

    /// <summary>The answer of the dependency check.</summary>
    protected abstract AnalyticsDependencyStatus CheckDependencies();

    /// <summary>The number of a session that begins now (one above every number used so far).</summary>
    protected abstract int NextSessionNumber();

    /// <summary>Keeps one event.</summary>
    protected abstract void Store(string name, IReadOnlyList<AnalyticsParameter> parameters, string parametersJson, string time, int playDay, int session);

    /// <summary>The device's local time as ISO 8601 with its UTC offset, to the millisecond.</summary>
    public static string FormatLocalTime(IDeviceClock clock)
    {
        var local = clock.Now;
        // Two reads of the clock may differ by a tick: the offset is whole minutes.
        var offset = TimeSpan.FromMinutes(Math.Round((local - clock.UtcNow).TotalMinutes));
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (offset.Duration() <= TimeSpan.FromHours(14))
            return new DateTimeOffset(unspecified, offset).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        return unspecified.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture);
    }
}
