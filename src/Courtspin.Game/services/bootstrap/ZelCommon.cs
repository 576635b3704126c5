using System.Collections;
using System.Globalization;
using System.Text;
using Courtspin;
using Courtspin.Engine;
using Zelkit.Behaviour;
using Zelkit.Manager;
using Zelkit.Utils;

/// <summary>
/// The application object on the shared scene "Common": brings the app up (waits for the
/// long-lived managers, collects them, loads or creates the app data record, asks the time server
/// for the launch time) and keeps it healthy for the life of the process (app data saved every
/// 10 s of play and when the app goes to the background, server time refreshed when it comes back,
/// the install-attribution service reconnected).
/// </summary>
public sealed class ZelCommon : ComponentBase
{
    public const string COMMON_SCENE = "Common";
    public const string APP_DATA_KEY = "app_data_dev";

    private static ZelCommon? _inst;
    private static bool _isInitNotification;
    private static bool _isInitAttribution;

    /// <summary>Used by debug tools; only referenced.</summary>
    public SceneObject? _degubObject;
    /// <summary>Objects of the shared scene kept across scene changes.</summary>
    public List<SceneObject> _persistentObjects = new();
    /// <summary>Key of the install-attribution service (32 upper-case letters and digits).</summary>
    public string _attributionKey = "";

    [NonSerialized] private string _appDataKey = APP_DATA_KEY;
    [NonSerialized] private NTP? _ntp;
    [NonSerialized] private bool _isSaving;
    [NonSerialized] private float _elapsedTimeSecond;
    /// <summary>What the store holds, so a save of an unchanged record costs nothing.</summary>
    [NonSerialized] private ZelAppData? _stored;

    /// <summary>The live application object, or null.</summary>
    public static ZelCommon? Inst => SingletonLiveness.IsLive(_inst) ? _inst : null;

    /// <summary>False until the launch time is known.</summary>
    public bool Initialized { get; private set; }
    public TimeManager? TimeManager { get; private set; }
    public AdsManager? AdsManager { get; private set; }
    public LoadingManager? LoadingManager { get; private set; }
    public AnalyticsManager? AnalyticsManager { get; private set; }
    public TimerManager? TimerManager { get; private set; }
    public ResourceManager? ResourceManager { get; private set; }
    public SaveLoadManager? SaveLoadManager { get; private set; }
    public ZelAppData? AppData { get; private set; }

    /// <summary>
    /// The application start hook, run once by the front end after the first scene was loaded:
    /// loads the shared scene beside the first one unless the first scene is the shared scene.
    /// </summary>
    public static void OnRuntimeInit(GameHost host)
    {
        if (host.Scenes.ActiveScene.Name == COMMON_SCENE) return;
        host.Log.Write(LogKind.Log, "Load Common-Scene.");
        host.Scenes.LoadSceneAsync(COMMON_SCENE, LoadSceneMode.Additive);
    }

    /// <summary>Waits, once per frame, until the application object exists and is initialised.</summary>
    public static IEnumerator Init()
    {
        while (Inst == null) yield return null;
        while (!Inst.Initialized) yield return null;
    }

    /// <summary><see cref="Init"/> for awaiting code.</summary>
    public static async GameTask InitAsync()
    {
        while (Inst == null) await Steps.NextFrame(GameHost.Current!);
        while (!Inst.Initialized) await Steps.NextFrame(GameHost.Current!);
    }

