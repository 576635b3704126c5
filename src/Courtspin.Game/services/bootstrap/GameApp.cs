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

    /// <summary>
    /// A host with the game's scenes registered and its services filled. Before anything touches the save, every authored file
    /// is read (<see cref="GameDataCheck"/>: a damaged one throws <see cref="GameDataException"/>), then
    /// the data folder is locked and its save checked and opened (<see cref="SaveStore"/>: an unusable
    /// folder throws <see cref="DataFolderException"/>).
    /// </summary>
    public static GameHost CreateHost(GameOptions options)
    {
        var assetsRoot = options.AssetsRoot ?? AssetDatabase.DefaultRoot();
        if (options.CheckGameData) GameDataCheck.Run(assetsRoot);
        IKeyValueStore store;
        if (options.Store != null) store = options.Store;
        else if (options.InMemoryStore) store = new MemoryKeyValueStore();
        else store = SaveStore.Open(options.DataDir ?? SqliteKeyValueStore.DefaultDataFolder(), (options.DeviceClock ?? Zelkit.Utils.SystemDeviceClock.Instance).Now);
        var host = new GameHost(new HostOptions
        {
            Seed = options.Seed,
            AssetsRoot = assetsRoot,
            Store = store,
            Audio = options.Audio,
        });
        GameServices.Register(host, options);
        GameScenes.Register(host);
        return host;
    }

    /// <summary>Runs the game headless; <see cref="SimulationResult.ToJson"/> is its one-line report.</summary>
    public static SimulationResult Simulate(SimulateOptions options) => Simulation.Run(options);

    /// <summary>
    /// Starts the app the way a phone does: the first scene, then (at the end of the first frame)
    /// the shared scene "Common" beside it. Once the bootstrap knows the launch time, the first
    /// scene changes to "MainGame" through the launch logo and the scene "Empty". Call once,
    /// before the first frame.
    /// </summary>
    public static void Boot(GameHost host)
    {
        host.Scenes.LoadSceneNow(GameScenes.LAUNCH_SCENE);
        SaveKeeper.Attach(host);
        ZelCommon.OnRuntimeInit(host);
    }

    /// <summary>
    /// Ends a run cleanly: every component hears that the app quits, the store is flushed, and the save
    /// of a data folder is backed up. Returns why the backup was not taken, or null.
    /// </summary>
    public static string? Quit(GameHost host)
    {
        host.Quit();
        return host.Store is SaveStore save ? save.BackupNow() : null;
    }

    /// <summary>
    /// Loads the shared scene and the main scene at once, as the launch leaves them but without the
    /// launch change (tests and benchmarks that play the court from the first frame). Call once,
    /// before the first frame.
    /// </summary>
    public static void BootMainScene(GameHost host)
    {
        host.Scenes.LoadSceneNow(ZelCommon.COMMON_SCENE);
        SaveKeeper.Attach(host);
        var main = host.Scenes.LoadSceneNow(MAIN_SCENE, LoadSceneMode.Additive);
        host.Scenes.SetActiveScene(main);
    }
}
