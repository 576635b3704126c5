using System.Collections;
using System.Globalization;
using Courtspin.AdNetwork;
using Courtspin.Engine;
using Zelkit.Behaviour;
using Zelkit.Utils;

namespace Zelkit.Manager;

/// <summary>
/// The only gate between the game and the ad network. Starts the network once, runs the rewarded
/// and the interstitial flows as routines that end by calling a callback with a bool, keeps one
/// banner at the bottom of the screen, and turns the network's notifications into a few flags the
/// flows read once per frame. While a full-screen ad is up the game's sound is paused and the
/// loading indicator shown. It grants nothing itself: the caller decides what <c>true</c> earns.
/// <para>
/// Lives on the shared scene and survives scene changes. A flow may run on any component; however
/// it ends (the ad watched, closed early, failed or unavailable, or its host gone mid-video) the
/// sound plays again, the loading indicator is down, the showing flags are clear and the callback
/// has been called exactly once (false when the flow was stopped before the ad ended). Flows that
/// should outlive the screen that asked run on this manager (<see cref="StartRewardedVideo"/>,
/// <see cref="StartInterstitialVideo"/>).
/// </para>
/// </summary>
public sealed class AdsManager : SingletonComponent<AdsManager>
{
    public const float TIME_OUT_INTERSTITIAL_LOAD = 15.0f;
    /// <summary>The load timer stops growing here, so it never overflows.</summary>
    public const float ELAPSED_TIME_LIMIT = 10000.0f;
    public const string NO_ADS_MESSAGE = "No Ads Available";
    /// <summary>The toast for a rewarded video closed before its end.</summary>
    public const string REWARD_NEEDS_WHOLE_VIDEO_MESSAGE = "Watch the whole video to get the reward";
    /// <summary>Longest real-time wait for a rewarded video the network is still fetching.</summary>
    public const float TIME_OUT_REWARDED_LOAD = 5.0f;
    /// <summary>Starts every log line of the manager.</summary>
    public const string LOG_TAG = "[Ads] ";

    /// <summary>Holds the app key handed to the network (a settings asset; the key is never logged).</summary>
    public AdNetworkSettings? _settings;

    [NonSerialized] private IAdNetwork? _network;
    [NonSerialized] private bool _isRewardedVideoShowing;
    [NonSerialized] private bool _isRewardedVideoFinished;
    [NonSerialized] private bool _isRewardedVideoAvailability;
    [NonSerialized] private bool _isRewardedVideoShowFailed;
    [NonSerialized] private bool _isRewardedVideoOpened;
    [NonSerialized] private bool _isRewardedVideoEnded;
    [NonSerialized] private bool _isInterstitialVideoOpened;
    // Flows that hold the paused sound and the loading indicator: the first hold pauses or shows,
    // the last release resumes or hides, so overlapping flows never undo each other's.
    [NonSerialized] private int _soundHolds;
    [NonSerialized] private int _loadingHolds;
    [NonSerialized] private bool _isInterstitialVideoLoading;
    [NonSerialized] private bool _isInterstitialVideoShowing;
    [NonSerialized] private float _loadInterstitialElapsedTime;
    [NonSerialized] private bool _isShowAdEnabled = true;
    [NonSerialized] private Routine? _loadBannerRoutine;
    [NonSerialized] private bool _endLoadBanner;
    [NonSerialized] private bool _hasBannerInstance;
    [NonSerialized] private bool _initialised;

    /// <summary>The network the manager talks to (found on its object; a local one is added when there is none).</summary>
    public IAdNetwork Network => _network ??= FindNetwork();

    public bool IsInterstitialLoading => _isInterstitialVideoLoading;
    public bool IsShowAdEnabled => _isShowAdEnabled;
    public bool HasBannerInstance => _hasBannerInstance;
    public bool IsBannerLoading => _loadBannerRoutine is { IsRunning: true };
    public float LoadInterstitialElapsedTime => _loadInterstitialElapsedTime;