    protected override void Awake()
    {
        if (Inst != null && Inst != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _inst = this;
        Host.WhenDisposed(static host => { if (_inst?.BelongsTo(host) == true) _inst = null; });
        foreach (var o in _persistentObjects)
            if (o.Exists()) SceneObject.DontDestroyOnLoad(o);
        Initialized = false;
        _isSaving = false;
        _elapsedTimeSecond = 0f;
    }

    protected override void OnDestroy()
    {
        if (_inst == this) _inst = null;
    }

    protected override void Start()
    {
        if (_inst != this) return;
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        Time.TargetFrameRate = 60;
        while (SoundManager.Inst == null) yield return null;
        while (Zelkit.Manager.TimeManager.Inst == null) yield return null;
        while (Zelkit.Manager.AdsManager.Inst == null) yield return null;
        while (!Zelkit.Manager.LoadingManager.Exists) yield return null;
        while (Zelkit.Manager.AnalyticsManager.Inst == null) yield return null;

        TimeManager = Zelkit.Manager.TimeManager.Inst;
        AdsManager = Zelkit.Manager.AdsManager.Inst;
        LoadingManager = Zelkit.Manager.LoadingManager.Inst;
        AnalyticsManager = Zelkit.Manager.AnalyticsManager.Inst;
        ResourceManager = RequireComponent<ResourceManager>();
        SaveLoadManager = RequireComponent<SaveLoadManager>();
        TimerManager = RequireComponent<TimerManager>();

        SetAppDataKey();
        if (!Host.Services.Get<RunSettings>().Verbose) DebugLog.Enabled = false;

        if (!AppDataExists())
        {
            AppData = new ZelAppData();
            AppData.Initialize();
            SaveAppData();
        }

        _ntp = GetComponent<NTP>();
        if (_ntp != null) _ntp.GetTimestamp(OnLaunchTime);
        else OnLaunchTime(null);
    }

    private void OnLaunchTime(long? timestamp)
    {
        DebugLog.Log("launch time stamp: " + (timestamp?.ToString(CultureInfo.InvariantCulture) ?? "none"));
        var appData = AppData!;
        appData.LastLaunchTimeUnix = timestamp ?? NTP.ToUnixTime(DeviceClock.For(Host).Now);
        TimeManager!.SetStartTimeUnix(appData.LastLaunchTimeUnix, fromServer: timestamp.HasValue);
        SendEvent("test", "score", 12345);
        Initialized = true;
    }

    // ---- app data --------------------------------------------------------------------------------

    public void SetAppDataKey() => _appDataKey = APP_DATA_KEY;

    /// <summary>Reads the stored record; false when there is none or it does not read back (a damaged entry).</summary>
    public bool AppDataExists()
    {
        if (!Zelkit.Utils.Prefs.Check(_appDataKey)) return false;
        AppData = Zelkit.Utils.Prefs.Load<ZelAppData>(_appDataKey);
        if (AppData == null) return false;
        (_stored ??= new ZelAppData()).CopyFrom(AppData);
        // Repaired after the copy of what the store holds, so the next save writes the repair back.
        foreach (var repair in AppData.Repair()) DebugLog.LogRecovered("app data repaired: " + repair);
        return true;
    }

    /// <summary>Stores the record and writes the store to the device; a save asked for during a save is skipped.</summary>
    public void SaveAppData()
    {
        if (_isSaving)
        {
            DebugLog.Log("SaveAppData->[skip]now saving!!");
            return;
        }
        if (AppData == null) return;
        DebugLog.Log("SaveAppData->saving!!!");
        // The store already holds an unchanged record: writing the same text again would only
        // cost an XML pass every 10 s of play.
        if (AppData.SameAs(_stored) && Zelkit.Utils.Prefs.Check(_appDataKey)) return;
        _isSaving = true;
        try
        {
            Zelkit.Utils.Prefs.SetData(_appDataKey, AppData);
            Zelkit.Utils.Prefs.Save();
            (_stored ??= new ZelAppData()).CopyFrom(AppData);
        }
        finally
        {
            _isSaving = false;
        }
    }

    public void DeleteAppData()
    {
        Zelkit.Utils.Prefs.Delete(_appDataKey);
        _stored = null;
    }

    private static bool InMainGame(GameHost host) => host.Scenes.ActiveScene.Name == GameApp.MAIN_SCENE;

    protected override void LateUpdate()
    {
        if (!Initialized || !InMainGame(Host)) return;
        _elapsedTimeSecond += Time.DeltaTime;
        if (_elapsedTimeSecond < ZelAppDefine.AUTO_SAVE_INTERVAL_SECOND) return;
        _elapsedTimeSecond = 0f;
        SaveAppData();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!InMainGame(Host)) return;
        if (pauseStatus)
        {
            DebugLog.Log("バックグラウンドに行った");
            SaveAppData();
            return;
        }
        DebugLog.Log("復帰した");
        ConnectAttribution();
        // A full-screen ad may still be paused in the background: its flow owns the resume.
        if (AdsManager != null && AdsManager.IsShowing())
        {
            DebugLog.Log("再生中");
            return;
        }
        if (_ntp == null || TimeManager == null) return;
        var clock = DeviceClock.For(Host);
        var timeManager = TimeManager;
        _ntp.GetTimestamp((long? timestamp) =>
        {
            DebugLog.Log("resume time stamp: " + (timestamp?.ToString(CultureInfo.InvariantCulture) ?? "none"));
            timeManager.SetCurrentTimeUnix(timestamp ?? NTP.ToUnixTime(clock.Now), fromServer: timestamp.HasValue);
        });
    }

