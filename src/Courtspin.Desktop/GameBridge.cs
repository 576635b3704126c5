using Courtspin.Engine;

namespace Courtspin.Desktop;

/// <summary>The one place the desktop program calls into the game.</summary>
internal static class GameBridge
{
    public static GameHost CreateAndBoot(LaunchOptions o, string dataDir)
    {
        Zelkit.Utils.AndroidVibrator.Device = new DesktopVibrator();
        if (o.FullCourt)
        {
            // The benchmarks' full court: three platforms, 36 shooters of mixed levels. The record is
            // seeded before the main scene loads it from a store that holds nothing, so it keeps these.
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
        }
        var host = GameApp.CreateHost(new GameOptions
        {
            DataDir = dataDir, Seed = o.Seed, Verbose = o.Verbose, Audio = RaylibAudioBackend.Open(Console.Error),
            TimeServer = o.TimeServer, LinkOpener = SystemBrowserLinkOpener.Instance, InMemoryStore = o.FullCourt,
        });
        GameApp.Boot(host);
        return host;
    }

    public static string Simulate(LaunchOptions o)
        => GameApp.Simulate(new SimulateOptions { Seconds = o.SimulateSeconds, Seed = o.Seed, DataDir = o.DataDir, Strategy = o.Strategy, Verbose = o.Verbose });

    public static string DefaultDataDir() => SqliteKeyValueStore.DefaultDataFolder();

    /// <summary>Prints the analytics events of the data folder, oldest first, one JSON object per line; returns how many.</summary>
    public static int WriteEvents(LaunchOptions o, TextWriter stdout)
        => Courtspin.Analytics.LocalAnalyticsSdk.WriteEventLines(o.DataDir ?? DefaultDataDir(), stdout);
}