    protected override void Awake()
    {
        if (!CheckInstance()) return;
        _network ??= FindNetwork();
    }

    private IAdNetwork FindNetwork()
        => SceneObject.GetComponent<IAdNetwork>() ?? SceneObject.AddComponent<LocalAdNetwork>();

    protected override void Start()
    {
        if (IsRemoved || _initialised) return;
        _initialised = true;
        Init();
        Subscribe(Network.Events);
    }

    private void Init()
    {
        Log("ZelAdsManager -> Init()");
        var network = Network;
        network.Init(_settings?.AppKey ?? "", AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Offerwall, AdUnit.Banner);
        // A fresh id each launch, never stored.
        network.SetDynamicUserId(Guid.NewGuid().ToString("D"));
    }

    protected override void Update()
    {
        if (_loadInterstitialElapsedTime < ELAPSED_TIME_LIMIT) _loadInterstitialElapsedTime += Time.UnscaledDeltaTime;
    }

    protected override void OnApplicationPause(bool isPaused)
    {
        if (IsRemoved) return;
        Log("OnApplicationPause, isPaused = " + Bool(isPaused));
        Network.ApplicationPaused(isPaused);
    }

    // ---- queries and switches --------------------------------------------------------------------

    /// <summary>A rewarded video or an interstitial is on screen.</summary>
    public bool IsShowing() => _isRewardedVideoShowing || _isInterstitialVideoShowing;

    /// <summary>The network's last word on rewarded availability.</summary>
    public bool IsRewardedVideoAvailable() => _isRewardedVideoAvailability;

    /// <summary>When off, interstitial requests succeed at once without showing anything.</summary>
    public void SetShowInterstitialEnabled(bool enable) => _isShowAdEnabled = enable;

    // ---- rewarded video ----------------------------------------------------------------------------

    /// <summary>Runs <see cref="ShowRewardedVideo"/> as a routine of this manager.</summary>
    public Routine StartRewardedVideo(Action<bool>? callback, string? placementName)
        => StartRoutine(ShowRewardedVideo(callback, placementName));

    /// <summary>
    /// Routine of the rewarded flow. <paramref name="callback"/> gets true when the network reported
    /// the reward before the flow saw the video close; false when another ad is up or asked for (at
    /// once, quietly, nothing else touched), when no video is available (a "No Ads Available" toast),
    /// when the video was closed before its end (a toast says the reward needs the whole video), when
    /// it failed to start, or when the flow was stopped before the video ended. A video the network is
    /// still fetching (just after another one, or at start-up) is waited for, up to
    /// <see cref="TIME_OUT_REWARDED_LOAD"/> s, behind the loading indicator. The indicator is down
    /// while the video is on screen.
    /// </summary>
    public IEnumerator ShowRewardedVideo(Action<bool>? callback, string? placementName)
    {
        if (IsShowing())
        {
            Report(callback, false);
            yield break;
        }
        var flow = new AdFlow(this, callback);
        try
        {
            flow.PauseSound();
            flow.ShowLoading();
            _isRewardedVideoShowing = true;
            _isRewardedVideoFinished = false;
            _isRewardedVideoShowFailed = false;
            _isRewardedVideoOpened = false;
            _isRewardedVideoEnded = false;

            var network = Network;
            float waited = 0f;
            while (!network.IsRewardedVideoAvailable() && network.IsRewardedVideoLoading() && waited <= TIME_OUT_REWARDED_LOAD)
            {
                yield return null;
                waited += Time.UnscaledDeltaTime;
            }
            if (!network.IsRewardedVideoAvailable())
            {
                Log("ShowRewardedVideo: the network reports no rewarded video available");
                SystemMessage.Start(NO_ADS_MESSAGE, 1.0f, 1.0f, 0.5f);
                yield break;
            }

            if (string.IsNullOrEmpty(placementName)) network.ShowRewardedVideo();
            else network.ShowRewardedVideo(placementName);

            // A video that fails to start is never closed: the failure ends the wait too, or the
            // sound would stay paused behind a loading indicator for good.
            while (_isRewardedVideoShowing && !_isRewardedVideoShowFailed)
            {
                if (_isRewardedVideoOpened) flow.HideLoading();
                yield return WaitForEndOfFrame.Instance;
            }
            flow.Result = _isRewardedVideoFinished && !_isRewardedVideoShowFailed;
            // The viewer has only the toast to learn why nothing was earned. A video that ran to its
            // end and reports its reward late (after the close) gets no lecture.
            if (_isRewardedVideoShowFailed) SystemMessage.Start(NO_ADS_MESSAGE, 1.0f, 1.0f, 0.5f);
            else if (!flow.Result && !_isRewardedVideoEnded) SystemMessage.Start(REWARD_NEEDS_WHOLE_VIDEO_MESSAGE, 1.5f, 1.0f, 0.5f);
        }
        finally
        {
            _isRewardedVideoShowing = false;
            flow.End();
        }
    }

