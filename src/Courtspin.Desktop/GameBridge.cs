using Courtspin.Engine;

namespace Courtspin.Desktop;

/// <summary>The one place the desktop program calls into the game.</summary>
internal static class GameBridge
{
    public static GameHost CreateAndBoot(LaunchOptions o, string dataDir)
    {
        Zelkit.Utils.AndroidVibrator.Device = new DesktopVibrator();
        var host = GameApp.CreateHost(new GameOptions
        {
            DataDir = dataDir, Seed = o.Seed, Verbose = o.Verbose, Audio = RaylibAudioBackend.Open(Console.Error),
            TimeServer = o.TimeServer, LinkOpener = SystemBrowserLinkOpener.Instance,
        });
        GameApp.Boot(host);
        return host;
    }

    public static string Simulate(LaunchOptions o)
        => GameApp.Simulate(new SimulateOptions { Seconds = o.SimulateSeconds, Seed = o.Seed, DataDir = o.DataDir, Strategy = o.Strategy, Verbose = o.Verbose, WatchAds = o.WatchAds });

    public static string DefaultDataDir() => SqliteKeyValueStore.DefaultDataFolder();

    /// <summary>
    /// Prints the analytics events of the data folder, oldest first, one JSON object per line, and a
    /// line on <paramref name="stderr"/> for each damaged row left out; returns how many were printed.
    /// </summary>
    public static int WriteEvents(LaunchOptions o, TextWriter stdout, TextWriter stderr)
        => Courtspin.Analytics.LocalAnalyticsSdk.WriteEventLines(o.DataDir ?? DefaultDataDir(), stdout,
            skipped => stderr.WriteLine("courtspin: events: " + skipped));
}