    // A desktop window can be closed without losing focus first; the launch time would then never
    // reach the store.
    protected override void OnApplicationQuit()
    {
        if (InMainGame(Host)) SaveAppData();
    }

    // ---- install attribution ------------------------------------------------------------------------

    /// <summary>Connects the install-attribution service once per process, then calls <paramref name="callback"/>.</summary>
    public void InitializeAttribution(Action? callback)
    {
        if (_isInitAttribution)
        {
            callback?.Invoke();
            return;
        }
        AttributionService.GetInstance(_attributionKey).Connect();
        callback?.Invoke();
        _isInitAttribution = true;
    }

    /// <summary>Asks the attribution service to connect again once it was set up.</summary>
    public void ConnectAttribution()
    {
        if (_isInitAttribution) AttributionService.GetInstance(_attributionKey).Connect();
    }

    // ---- local notifications ------------------------------------------------------------------------

    public void InitializeLocalNotification()
    {
        if (_isInitNotification) return;
        LocalPushNotification.RegisterChannel("1", "アプリ名（チャンネル名)", "テスト");
        StartRoutine(RequestAuthorization());
        _isInitNotification = true;
    }

    /// <summary>Routine: waits a frame; this platform asks for no permission.</summary>
    public IEnumerator RequestAuthorization()
    {
        yield return null;
    }

    /// <summary>Replaces all scheduled notifications with seven reminders, 11 h 50 min from now and every 12 h after.</summary>
    public void ReRegisterLocalNotification()
    {
        LocalPushNotification.AllClear();
        const string TITLE = "Money is overflowing from the factory!";
        const string MESSAGE = "Let's collect it!";
        int elapsed = 42600;
        for (int badge = 1; badge <= 7; badge++)
        {
            LocalPushNotification.AddSchedule(TITLE, MESSAGE, badge, elapsed, "1");
            elapsed += 43200;
        }
    }

    // ---- text -------------------------------------------------------------------------------------

    /// <summary>A duration as "1day1h1m1s", each part only when it is above 0; empty for 0 or less.</summary>
    public static string ConvertTimeText(float time)
    {
        if (!(time > 0f)) return "";
        uint s = time >= uint.MaxValue ? uint.MaxValue : (uint)time;
        uint days = 0, hours = 0, minutes = 0;
        if (s > 86399) { days = s / 86400; s %= 86400; }
        if (s >= 3600) { hours = s / 3600; s %= 3600; }
        if (s >= 60) { minutes = s / 60; s %= 60; }
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        if (days > 0) sb.Append(days.ToString(inv)).Append("day");
        if (hours > 0) sb.Append(hours.ToString(inv)).Append('h');
        if (minutes > 0) sb.Append(minutes.ToString(inv)).Append('m');
        if (s > 0) sb.Append(s.ToString(inv)).Append('s');
        return sb.ToString();
    }

    // Sent straight to the analytics service; also kept here and written to the log.
    [NonSerialized] private readonly List<string> _sentEvents = new();
    /// <summary>Events the bootstrap sent, as "name param=value".</summary>
    public IReadOnlyList<string> SentEvents => _sentEvents;

    private void SendEvent(string name, string parameter, int value)
    {
        var line = name + " " + parameter + "=" + value.ToString(CultureInfo.InvariantCulture);
        _sentEvents.Add(line);
        DebugLog.Log("analytics event: " + line);
        Zelkit.Manager.AnalyticsManager.SendLogEvent(name, new Courtspin.Analytics.AnalyticsParameter(parameter, value));
    }

    /// <summary>Forgets the application object and the once-per-process guards (a fresh process).</summary>
    internal static void ResetProcessState()
    {
        _inst = null;
        _isInitAttribution = false;
        _isInitNotification = false;
    }
}