    // ---- interstitial ----------------------------------------------------------------------------

    /// <summary>Runs <see cref="ShowInterstitialVideo"/> as a routine of this manager.</summary>
    public Routine StartInterstitialVideo(Action<bool>? callback, string? placementName)
        => StartRoutine(ShowInterstitialVideo(callback, placementName));

    /// <summary><see cref="ShowInterstitialVideo"/> for awaiting code: runs on this manager, ends with the flow.</summary>
    public async GameTask ShowInterstitialVideoAsync(Action<bool>? callback, string? placementName)
    {
        var routine = StartInterstitialVideo(callback, placementName);
        while (routine.IsRunning) await Steps.NextFrame(this);
    }

    /// <summary>
    /// Routine of the interstitial flow. <paramref name="callback"/> gets true when the flow is over
    /// and the game may go on (after the ad closed or failed to show, or at once when interstitials
    /// are switched off); false when another ad is up, when no interstitial was ready after a load,
    /// when a load was still running after <see cref="TIME_OUT_INTERSTITIAL_LOAD"/> s of real time
    /// (the load goes on in the background), or when the flow was stopped before the ad closed.
    /// </summary>
    public IEnumerator ShowInterstitialVideo(Action<bool>? callback, string? placementName)
    {
        if (!_isShowAdEnabled)
        {
            Report(callback, true);
            yield break;
        }
        if (IsShowing())
        {
            Report(callback, false);
            yield break;
        }
        var flow = new AdFlow(this, callback);
        bool showing = false;
        try
        {
            flow.ShowLoading();
            var network = Network;
            if (!network.IsInterstitialReady())
            {
                _loadInterstitialElapsedTime = 0f;
                yield return LoadInterstitialVideo();
                while (true)
                {
                    yield return null;
                    if (!_isInterstitialVideoLoading) break;
                    if (_loadInterstitialElapsedTime > TIME_OUT_INTERSTITIAL_LOAD) yield break;
                }
                // Only one full-screen ad at a time, even when the load finished under another one.
                if (IsShowing()) yield break;
            }

            flow.PauseSound();
            _isInterstitialVideoShowing = true;
            _isInterstitialVideoOpened = false;
            showing = true;
            if (!network.IsInterstitialReady())
            {
                Log("ShowInterstitialVideo: the network reports no interstitial ready");
                yield break;
            }

            if (string.IsNullOrEmpty(placementName)) network.ShowInterstitial();
            else network.ShowInterstitial(placementName);

            while (_isInterstitialVideoShowing)
            {
                if (_isInterstitialVideoOpened) flow.HideLoading();
                yield return WaitForEndOfFrame.Instance;
            }
            flow.Result = true;
        }
        finally
        {
            // Another flow's ad may be the one showing; only this flow's flag is this flow's to clear.
            if (showing) _isInterstitialVideoShowing = false;
            flow.End();
        }
    }

