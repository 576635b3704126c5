using Courtspin.Engine;

namespace Courtspin;

/// <summary>Options of one run of the game, windowed or headless.</summary>
public sealed class GameOptions
{
    /// <summary>Folder for everything the game writes (the save store included); null = the user's data folder.</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public string? AssetsRoot { get; init; }
    /// <summary>Keep the debug log on after start-up.</summary>
    public bool Verbose { get; init; }
    public IAudioBackend? Audio { get; init; }
    /// <summary>Use an in-memory store instead of the save file (benchmarks).</summary>
    public bool InMemoryStore { get; init; }
}

/// <summary>
/// The game's entry points for front ends: build a host with the game's scenes registered, boot
/// it, and run it headless. The desktop program and the tests go through here, so both play the
/// same game.
/// </summary>
public static class GameApp
{
    public const string MAIN_SCENE = "MainGame";

    public static GameHost CreateHost(GameOptions options)
    {
        IKeyValueStore store;
        if (options.InMemoryStore) store = new MemoryKeyValueStore();
        else
        {
            var dataDir = options.DataDir ?? SqliteKeyValueStore.DefaultDataFolder();
            Directory.CreateDirectory(dataDir);
            store = new SqliteKeyValueStore(SqliteKeyValueStore.DefaultDatabasePath(dataDir));
        }
        var host = new GameHost(new HostOptions
        {
            Seed = options.Seed,
            AssetsRoot = options.AssetsRoot ?? AssetDatabase.DefaultRoot(),
            Store = store,
            Audio = options.Audio,
        });
        GameScenes.Register(host);
        return host;
    }

    /// <summary>Runs the game headless and returns its one-line JSON report.</summary>
    public static string Simulate(SimulateOptions options) => Simulation.Run(options).ToJson();

    /// <summary>Loads the first scene. Call once, before the first frame.</summary>
    public static void Boot(GameHost host)
    {
        host.Scenes.LoadSceneNow(MAIN_SCENE);
    }
}
