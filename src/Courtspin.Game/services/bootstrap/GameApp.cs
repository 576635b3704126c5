using Courtspin.Engine;

namespace Courtspin;

/// <summary>
/// The game's entry points for front ends: build a host with the game's services and scenes
/// registered, boot it, and run it headless. The desktop program, <c>simulate</c>, the tests and
/// the benchmarks all build their hosts here, so all of them play the same game.
/// </summary>
public static class GameApp
{
    public const string MAIN_SCENE = "MainGame";

    public static GameHost CreateHost(GameOptions options)
    {
        IKeyValueStore store;
        if (options.Store != null) store = options.Store;
        else if (options.InMemoryStore) store = new MemoryKeyValueStore();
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
        GameServices.Register(host, options);
        GameScenes.Register(host);
        return host;
    }

    /// <summary>Runs the game headless and returns its one-line JSON report.</summary>
    public static string Simulate(SimulateOptions options) => Simulation.Run(options).ToJson();

    /// <summary>
    /// Starts the app the way a phone does: the first scene, then (at the end of the first frame)
    /// the shared scene "Common" beside it. Once the bootstrap knows the launch time, the first
    /// scene changes to "MainGame" through the launch logo and the scene "Empty". Call once,
    /// before the first frame.
    /// </summary>
    public static void Boot(GameHost host)
    {
        host.Scenes.LoadSceneNow(GameScenes.LAUNCH_SCENE);
        ZelCommon.OnRuntimeInit(host);
    }

    /// <summary>
    /// Loads the shared scene and the main scene at once, as the launch leaves them but without the
    /// launch change (tests and benchmarks that play the court from the first frame). Call once,
    /// before the first frame.
    /// </summary>
    public static void BootMainScene(GameHost host)
    {
        host.Scenes.LoadSceneNow(ZelCommon.COMMON_SCENE);
        var main = host.Scenes.LoadSceneNow(MAIN_SCENE, LoadSceneMode.Additive);
        host.Scenes.SetActiveScene(main);
    }
}