    /// <summary>Routine that ends in its first step: asks the network for an interstitial unless a load is already running.</summary>
    public IEnumerator LoadInterstitialVideo()
    {
        if (!_isInterstitialVideoLoading)
        {
            _isInterstitialVideoLoading = true;
            Network.LoadInterstitial();
        }
        yield break;
    }

    /// <summary>Runs <see cref="LoadInterstitialVideo"/> on this manager (the session start preloads so).</summary>
    public void StartLoadInterstitial() => StartRoutine(LoadInterstitialVideo());

    // ---- banner ----------------------------------------------------------------------------------

    /// <summary>Shows the banner: nothing while it loads, a display request once loaded, else a load.</summary>
    public void ShowBannerAds()
    {
        if (_loadBannerRoutine is { IsRunning: true }) return;
        if (_hasBannerInstance)
        {
            Network.DisplayBanner();
            return;
        }
        var routine = StartRoutine(ShowBannerRoutine(""));
        // A routine that already ended keeps no handle.
        _loadBannerRoutine = routine.IsRunning ? routine : null;
    }

    /// <summary>Routine: loads the adaptive banner at the bottom of the screen and waits, frame by frame, until the load has ended.</summary>
    public IEnumerator ShowBannerRoutine(string placementName)
    {
        var network = Network;
        if (placementName == "") network.LoadBanner(BannerSize.Smart, BannerPosition.Bottom);
        else network.LoadBanner(BannerSize.Smart, BannerPosition.Bottom, placementName);
        do yield return null;
        while (!_endLoadBanner);
        _loadBannerRoutine = null;
        _hasBannerInstance = true;
    }

    public void HideBannerAds() => Network.HideBanner();

    public void DestroyBannerAds()
    {
        Network.DestroyBanner();
        _hasBannerInstance = false;
    }

    public void RegisterBannerAdClickedCallback(Action callback) => Network.Events.BannerAdClicked += callback;

    // ---- notifications ---------------------------------------------------------------------------

    private void Subscribe(AdNetworkEvents e)
    {
        e.RewardedVideoAvailabilityChanged += OnRewardedVideoAvailabilityChanged;
        e.RewardedVideoAdOpened += OnRewardedVideoAdOpened;
        e.RewardedVideoAdStarted += OnRewardedVideoAdStarted;
        e.RewardedVideoAdEnded += OnRewardedVideoAdEnded;
        e.RewardedVideoAdRewarded += OnRewardedVideoAdRewarded;
        e.RewardedVideoAdClosed += OnRewardedVideoAdClosed;
        e.RewardedVideoAdShowFailed += OnRewardedVideoAdShowFailed;
        e.RewardedVideoAdClicked += OnRewardedVideoAdClicked;

        e.RewardedVideoAdLoadedDemandOnly += OnRewardedVideoAdLoadedDemandOnly;
        e.RewardedVideoAdLoadFailedDemandOnly += OnRewardedVideoAdLoadFailedDemandOnly;
        e.RewardedVideoAdOpenedDemandOnly += OnRewardedVideoAdOpenedDemandOnly;
        e.RewardedVideoAdRewardedDemandOnly += OnRewardedVideoAdRewardedDemandOnly;
        e.RewardedVideoAdShowFailedDemandOnly += OnRewardedVideoAdShowFailedDemandOnly;
        e.RewardedVideoAdClosedDemandOnly += OnRewardedVideoAdClosedDemandOnly;
        e.RewardedVideoAdClickedDemandOnly += OnRewardedVideoAdClickedDemandOnly;

        e.InterstitialAdReady += OnInterstitialAdReady;
        e.InterstitialAdLoadFailed += OnInterstitialAdLoadFailed;
        e.InterstitialAdShowSucceeded += OnInterstitialAdShowSucceeded;
        e.InterstitialAdShowFailed += OnInterstitialAdShowFailed;
        e.InterstitialAdClicked += OnInterstitialAdClicked;
        e.InterstitialAdOpened += OnInterstitialAdOpened;
        e.InterstitialAdClosed += OnInterstitialAdClosed;

        e.BannerAdLoaded += OnBannerAdLoaded;
        e.BannerAdLoadFailed += OnBannerAdLoadFailed;
        e.BannerAdClicked += OnBannerAdClicked;
        e.BannerAdScreenPresented += OnBannerAdScreenPresented;
        e.BannerAdScreenDismissed += OnBannerAdScreenDismissed;
        e.BannerAdLeftApplication += OnBannerAdLeftApplication;
    }

