using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Courtspin.Engine;
using Zelkit.Utils;

namespace Courtspin.Analytics;

/// <summary>
/// The analytics service of each host. Hosts made for a data folder record events in
/// <c>analytics.db</c> there (<see cref="LocalAnalyticsSdk"/>); hosts with an in-memory or
/// caller-given store (tests, benchmarks) and hosts made outside the game keep them in memory.
/// </summary>
public static class AnalyticsSdk
{
    public const string DATABASE_FILE = "analytics.db";

    private static readonly ConditionalWeakTable<GameHost, IAnalyticsSdk> _sdks = new();

    /// <summary>The service of the host running on this thread, or null without one.</summary>
    public static IAnalyticsSdk? Current => GameHost.Current is { } host ? For(host) : null;

    /// <summary>The host's service, made on first use.</summary>
    public static IAnalyticsSdk For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return _sdks.GetValue(host, CreateDefault);
    }

    /// <summary>Installs <paramref name="sdk"/> for <paramref name="host"/> (null: the default is made again on next use).</summary>
    public static void Use(GameHost host, IAnalyticsSdk? sdk)
    {
        ArgumentNullException.ThrowIfNull(host);
        _sdks.Remove(host);
        if (sdk != null) _sdks.Add(host, sdk);
    }

    /// <summary>Where the events of a data folder are kept.</summary>
    public static string DatabasePath(string dataDir) => Path.Combine(dataDir, DATABASE_FILE);

    private static IAnalyticsSdk CreateDefault(GameHost host)
    {
        var options = GameApp.OptionsOf(host);
        Func<int> playDay = () => Zelkit.Scripts.Log.EventLog.PlayDayReader.Peek(host.Store, DeviceClock.For(host));
        if (options == null || options.Store != null || options.InMemoryStore)
            return new MemoryAnalyticsSdk(host, playDay);
        var dataDir = options.DataDir ?? SqliteKeyValueStore.DefaultDataFolder();
        return new LocalAnalyticsSdk(DatabasePath(dataDir), host, playDay);
    }
}
