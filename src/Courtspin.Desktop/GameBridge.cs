using Courtspin.Engine;

namespace Courtspin.Desktop;

/// <summary>
/// The one place the desktop program calls into the game. While the game sources are switched off
/// in the build (they wait for engine modules), COURTSPIN_GAME is undefined and the program falls
/// back to the development scene; see the csproj.
/// </summary>
internal static class GameBridge
{
#if COURTSPIN_GAME
    public static bool Available => true;

    public static GameHost CreateAndBoot(LaunchOptions o, string dataDir)
    {
        var host = GameApp.CreateHost(new GameOptions { DataDir = dataDir, Seed = o.Seed, Verbose = o.Verbose });
        GameApp.Boot(host);
        return host;
    }

    public static string Simulate(LaunchOptions o)
        => GameApp.Simulate(new SimulateOptions { Seconds = o.SimulateSeconds, Seed = o.Seed, DataDir = o.DataDir });

#else
    public static bool Available => false;

    public static GameHost CreateAndBoot(LaunchOptions o, string dataDir)
        => throw new InvalidOperationException("The game is not part of this build.");

    public static string Simulate(LaunchOptions o)
        => throw new InvalidOperationException("The game is not part of this build.");
#endif

    public static string DefaultDataDir() => SqliteKeyValueStore.DefaultDataFolder();
}