    private void OnRewardedVideoAvailabilityChanged(bool canShowAd)
    {
        Log("I got RewardedVideoAvailabilityChangedEvent, value = " + Bool(canShowAd));
        _isRewardedVideoAvailability = canShowAd;
    }

    private void OnRewardedVideoAdOpened()
    {
        Log("I got RewardedVideoAdOpenedEvent");
        _isRewardedVideoOpened = true;
    }

    private void OnRewardedVideoAdStarted() => Log("I got RewardedVideoAdStartedEvent");

    private void OnRewardedVideoAdEnded()
    {
        Log("I got RewardedVideoAdEndedEvent");
        _isRewardedVideoEnded = true;
    }

    private void OnRewardedVideoAdRewarded(AdPlacementInfo placement)
    {
        Log("I got RewardedVideoAdRewardedEvent, amount = " + Num(placement.RewardAmount) + " name = " + placement.RewardName);
        _isRewardedVideoFinished = true;
    }

    private void OnRewardedVideoAdClosed()
    {
        Log("I got RewardedVideoAdClosedEvent");
        _isRewardedVideoShowing = false;
    }

    private void OnRewardedVideoAdShowFailed(AdError error)
    {
        Log("I got RewardedVideoAdShowFailedEvent, code :  " + Num(error.Code) + ", description : " + error.Description);
        // Only a flow that is waiting for its video can fail; a stale failure changes nothing.
        if (_isRewardedVideoShowing) _isRewardedVideoShowFailed = true;
    }

    private void OnRewardedVideoAdClicked(AdPlacementInfo placement) => Log("I got RewardedVideoAdClickedEvent, name = " + placement.RewardName);

    private void OnRewardedVideoAdLoadedDemandOnly(string instanceId) => Log("I got RewardedVideoAdLoadedDemandOnlyEvent for instance: " + instanceId);
    private void OnRewardedVideoAdOpenedDemandOnly(string instanceId) => Log("I got RewardedVideoAdOpenedDemandOnlyEvent for instance: " + instanceId);
    private void OnRewardedVideoAdRewardedDemandOnly(string instanceId) => Log("I got RewardedVideoAdRewardedDemandOnlyEvent for instance: " + instanceId);
    private void OnRewardedVideoAdClosedDemandOnly(string instanceId) => Log("I got RewardedVideoAdClosedDemandOnlyEvent for instance: " + instanceId);
    private void OnRewardedVideoAdClickedDemandOnly(string instanceId) => Log("I got RewardedVideoAdClickedDemandOnlyEvent for instance: " + instanceId);

    private void OnRewardedVideoAdLoadFailedDemandOnly(string instanceId, AdError error)
        => Log("I got RewardedVideoAdLoadFailedDemandOnlyEvent for instance: " + instanceId + ", code :  " + Num(error.Code) + ", description : " + error.Description);

    private void OnRewardedVideoAdShowFailedDemandOnly(string instanceId, AdError error)
        => Log("I got RewardedVideoAdShowFailedDemandOnlyEvent for instance: " + instanceId + ", code :  " + Num(error.Code) + ", description : " + error.Description);

