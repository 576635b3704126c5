using Courtspin.Analytics;
using Courtspin.Engine;
using Zelkit.Behaviour;

namespace Zelkit.Manager;

/// <summary>
/// The analytics service's manager on the shared scene: checks the service's dependencies when
/// it starts, then switches collection on, sets the user property and a fresh user id and the
/// session time-out. Its two send operations are class-level and work before (and without) the
/// manager: they check the name and hand the event to the running host's service.
/// </summary>
public sealed class AnalyticsManager : SingletonComponent<AnalyticsManager>
{
    /// <summary>Longest event name the service accepts.</summary>
    public const int EVENT_NAME_MAX_LENGTH = 40;
    public static readonly TimeSpan SESSION_TIMEOUT = TimeSpan.FromMinutes(30);

    [NonSerialized] public AnalyticsDependencyStatus dependencyStatus = AnalyticsDependencyStatus.UnavailableOther;
    [NonSerialized] private IAnalyticsSdk? _sdk;

    /// <summary>False until the dependency check has answered "available" and the service is set up.</summary>
    public bool Initialized { get; private set; }

    protected override void Start()
    {
        if (Inst != this) return;
        _sdk = Host.Services.Get<IAnalyticsSdk>();
        _sdk.CheckAndFixDependencies(OnDependencyChecked);
    }

    private void OnDependencyChecked(AnalyticsDependencyStatus status)
    {
        if (!this.Exists()) return;
        dependencyStatus = status;
        if (status != AnalyticsDependencyStatus.Available)
        {
            DebugLog.LogError("Could not resolve all analytics service dependencies: " + status);
            return;
        }
        InitializeAnalytics(_sdk!);
    }

    private void InitializeAnalytics(IAnalyticsSdk sdk)
    {
        DebugLog.Log("Enabling data collection.");
        sdk.SetAnalyticsCollectionEnabled(true);
        DebugLog.Log("Set user properties.");
        sdk.SetUserProperty(AnalyticsUserProperty.SIGN_UP_METHOD, "Google");
        // A new id every launch, never stored. It comes from the system's GUID source, not the
        // host's seeded random numbers, so analytics never shifts what the game draws.
        string guid = Guid.NewGuid().ToString();
        DebugLog.Log("guid: " + guid);
        sdk.SetUserId(guid);
        sdk.SetSessionTimeoutDuration(SESSION_TIMEOUT);
        Initialized = true;
    }

    /// <summary>Sends one event with one parameter or none; a missing or over-long name is refused with an error line.</summary>
    public static void SendLogEvent(string? eventName, AnalyticsParameter? parameter)
    {
        if (!CheckEventName(eventName)) return;
        var sdk = CurrentSdk();
        if (sdk == null) return;
        if (parameter == null) sdk.LogEvent(eventName!);
        else sdk.LogEvent(eventName!, new[] { parameter });
    }

    /// <summary>Sends one event with all of <paramref name="parameters"/>; the same name checks as <see cref="SendLogEvent"/>.</summary>
    public static void SendLogEvents(string? eventName, AnalyticsParameter[]? parameters)
    {
        if (!CheckEventName(eventName)) return;
        var sdk = CurrentSdk();
        if (sdk == null) return;
        sdk.LogEvent(eventName!, parameters ?? Array.Empty<AnalyticsParameter>());
    }

    // The send operations work without the manager, so they ask the running host for its service.
    private static IAnalyticsSdk? CurrentSdk()
        => GameHost.Current is { } host && host.Services.TryGet<IAnalyticsSdk>(out var sdk) ? sdk : null;

    private static bool CheckEventName(string? eventName)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            DebugLog.LogError("SendLogEvent: eventName is null or empty.");
            return false;
        }
        if (eventName.Length > EVENT_NAME_MAX_LENGTH)
        {
            DebugLog.LogError("SendLogEvent: eventName length error. Must be 40 characters or less.");
            return false;
        }
        return true;
    }
}
