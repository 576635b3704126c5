using Courtspin.Engine;
using Zelkit.Utils;

/// <summary>
/// Looks after the save of the data folder while the game runs (one per host, kept across scene
/// changes, present only when the host saves into a data folder): a backup of the save every few
/// minutes of play (<see cref="SaveSettings.BackupIntervalSeconds"/>), taken after the frame's
/// saves and on a worker thread, so no frame waits for it; and the player told, with the toast,
/// when start-up had to recover a damaged save and, once per run of failures, when progress cannot
/// be saved. Messages wait until the court is on screen.
/// </summary>
public sealed class SaveKeeper : Component
{
    public const string OBJECT_NAME = "SaveKeeper";
    public const string RESTORED_MESSAGE = "Save damaged: the last backup is back";
    public const string FRESH_START_MESSAGE = "Save damaged, no backup: a new game";
    // Short enough for one line of the message bar.
    public const string SAVE_FAILED_MESSAGE = "Cannot save: ";
    /// <summary>How long a message stays up before it fades (seconds), and how long the fade takes.</summary>
    public const float MESSAGE_SECONDS = 4f, MESSAGE_FADE_SECONDS = 1f;

    [NonSerialized] private SaveStore? _store;
    [NonSerialized] private float _interval = 180f;
    [NonSerialized] private float _sinceBackup;
    [NonSerialized] private readonly Queue<string> _messages = new();

    /// <summary>Messages shown to the player so far, oldest first (tests and the log).</summary>
    public List<string> Shown { get; } = new();

    /// <summary>Backups started by the timer.</summary>
    public int TimedBackups { get; private set; }

    /// <summary>Adds the keeper to <paramref name="host"/> when it saves into a data folder; once per host.</summary>
    public static SaveKeeper? Attach(GameHost host)
    {
        if (host.Store is not SaveStore) return null;
        foreach (var root in host.Scenes.PersistentScene.Roots)
            if (root.GetComponent<SaveKeeper>() is { } existing) return existing;
        var previous = GameHost.Current;
        host.MakeCurrent();
        try
        {
            var obj = new SceneObject(OBJECT_NAME);
            SceneObject.DontDestroyOnLoad(obj);
            return obj.AddComponent<SaveKeeper>();
        }
        finally
        {
            if (previous != null && previous != host) previous.MakeCurrent();
        }
    }

    /// <summary>
    /// Tells a terminal what the toast tells the player, with the paths: a save recovered at start
    /// (at once), saves failing and saving again (when they happen). "courtspin: " begins each line.
    /// </summary>
    public static void Report(GameHost host, TextWriter output)
    {
        if (host.Store is not SaveStore store) return;
        if (store.Recovery is { } recovery) output.WriteLine("courtspin: " + recovery.Message);
        store.SaveFailed += failure => output.WriteLine("courtspin: progress cannot be saved: " + failure.Message + "; the game goes on and tries again at the next change");
        store.SaveResumed += () => output.WriteLine("courtspin: progress is being saved again");
    }

    /// <summary>The toast text for a save failure with <paramref name="problem"/>.</summary>
    public static string SaveFailedMessage(StorageProblem problem) => SAVE_FAILED_MESSAGE + problem switch
    {
        StorageProblem.DiskFull => "the disk is full",
        StorageProblem.ReadOnly => "the folder is read-only",
        _ => "the file cannot be written",
    };

    protected override void Awake()
    {
        _store = Host.Store as SaveStore;
        if (_store == null) { Enabled = false; return; }
        _interval = Math.Clamp(Host.Assets.Load<SaveSettings>(SaveSettings.ASSET_PATH).BackupIntervalSeconds, SaveSettings.MIN_INTERVAL_SECONDS, SaveSettings.MAX_INTERVAL_SECONDS);
        if (_store.Recovery is { } recovery) _messages.Enqueue(recovery.Restored ? RESTORED_MESSAGE : FRESH_START_MESSAGE);
        if (_store.SaveFailing && _store.LastFailure != null) OnSaveFailed(_store.LastFailure);
        _store.SaveFailed += OnSaveFailed;
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.SaveFailed -= OnSaveFailed;
    }

    private void OnSaveFailed(DataFolderException failure) => _messages.Enqueue(SaveFailedMessage(failure.Problem));

    protected override void LateUpdate()
    {
        var store = _store!;
        if (_messages.Count > 0) ShowNextMessage();

        // LateUpdate comes after every save of the frame; with nothing left unsaved the copy is of a
        // whole, consistent save.
        _sinceBackup += Time.UnscaledDeltaTime;
        if (_sinceBackup < _interval || store.SaveFailing || store.HasUnsavedChanges || store.BackupRunning) return;
        _sinceBackup = 0f;
        var host = Host;
        if (store.BeginBackup(e => host.Post(() => host.Log.Write(LogKind.Warning, "the save was not backed up: " + e.Message))))
            TimedBackups++;
    }

    private void ShowNextMessage()
    {
        if (!Courtspin.Simulation.LaunchFinished(Host)) return;
        var toast = SystemMessage.Inst;
        if (toast == null || toast.IsShowing) return;
        var message = _messages.Dequeue();
        SystemMessage.Start(message, MESSAGE_SECONDS, MESSAGE_FADE_SECONDS, 1f);
        Shown.Add(message);
    }
}