    private void OnInterstitialAdReady()
    {
        Log("I got InterstitialAdReadyEvent");
        _isInterstitialVideoLoading = false;
    }

    private void OnInterstitialAdLoadFailed(AdError error)
    {
        Log("I got InterstitialAdLoadFailedEvent, code: " + Num(error.Code) + ", description : " + error.Description);
        _isInterstitialVideoLoading = false;
    }

    private void OnInterstitialAdShowSucceeded() => Log("I got InterstitialAdShowSucceededEvent");

    private void OnInterstitialAdShowFailed(AdError error)
    {
        Log("I got InterstitialAdShowFailedEvent, code :  " + Num(error.Code) + ", description : " + error.Description);
        _isInterstitialVideoShowing = false;
    }

    private void OnInterstitialAdClicked() => Log("I got InterstitialAdClickedEvent");
    private void OnInterstitialAdOpened()
    {
        Log("I got InterstitialAdOpenedEvent");
        _isInterstitialVideoOpened = true;
    }

    private void OnInterstitialAdClosed()
    {
        Log("I got InterstitialAdClosedEvent");
        _isInterstitialVideoShowing = false;
    }

    private void OnBannerAdLoaded()
    {
        Log("I got BannerAdLoadedEvent");
        _endLoadBanner = true;
    }

    private void OnBannerAdLoadFailed(AdError error)
    {
        Log("I got BannerAdLoadFailedEvent");
        _endLoadBanner = true;
    }

    private void OnBannerAdClicked() => Log("I got BannerAdClickedEvent");
    private void OnBannerAdScreenPresented() => Log("I got BannerAdScreenPresentedEvent");
    private void OnBannerAdScreenDismissed() => Log("I got BannerAdScreenDismissedEvent");
    private void OnBannerAdLeftApplication() => Log("I got BannerAdLeftApplicationEvent");

    // ---- helpers -----------------------------------------------------------------------------------

    private static void Log(string text) => DebugLog.Log(LOG_TAG + text);

    private static string Bool(bool value) => value ? "True" : "False";

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Calls back; a callback that throws is logged so the flow still ends tidily.</summary>
    private static void Report(Action<bool>? callback, bool result)
    {
        if (callback == null) return;
        try { callback(result); }
        catch (Exception e) { DebugLog.LogException(e); }
    }

    /// <summary>
    /// What one full-screen flow has taken (the paused sound, the loading indicator) and its result:
    /// <see cref="End"/> gives back what was taken and reports the result, once, however the flow ended.
    /// </summary>
    private sealed class AdFlow
    {
        private readonly AdsManager _manager;
        private Action<bool>? _callback;
        private bool _holdsSound;
        private bool _holdsLoading;
        public bool Result;

        public AdFlow(AdsManager manager, Action<bool>? callback) { _manager = manager; _callback = callback; }

        public void PauseSound()
        {
            if (_holdsSound) return;
            _holdsSound = true;
            if (_manager._soundHolds++ == 0) SoundManager.Inst?.PauseSound();
        }

        public void ShowLoading()
        {
            if (_holdsLoading) return;
            _holdsLoading = true;
            if (_manager._loadingHolds++ == 0 && LoadingManager.Exists) LoadingManager.Inst.ShowLoading();
        }

        /// <summary>Gives the indicator back early: the ad itself is on screen now.</summary>
        public void HideLoading()
        {
            if (!_holdsLoading) return;
            _holdsLoading = false;
            if (--_manager._loadingHolds == 0 && LoadingManager.Exists) LoadingManager.Inst.HideLoading();
        }

        public void End()
        {
            if (_holdsSound)
            {
                _holdsSound = false;
                if (--_manager._soundHolds == 0) SoundManager.Inst?.UnPauseSound();
            }
            HideLoading();
            var callback = _callback;
            _callback = null;
            Report(callback, Result);
        }
    }
}
