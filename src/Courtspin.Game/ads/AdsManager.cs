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
/// Lives on the shared scene and survives scene changes. Start the flows on this manager
/// (<see cref="StartRewardedVideo"/>, <see cref="StartInterstitialVideo"/>) rather than on a scene
/// object: a flow stopped half way by its host's destruction would leave the sound paused.
/// </para>
/// </summary>
public sealed class AdsManager : SingletonComponent<AdsManager>
{
    public const float TIME_OUT_INTERSTITIAL_LOAD = 15.0f;
    /// <summary>The load timer stops growing here, so it never overflows.</summary>
    public const float ELAPSED_TIME_LIMIT = 10000.0f;
    public const string NO_ADS_MESSAGE = "No Ads Available";
    /// <summary>Starts every log line of the manager.</summary>
    public const string LOG_TAG = "[Ads] ";

    /// <summary>Holds the app key handed to the network (a settings asset; the key is never logged).</summary>
    public AdNetworkSettings? _settings;

    [NonSerialized] private IAdNetwork? _network;
    [NonSerialized] private bool _isRewardedVideoShowing;
    [NonSerialized] private bool _isRewardedVideoFinished;
    [NonSerialized] private bool _isRewardedVideoAvailability;
    [NonSerialized] private bool _isRewardedVideoShowFailed;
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
    /// the reward before the flow saw the video close; false when another ad is up (at once, nothing
    /// else touched), when no video is available (a "No Ads Available" toast), when the video was
    /// closed early, or when it failed to start.
    /// </summary>
    public IEnumerator ShowRewardedVideo(Action<bool>? callback, string? placementName)
    {
        if (IsShowing())
        {
            Report(callback, false);
            yield break;
        }
        PauseSound();
        ShowLoading();
        _isRewardedVideoShowing = true;
        _isRewardedVideoFinished = false;
        _isRewardedVideoShowFailed = false;

        var network = Network;
        if (!network.IsRewardedVideoAvailable())
        {
            Log("ShowRewardedVideo: the network reports no rewarded video available");
            _isRewardedVideoShowing = false;
            SystemMessage.Start(NO_ADS_MESSAGE, 1.0f, 1.0f, 0.5f);
            UnPauseSound();
            Report(callback, false);
            HideLoading();
            yield break;
        }

        if (string.IsNullOrEmpty(placementName)) network.ShowRewardedVideo();
        else network.ShowRewardedVideo(placementName);

        // A video that fails to start is never closed: the failure ends the wait too, or the
        // sound would stay paused behind a loading indicator for good.
        while (_isRewardedVideoShowing && !_isRewardedVideoShowFailed) yield return WaitForEndOfFrame.Instance;
        bool earned = _isRewardedVideoFinished && !_isRewardedVideoShowFailed;
        _isRewardedVideoShowing = false;

        UnPauseSound();
        Report(callback, earned);
        HideLoading();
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
    /// or when a load was still running after <see cref="TIME_OUT_INTERSTITIAL_LOAD"/> s of real time
    /// (the load goes on in the background).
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
        ShowLoading();

        var network = Network;
        if (!network.IsInterstitialReady())
        {
            _loadInterstitialElapsedTime = 0f;
            yield return LoadInterstitialVideo();
            while (true)
            {
                yield return null;
                if (!_isInterstitialVideoLoading) break;
                if (_loadInterstitialElapsedTime > TIME_OUT_INTERSTITIAL_LOAD)
                {
                    // A rewarded video may have started while this flow waited; its sound and
                    // indicator are not this flow's to undo.
                    if (!IsShowing())
                    {
                        UnPauseSound();
                        HideLoading();
                    }
                    Report(callback, false);
                    yield break;
                }
            }
            if (IsShowing())
            {
                // Only one full-screen ad at a time, even when the load finished under another one.
                Report(callback, false);
                yield break;
            }
        }

        PauseSound();
        _isInterstitialVideoShowing = true;
        if (!network.IsInterstitialReady())
        {
            Log("ShowInterstitialVideo: the network reports no interstitial ready");
            _isInterstitialVideoShowing = false;
            UnPauseSound();
            Report(callback, false);
            HideLoading();
            yield break;
        }

        if (string.IsNullOrEmpty(placementName)) network.ShowInterstitial();
        else network.ShowInterstitial(placementName);

        while (_isInterstitialVideoShowing) yield return WaitForEndOfFrame.Instance;

        UnPauseSound();
        HideLoading();
        Report(callback, true);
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

    private void OnRewardedVideoAdOpened() => Log("I got RewardedVideoAdOpenedEvent");
    private void OnRewardedVideoAdStarted() => Log("I got RewardedVideoAdStartedEvent");
    private void OnRewardedVideoAdEnded() => Log("I got RewardedVideoAdEndedEvent");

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
    private void OnInterstitialAdOpened() => Log("I got InterstitialAdOpenedEvent");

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

    private static void PauseSound() => SoundManager.Inst?.PauseSound();
    private static void UnPauseSound() => SoundManager.Inst?.UnPauseSound();

    private static void ShowLoading()
    {
        if (LoadingManager.Exists) LoadingManager.Inst.ShowLoading();
    }

    private static void HideLoading()
    {
        if (LoadingManager.Exists) LoadingManager.Inst.HideLoading();
    }
}
