using Courtspin.Analytics;
using Courtspin.Engine;
using Zelkit.Utils;

namespace Courtspin;

/// <summary>
/// Fills a new host's service registry: what the options give, the game's own stand-ins for the
/// rest. This is where services meet: the framework and the game find each of them through
/// <see cref="GameHost.Services"/>, never through class-level hooks or the entry point's options.
/// </summary>
internal static class GameServices
{
    public static void Register(GameHost host, GameOptions options)
    {
        var services = host.Services;
        var settings = new RunSettings(options.DataDir ?? SqliteKeyValueStore.DefaultDataFolder(), options.Verbose, options.TimeServer);
        var clock = options.DeviceClock ?? SystemDeviceClock.Instance;
        services.Add(settings);
        services.Add<IDeviceClock>(clock);
        services.Add<ILinkOpener>(options.LinkOpener ?? new RecordingLinkOpener());
        services.Add<IDeviceVibrator>(options.Vibrator ?? new RecordingVibrator());
        services.Add<IReviewManager>(options.ReviewManager ?? new LocalReviewManager());
        services.Add<IAppDataSource>(options.AppData ?? new BootstrapAppData());
        services.Add(new ClosableWindows(host));
        var tuning = options.Tuning ?? Courtspin.Balance.Tuning.None;
        services.Add(tuning);
        // Settings files take the run's changed values as they are read, before any reader sees them.
        if (!tuning.IsEmpty) host.Assets.AfterRead = tuning.ApplyToAsset;
        // Last: a factory given by the options may look the clock up.
        services.Add(options.Analytics?.Invoke(host) ?? DefaultAnalytics(host, options, settings, clock));
    }

    /// <summary>
    /// Hosts that save into a data folder record events in <c>analytics.db</c> there; hosts with an
    /// in-memory or caller-given store (tests, benchmarks) keep them in memory.
    /// </summary>
    private static IAnalyticsSdk DefaultAnalytics(GameHost host, GameOptions options, RunSettings settings, IDeviceClock clock)
    {
        Func<int> playDay = () => Zelkit.Scripts.Log.EventLog.PlayDayReader.Peek(host.Store, clock);
        if (options.Store != null || options.InMemoryStore) return new MemoryAnalyticsSdk(host, playDay);
        return new LocalAnalyticsSdk(AnalyticsSdk.DatabasePath(settings.DataDir), host, playDay);
    }
}
