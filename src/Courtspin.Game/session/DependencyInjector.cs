using Assets.MainGame.LogEvents;
using Courtspin.Engine;
using Zelkit.Scripts.Log.EventLog;

/// <summary>
/// Composition root of the main scene: chooses and creates the stage and hands everything to the
/// session manager, once, when the scene is created.
/// </summary>
public sealed class DependencyInjector : Component
{
    public StageDatabase _stageDB = null!;
    public InGameSettings _settings = null!;
    public AdModeSettings _adModeSettings = null!;
    public CameraManager _cameraManager = null!;
    [NonSerialized] private IReadStageObject? _readStageObject;
    [NonSerialized] private IReadStageObject? _readBonusStageObject;
    [NonSerialized] private EventLogger? _eventLogger;
    [NonSerialized] private Zelkit.Util.Sessions.SessionCounter? _sessionCounter;

    /// <summary>The scene's event logger, made at start-up (the session manager keeps it).</summary>
    public EventLogger EventLogger => _eventLogger!;

    /// <summary>The session count of this scene's creation (events that name the session read it).</summary>
    public Zelkit.Util.Sessions.SessionCounter? SessionCounter => _sessionCounter;

    protected override void Awake()
    {
        _readStageObject = null;
        _readBonusStageObject = null;

        // A stage left in the scene while editing never survives into play.
        var stray = new List<StageObject>();
        foreach (var root in SceneObject.Scene!.Roots) root.GetComponentsInChildren(stray, includeInactive: true);
        foreach (var s in stray) SceneObject.DestroyImmediate(s.SceneObject);

        var logger = _eventLogger = new EventLogger(null, "_", Host);
        logger.SendLog(SendDay.Day0, new Log020GameLoading(0));
        MasterData.LoadData();
        logger.SendLog(SendDay.Day0, new Log020GameLoading(25));
        User.Data.StaticLoad("");
        // The save is outside input: every value is held to what the court can play with.
        User.Data.Repair(SaveLimits.Of(_stageDB));
        // The shop's table, the skins bought and worn: before the court is made, which wears them.
        CourtSkins.LoadSaved(Host);
        logger.SendLog(SendDay.Day0, new Log020GameLoading(50));

        int id = ChooseStageId(User.Data.StageID, _stageDB.StageCount);
        var instantiator = new StageInstantiator(_stageDB);
        _readStageObject = new ExistStageObjectReader(instantiator.GenerateMainStageInstance(id));
        logger.SendLog(SendDay.Day0, new Log020GameLoading(75));

        var vibPlayer = new Utility.Vibrate.VibratePlayer(Utility.Vibrate.VibrateDatabase.LoadDefault(), () => User.Data.IsVibrationActive);

        // The developer menu first: the screens below may add their own entries to it.
        FindOptional<DevMenu>()?.Initialize();
        var title = FindScreen<UITemplate.Parts.Scripts.Title.UITitle>();
        title.Initialize();
        FindScreen<UIMain>().Initialize();
        FindScreen<UITemplate.Parts.Scripts.Gaming.UIGaming>().Initialize();
        FindScreen<UITemplate.Parts.Scripts.PopUp.BoostPopUp>().Initialize();
        var retry = FindOptional<UIRetry>();
        retry?.Initialize();
        var welcomeBack = FindOptional<UIWelcomeBack>();
        welcomeBack?.Initialize();
        var settings = FindScreen<UITemplate.Scripts.Setting.UISettings>();
        settings.Close();
        var reward = FindOptional<UIReward>();
        reward?.Initialize();

        // Every creation of the scene counts a session, reloads included.
        _sessionCounter = new Zelkit.Util.Sessions.SessionCounter(Host);

        var manager = GetComponent<GameSceneManager>() ?? throw new InvalidOperationException("GameSceneManager is not exists!!");
        manager.Initialize(title, retry, settings, reward, welcomeBack, _cameraManager, vibPlayer, logger, _settings, _adModeSettings, _readStageObject, _readBonusStageObject);
        logger.SendLog(SendDay.Day0, new Log020GameLoading(100));
    }

    /// <summary>The single instance of a screen in this scene, shown or hidden; a missing screen is a scene error.</summary>
    private T FindScreen<T>() where T : Component
    {
        foreach (var root in SceneObject.Scene!.Roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found != null) return found;
        }
        throw new InvalidOperationException(typeof(T).Name + " is not exists!!");
    }

    /// <summary>
    /// The single instance of a screen, or null: the end-of-stage and welcome-back screens and the
    /// developer menu are parts of the main scene a reduced scene may leave out.
    /// </summary>
    private T? FindOptional<T>() where T : Component
    {
        foreach (var root in SceneObject.Scene!.Roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Stage ids run 1..count: the saved id modulo the count, with 0 meaning the last stage.</summary>
    public static int ChooseStageId(int savedId, int count)
    {
        if (count <= 0) throw new InvalidOperationException("The stage database is empty.");
        int id = savedId % count;
        return id == 0 ? count : id;
    }
}
