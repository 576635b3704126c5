using Courtspin.Engine;

namespace Courtspin;

/// <summary>Options of one run of the game, windowed or headless.</summary>
public sealed class GameOptions
{
    /// <summary>Folder for everything the game writes (the save store included); null = the user's data folder.</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public string? AssetsRoot { get; init; }
    /// <summary>
    /// Read every authored file the game needs before the store is opened (the default). Only hosts that run
    /// one piece of the game over a hand-made assets folder (tests of sound, resources, tables) turn it off.
    /// </summary>
    public bool CheckGameData { get; init; } = true;
    /// <summary>Keep the debug log on after start-up.</summary>
    public bool Verbose { get; init; }
    public IAudioBackend? Audio { get; init; }
    /// <summary>Use an in-memory store instead of the save file (benchmarks).</summary>
    public bool InMemoryStore { get; init; }
    /// <summary>A store to use as it is (tests that look at what was saved).</summary>
    public IKeyValueStore? Store { get; init; }
    /// <summary>Time server endpoint used instead of the one in the settings file (http or https).</summary>
    public string? TimeServer { get; init; }
    /// <summary>The device's wall clock; the system clock when not given (tests pass a fake one).</summary>
    public Zelkit.Utils.IDeviceClock? DeviceClock { get; init; }
    /// <summary>Opens web links; when not given, links are only recorded (headless runs and tests).</summary>
    public ILinkOpener? LinkOpener { get; init; }
    /// <summary>The vibration motor; when not given, a <see cref="Zelkit.Utils.RecordingVibrator"/> keeps the requests.</summary>
    public Zelkit.Utils.IDeviceVibrator? Vibrator { get; init; }
    /// <summary>The in-app review service; a <see cref="Zelkit.Utils.LocalReviewManager"/> when not given.</summary>
    public Zelkit.Utils.IReviewManager? ReviewManager { get; init; }
    /// <summary>Makes the host's analytics service; when not given, events go to the data folder's event file, or stay in memory with an in-memory or given store.</summary>
    public Func<GameHost, Courtspin.Analytics.IAnalyticsSdk>? Analytics { get; init; }
    /// <summary>Authored values changed for this run (the economy report's --set); none when not given.</summary>
    public Courtspin.Balance.Tuning? Tuning { get; init; }
    /// <summary>Where the sound manager reads the volumes from; the bootstrap's app data record when not given.</summary>
    public IAppDataSource? AppData { get; init; }
}
