using System.Numerics;
using Courtspin.Engine;
using Vorlane.Vorkit.Utils;

namespace Courtspin;

/// <summary>
/// The player of a headless run. It works the game through the real buttons with the mouse, one
/// press at a time, as a person at the window would: it taps the court to begin once each scene is
/// up, claims the welcome-back bonus, answers "yes" to the stage-clear box, stops the roulette or
/// takes its base amount, takes or skips the in-game boosts (<see cref="BoostWatcher"/>), closes
/// full-screen ads once they can be closed, and buys upgrades by its strategy. What it saw is kept
/// for the run's report.
/// </summary>
internal sealed class SimulatedPlayer
{
    public const string NONE = "none";
    public const string GREEDY = "greedy";
    public const string PRESTIGE = "prestige";

    /// <summary>Frames between the end of one press and the next look at the screen, so the game answers a press first.</summary>
    private const int SETTLE_FRAMES = 20;
    /// <summary>Frames after the scene is up before the begin tap, and after a video request with no ad in sight before giving up on it.</summary>
    private const int BEGIN_DELAY_FRAMES = 60;
    private const int VIDEO_PATIENCE_FRAMES = 600;
    private const int VIDEO_TRIES = 3;

    private static readonly Vector2 AWAY = new(-100, -100);

    private readonly GameHost _host;
    private readonly string _strategy;
    private readonly bool _watchAds;

    private Vector2? _pressAt;
    private int _pressFrame;
    private int _settle;
    private GameSceneManager? _scene;
    private int _sceneUpFrames;
    private bool _began;
    private bool _clearAsked;
    private int _videoTries;
    private int _videoWait;
    private bool _stopPressed;
    private StageObject? _stage;
    private int _stageId = -1;
    private readonly BoostWatcher _boosts;

    public SimulatedPlayer(GameHost host, string strategy, bool watchAds)
    {
        if (strategy is not (NONE or GREEDY or PRESTIGE))
            throw new ArgumentException($"Unknown strategy '{strategy}' (none, greedy or prestige).", nameof(strategy));
        _host = host;
        _strategy = strategy;
        _watchAds = watchAds;
        _boosts = new BoostWatcher(host, watchAds);
    }

    public int Purchases { get; private set; }
    /// <summary>The player has tapped a court at least once: start-up is over.</summary>
    public bool CourtWasUp { get; private set; }
    public int StagesCleared { get; private set; }
    /// <summary>
    /// The clears including one saved but not yet reloaded into: a run can end between a clear's
    /// save and the next stage's scene, and the save is what counts.
    /// </summary>
    public int StagesClearedSaved => StagesCleared + (_stageId >= 0 && User.Data.StageID > _stageId ? User.Data.StageID - _stageId : 0);
    /// <summary>Throws and scores of the courts played before the current one (each reload starts a new court).</summary>
    public int EarlierBallsThrown { get; private set; }
    public int EarlierBallsScored { get; private set; }
    public WelcomeBackOffer WelcomeBack { get; private set; } = WelcomeBackOffer.NONE;
    public bool WelcomeBackBoosted { get; private set; }

    /// <summary>Feeds this frame's input; call before the frame runs.</summary>
    public void BeforeFrame()
    {
        if (_pressAt is { } at)
        {
            // Down in one frame, up in the next: a click.
            _host.Input.FeedMouse(at, leftDown: _pressFrame == 0);
            if (++_pressFrame > 1) { _pressAt = null; _settle = SETTLE_FRAMES; }
            return;
        }
        _host.Input.FeedMouse(AWAY, leftDown: false);
        if (_settle > 0) { _settle--; return; }
        Look();
    }

    /// <summary>Buys by the strategy; call after the frame ran.</summary>
    public void AfterFrame()
    {
        Observe();
        if (_strategy == NONE || !_began || _pressAt != null) return;
        var manager = GameSceneManager.Inst;
        if (manager == null || manager.IsFinishing || Modal()) return;
        if (_strategy == PRESTIGE && CourtFull(manager))
        {
            var restart = manager.EnhanceControllers[(int)GameParams.EnhanceID.NEXT];
            if (!_clearAsked && restart.ReadEnhanceableState() == EnhanceableState.EnhanceByUseResource)
            {
                // The line asks first; the answer is pressed in a later frame.
                _clearAsked = true;
                restart.TryLevelUp(null);
            }
            return;
        }
        if (Simulation.BuyCheapest()) Purchases++;
    }

    /// <summary>Every platform open and every seat of them taken.</summary>
    public static bool CourtFull(GameSceneManager manager)
    {
        var stage = manager.CurrentStageObject;
        var player = Player.Inst;
        if (stage == null || player == null || stage.CanAddCourt()) return false;
        int seats = 0;
        foreach (var platform in stage.ConveyorList) seats += platform.MobPos.Count;
        return player.TotalMobs >= seats;
    }

    private void Observe()
    {
        var manager = GameSceneManager.Inst;
        if (manager == null) return;
        if (manager != _scene)
        {
            // A scene that starts on a later stage than the one before it follows a clear.
            if (_stageId >= 0 && User.Data.StageID > _stageId) StagesCleared += User.Data.StageID - _stageId;
            _stageId = User.Data.StageID;
            _scene = manager;
            _sceneUpFrames = 0;
            _began = false;
            _clearAsked = false;
            _videoTries = 0;
            _stopPressed = false;
        }
        var stage = manager.CurrentStageObject;
        if (stage != _stage)
        {
            if (_stage != null) { EarlierBallsThrown += _stage.BallsThrown; EarlierBallsScored += _stage.BallsScored; }
            _stage = stage;
        }
        if (WelcomeBack.Kind == WelcomeBackKind.None && manager.OpenedWelcomeBack.Kind != WelcomeBackKind.None) WelcomeBack = manager.OpenedWelcomeBack;
        if (manager.WelcomeBackBoosted == true) WelcomeBackBoosted = true;
    }

    private bool Modal()
    {
        var manager = GameSceneManager.Inst;
        if (manager == null) return true;
        if (manager.UIWelcomeBack is { IsShown: true } || manager.UIReward is { IsShown: true } || manager.UIRetry is { IsShown: true }) return true;
        var dialog = CommonDialog.Instance?.Dialog;
        return dialog != null && dialog.SceneObject.ActiveSelf;
    }

    /// <summary>Chooses this frame's press, if any.</summary>
    private void Look()
    {
        var ads = Zelkit.Manager.AdsManager.Inst;
        if (ads != null && ads.Network is Courtspin.AdNetwork.LocalAdNetwork { Overlay: { IsShown: true } overlay } net)
        {
            // Every ad is watched to its end before it is closed: a video closed early earns nothing.
            var close = overlay.CloseButton;
            if (net.HasRunItsLength && close != null && close.SceneObject.ActiveInHierarchy && close.IsInteractable()) Press(close);
            _videoWait = 0;
            return;
        }
        var loading = ZelCommon.Inst?.LoadingManager;
        if (loading == null || loading.IsLoading) return;
        var manager = GameSceneManager.Inst;
        if (manager == null) return;

        var dialog = CommonDialog.Instance?.Dialog;
        if (dialog != null && dialog.SceneObject.ActiveSelf)
        {
            if (!dialog.IsReady) return;
            var answer = dialog.Type == Dialog.TYPE.YES_NO ? dialog._buttonYes : dialog._buttonsClose.Count > 0 ? dialog._buttonsClose[0] : null;
            if (answer != null) Press(answer);
            return;
        }

        var welcome = manager.UIWelcomeBack;
        if (welcome is { IsShown: true, IsFlowRunning: true })
        {
            if (welcome.IsFirstLogin) PressIfShown(welcome.ClaimButton);
            else if (_watchAds && _videoTries < VIDEO_TRIES && VideoReady(ads))
            {
                _videoTries++;
                PressIfShown(welcome.AdButton);
            }
            else if (!_watchAds || _videoTries >= VIDEO_TRIES || ++_videoWait > VIDEO_PATIENCE_FRAMES) PressIfShown(welcome.SkipButton);
            return;
        }

        var reward = manager.UIReward;
        if (reward is { IsShown: true, IsFlowRunning: true })
        {
            var stop = reward.Roulette?.View?.StopButton;
            if (_watchAds && !_stopPressed && reward.Roulette is { IsRunning: true } && VideoReady(ads) && stop != null)
            {
                _stopPressed = true;
                Press(stop);
                return;
            }
            // Without videos (or when the video never came) the base amount, once its button is there.
            if (!_watchAds || (_stopPressed && ++_videoWait > VIDEO_PATIENCE_FRAMES)) PressIfShown(reward.GetCoinButton);
            return;
        }

        var retry = manager.UIRetry;
        if (retry is { IsShown: true, IsFlowRunning: true })
        {
            PressIfShown(retry.RetryButton);
            return;
        }

        if (!_began && !manager.IsFinishing)
        {
            var title = manager.UITitle;
            if (title == null || !title.SceneObject.ActiveInHierarchy || !title.StartButton.SceneObject.ActiveInHierarchy) return;
            if (++_sceneUpFrames < BEGIN_DELAY_FRAMES) return;
            _began = true;
            CourtWasUp = true;
            Tap(new Vector2(_host.Screen.Width / 2f, _host.Screen.Height / 2f));
            return;
        }

        // In play: the in-game boosts, their videos or the pop-ups' skip buttons.
        if (_began && !manager.IsFinishing && _boosts.Next() is { } boost) Press(boost);
    }

    private static bool VideoReady(Zelkit.Manager.AdsManager? ads) => ads != null && !ads.IsShowing();

    private void PressIfShown(UIButton? button)
    {
        if (button != null && button.SceneObject.ActiveInHierarchy && button.IsInteractable()) Press(button);
    }

    private void Press(UIButton button)
    {
        var rect = button.GetComponent<UIRect>();
        if (rect == null) return;
        Tap(rect.GetScreenRect().Center);
    }

    private void Tap(Vector2 at)
    {
        _pressAt = at;
        _pressFrame = 0;
        _host.Input.FeedMouse(at, leftDown: true);
        _pressFrame = 1;
    }
}
