using Courtspin.Engine;

namespace Courtspin.AdNetwork;

/// <summary>
/// The ad network of this build: no servers, the ads are our own interface. Loads take
/// <see cref="AdNetworkSettings.LoadSeconds"/> and get an ad with the fill rate; rewarded videos
/// load by themselves after start-up and after every show; full-screen ads are drawn by
/// <see cref="AdOverlayView"/> (a rewarded video earns its reward when its countdown ends and
/// closes with the close button), the banner by <see cref="AdBannerView"/>. Show failures and
/// videos that close before the reward happen with the settings' chances, so every path of the
/// ads manager can be played. Notifications are delivered in this component's update of the
/// frame after the call or event that caused them. Everything runs in real (unscaled) time and
/// stands still while the app is in the background.
/// </summary>
public sealed class LocalAdNetwork : Component, IAdNetwork
{
    public const int ERROR_NO_FILL = 509;
    public const int ERROR_NOT_INITIALISED = 510;
    public const int ERROR_SHOW_FAILED = 520;
    public const int ERROR_NOTHING_LOADED = 521;
    public const int ERROR_BANNER_DISABLED = 606;
    public const string DEFAULT_PLACEMENT = "DefaultRewardedVideo";
    public const string DEFAULT_INTERSTITIAL_PLACEMENT = "DefaultInterstitial";
    /// <summary>The toast a banner click shows where a real banner would open the advertiser's page.</summary>
    public const string BANNER_CLICK_MESSAGE = "Ad tapped: its page would open here";

    public AdNetworkSettings? _settings;
    public AdOverlayView? _overlay;
    public AdBannerView? _banner;

    private enum LoadState { Empty, Loading, Ready }
    private enum ShowKind { None, Rewarded, Interstitial }

    [NonSerialized] private readonly AdNetworkEvents _events = new();
    [NonSerialized] private AdNetworkSettings _live = new();
    [NonSerialized] private Random _random = new(1);
    [NonSerialized] private readonly List<(int due, Action notify)> _pending = new();
    [NonSerialized] private readonly List<Action> _dueNow = new();
    [NonSerialized] private readonly List<string> _clickLog = new();

    [NonSerialized] private bool _initialized;
    [NonSerialized] private bool _appKeyValid;
    [NonSerialized] private string? _appKey;
    [NonSerialized] private string? _userId;
    [NonSerialized] private bool _paused;

    [NonSerialized] private LoadState _rewarded;
    [NonSerialized] private float _rewardedTimer;
    [NonSerialized] private bool _rewardedAvailable;
    /// <summary>The last rewarded fetch came back empty; the next one is only a background retry.</summary>
    [NonSerialized] private bool _rewardedRetrying;
    [NonSerialized] private LoadState _interstitial;
    [NonSerialized] private float _interstitialTimer;
    [NonSerialized] private bool _interstitialWaitingForInit;

    [NonSerialized] private LoadState _bannerState;
    [NonSerialized] private bool _bannerLoaded;
    [NonSerialized] private float _bannerTimer;
    [NonSerialized] private bool _bannerHidden;

    [NonSerialized] private ShowKind _showing;
    [NonSerialized] private float _showElapsed;
    [NonSerialized] private string _showPlacement = "";
    [NonSerialized] private bool _videoEnded;
    [NonSerialized] private float _closeEarlyAt;
    [NonSerialized] private int _lastCountdown;

    public AdNetworkEvents Events => _events;

    /// <summary>The settings in use. A copy of the authored asset: changing it affects only this network.</summary>
    public AdNetworkSettings Settings => _live;

    public AdOverlayView? Overlay => _overlay;
    public AdBannerView? Banner => _banner;

    // What the network was asked to do, for tests and the debug overlay. The key itself is never exposed.
    public int InitCount { get; private set; }
    public int SetUserIdCount { get; private set; }
    public string? DynamicUserId => _userId;
    public IReadOnlyList<AdUnit> InitUnits { get; private set; } = Array.Empty<AdUnit>();
    public bool IsInitialized => _initialized;
    public int RewardedShowCount { get; private set; }
    /// <summary>Rewarded videos watched to their reward.</summary>
    public int RewardedCount { get; private set; }
    public int InterstitialLoadCount { get; private set; }
    public int InterstitialShowCount { get; private set; }
    public int BannerLoadCount { get; private set; }
    public int BannerDisplayCount { get; private set; }
    public string? LastPlacement { get; private set; }
    public bool IsPaused => _paused;
    /// <summary>The clicks on ads, oldest first ("banner click"), as the network would report them to the advertiser.</summary>
    public IReadOnlyList<string> ClickLog => _clickLog;

    /// <summary>True when the key handed to <see cref="Init"/> equals <paramref name="key"/> (the key is not readable).</summary>
    public bool WasInitialisedWith(string key) => _appKey != null && string.Equals(_appKey, key, StringComparison.Ordinal);

    /// <summary>A full-screen ad is on screen.</summary>
    public bool IsShowingAd => _showing != ShowKind.None;
    /// <summary>The full-screen ad on screen has run its whole length (a rewarded video has earned its reward); a viewer who waits closes it now.</summary>
    public bool HasRunItsLength => _showing != ShowKind.None && _videoEnded;
    public bool IsBannerShown => _banner != null && _banner.IsShown;

    protected override void Awake()
    {
        _live = _settings?.Clone() ?? new AdNetworkSettings();
        _random = new Random(unchecked(Host.Options.Seed * 31 + 0x5AD));
        _overlay ??= SceneObject.GetComponentInChildren<AdOverlayView>(includeInactive: true);
        _banner ??= SceneObject.GetComponentInChildren<AdBannerView>(includeInactive: true);
        if (_overlay != null)
        {
            _overlay.ClosePressed += OnOverlayClosePressed;
            _overlay.Hide();
        }
        if (_banner != null)
        {
            _banner.Clicked += OnBannerClicked;
            _banner.Hide();
        }
    }

    // ---- start-up --------------------------------------------------------------------------------

    public void Init(string appKey, params AdUnit[] units)
    {
        InitCount++;
        _appKey = appKey;
        InitUnits = units.ToArray();
        _appKeyValid = AdNetworkSettings.IsValidAppKey(appKey);
        if (!_appKeyValid)
        {
            // The key itself stays out of the log.
            DebugLog.LogError("LocalAdNetwork: the app key is not 9 hexadecimal characters; no ads will be served.");
            // Loads that waited for the start can never run now: they fail, so nobody waits on them.
            if (_interstitialWaitingForInit)
            {
                _interstitialWaitingForInit = false;
                Notify(() => _events.RaiseInterstitialAdLoadFailed(new AdError(ERROR_NOT_INITIALISED, "The network is not initialised")));
            }
            if (_bannerState == LoadState.Loading && _bannerTimer < 0f)
            {
                _bannerState = LoadState.Empty;
                Notify(() => _events.RaiseBannerAdLoadFailed(new AdError(ERROR_NOT_INITIALISED, "The network is not initialised")));
            }
            return;
        }
        if (_initialized) return;
        _initialized = true;
        if (Array.IndexOf(units, AdUnit.RewardedVideo) >= 0) StartRewardedLoad(_live.LoadSeconds);
        if (_interstitialWaitingForInit)
        {
            _interstitialWaitingForInit = false;
            StartInterstitialLoad();
        }
        if (_bannerState == LoadState.Loading && _bannerTimer < 0f) _bannerTimer = _live.LoadSeconds;
    }

    public void SetDynamicUserId(string userId)
    {
        SetUserIdCount++;
        _userId = userId;
    }

    public void ApplicationPaused(bool isPaused) => _paused = isPaused;

    // ---- rewarded video ------------------------------------------------------------------------------

    public bool IsRewardedVideoAvailable() => _initialized && _rewarded == LoadState.Ready && _showing == ShowKind.None;

    public bool IsRewardedVideoLoading() => _initialized && _rewarded == LoadState.Loading && !_rewardedRetrying;

    public void ShowRewardedVideo() => ShowRewarded(DEFAULT_PLACEMENT);

    public void ShowRewardedVideo(string placementName) => ShowRewarded(string.IsNullOrEmpty(placementName) ? DEFAULT_PLACEMENT : placementName);

    private void ShowRewarded(string placement)
    {
        RewardedShowCount++;
        LastPlacement = placement;
        if (!IsRewardedVideoAvailable())
        {
            Notify(() => _events.RaiseRewardedVideoAdShowFailed(new AdError(ERROR_NOTHING_LOADED, "No rewarded video is loaded")));
            return;
        }
        // A shown video is used up, whatever happens next.
        _rewarded = LoadState.Empty;
        SetRewardedAvailable(false);
        if (Chance(_live.ShowFailureRate))
        {
            Notify(() => _events.RaiseRewardedVideoAdShowFailed(new AdError(ERROR_SHOW_FAILED, "The video could not be played")));
            StartRewardedLoad(_live.LoadSeconds);
            return;
        }
        BeginShow(ShowKind.Rewarded, placement);
        _closeEarlyAt = Chance(_live.CloseBeforeRewardRate) ? _live.VideoSeconds * 0.5f : -1f;
        _overlay?.Show("Your ad here", "Courtspin Pro \u2014 Play now!");
        _overlay?.SetClosable(true);
        UpdateCountdown(force: true);
        Notify(_events.RaiseRewardedVideoAdOpened);
        Notify(_events.RaiseRewardedVideoAdStarted);
    }

    private void StartRewardedLoad(float seconds, bool retry = false)
    {
        _rewarded = LoadState.Loading;
        _rewardedTimer = seconds;
        _rewardedRetrying = retry;
    }

    private void SetRewardedAvailable(bool available)
    {
        if (_rewardedAvailable == available) return;
        _rewardedAvailable = available;
        Notify(available ? RaiseAvailable : RaiseUnavailable);
    }

    private void RaiseAvailable() => _events.RaiseRewardedVideoAvailabilityChanged(true);
    private void RaiseUnavailable() => _events.RaiseRewardedVideoAvailabilityChanged(false);

    // ---- interstitial --------------------------------------------------------------------------------

    public bool IsInterstitialReady() => _initialized && _interstitial == LoadState.Ready && _showing == ShowKind.None;

    public void LoadInterstitial()
    {
        InterstitialLoadCount++;
        if (!_initialized)
        {
            // Asked for before start-up: the load starts with it. After a failed start-up it cannot.
            if (InitCount == 0) _interstitialWaitingForInit = true;
            else Notify(() => _events.RaiseInterstitialAdLoadFailed(new AdError(ERROR_NOT_INITIALISED, "The network is not initialised")));
            return;
        }
        StartInterstitialLoad();
    }

    private void StartInterstitialLoad()
    {
        switch (_interstitial)
        {
            case LoadState.Ready: Notify(_events.RaiseInterstitialAdReady); break;
            case LoadState.Loading: break; // the running load answers
            default:
                _interstitial = LoadState.Loading;
                _interstitialTimer = _live.LoadSeconds;
                break;
        }
    }

    public void ShowInterstitial() => ShowInterstitialAd(DEFAULT_INTERSTITIAL_PLACEMENT);

    public void ShowInterstitial(string placementName) => ShowInterstitialAd(string.IsNullOrEmpty(placementName) ? DEFAULT_INTERSTITIAL_PLACEMENT : placementName);

    private void ShowInterstitialAd(string placement)
    {
        InterstitialShowCount++;
        LastPlacement = placement;
        if (!IsInterstitialReady())
        {
            Notify(() => _events.RaiseInterstitialAdShowFailed(new AdError(ERROR_NOTHING_LOADED, "No interstitial is loaded")));
            return;
        }
        _interstitial = LoadState.Empty;
        if (Chance(_live.ShowFailureRate))
        {
            Notify(() => _events.RaiseInterstitialAdShowFailed(new AdError(ERROR_SHOW_FAILED, "The interstitial could not be shown")));
            return;
        }
        BeginShow(ShowKind.Interstitial, placement);
        _closeEarlyAt = -1f;
        _overlay?.Show("Your ad here", "Courtspin Pro \u2014 Play now!");
        _overlay?.SetClosable(_live.InterstitialSeconds <= 0f);
        UpdateCountdown(force: true);
        Notify(_events.RaiseInterstitialAdOpened);
        Notify(_events.RaiseInterstitialAdShowSucceeded);
    }

    // ---- full-screen show -----------------------------------------------------------------------------

    private void BeginShow(ShowKind kind, string placement)
    {
        _showing = kind;
        _showPlacement = placement;
        _showElapsed = 0f;
        _videoEnded = false;
        _lastCountdown = -1;
    }

    private float RunSeconds => _showing == ShowKind.Rewarded ? _live.VideoSeconds : _live.InterstitialSeconds;

    private void TickShow(float dt)
    {
        _showElapsed += dt;
        if (_showing == ShowKind.Rewarded && _closeEarlyAt >= 0f && _showElapsed >= _closeEarlyAt)
        {
            EndShow();
            return;
        }
        float run = RunSeconds;
        _overlay?.SetProgress(run > 0f ? _showElapsed / run : 1f);
        if (!_videoEnded && _showElapsed >= run)
        {
            _videoEnded = true;
            if (_showing == ShowKind.Rewarded)
            {
                Notify(_events.RaiseRewardedVideoAdEnded);
                if (!_live.RewardAfterClose) NotifyReward(0);
            }
            _overlay?.SetClosable(true);
        }
        UpdateCountdown(force: false);
        if (_videoEnded && _live.AutoCloseSeconds >= 0f && _showElapsed >= run + _live.AutoCloseSeconds) EndShow();
    }

    private void UpdateCountdown(bool force)
    {
        if (_overlay == null) return;
        int remaining = (int)MathF.Ceiling(Math.Max(0f, RunSeconds - _showElapsed));
        if (!force && remaining == _lastCountdown) return;
        _lastCountdown = remaining;
        if (_showing == ShowKind.Rewarded)
        {
            if (remaining > 0) _overlay.SetCountdown("Reward in ", remaining);
            else _overlay.SetCountdownText("Reward earned!");
        }
        else
        {
            if (remaining > 0) _overlay.SetCountdown("Skip in ", remaining);
            else _overlay.SetCountdownText("Ad");
        }
    }

    private void NotifyReward(int extraFrames)
    {
        var info = new AdPlacementInfo(_showPlacement, _live.RewardName, _live.RewardAmount);
        Notify(() =>
        {
            RewardedCount++;
            _events.RaiseRewardedVideoAdRewarded(info);
        }, extraFrames);
    }

    private void OnOverlayClosePressed()
    {
        if (_showing == ShowKind.None) return;
        EndShow();
    }

    /// <summary>Takes the full-screen ad down (close button, auto close, or a video that gave up) and reports the close.</summary>
    private void EndShow()
    {
        var kind = _showing;
        bool earned = _videoEnded;
        _showing = ShowKind.None;
        _overlay?.Hide();
        if (kind == ShowKind.Rewarded)
        {
            Notify(_events.RaiseRewardedVideoAdClosed);
            if (earned && _live.RewardAfterClose) NotifyReward(1);
            StartRewardedLoad(_live.LoadSeconds);
        }
        else if (kind == ShowKind.Interstitial)
        {
            Notify(_events.RaiseInterstitialAdClosed);
        }
    }

    // ---- banner -------------------------------------------------------------------------------------

    public void LoadBanner(BannerSize size, BannerPosition position) => LoadBannerAd();

    public void LoadBanner(BannerSize size, BannerPosition position, string placementName) => LoadBannerAd();

    private void LoadBannerAd()
    {
        BannerLoadCount++;
        if (_bannerState == LoadState.Loading) return;
        if (!_initialized && InitCount > 0)
        {
            Notify(() => _events.RaiseBannerAdLoadFailed(new AdError(ERROR_NOT_INITIALISED, "The network is not initialised")));
            return;
        }
        _bannerState = LoadState.Loading;
        _bannerHidden = false;
        // Before start-up the load waits for it (a negative timer).
        _bannerTimer = _initialized ? _live.LoadSeconds : -1f;
    }

    public void DisplayBanner()
    {
        BannerDisplayCount++;
        _bannerHidden = false;
        if (_bannerLoaded) _banner?.Show();
    }

    public void HideBanner()
    {
        _bannerHidden = true;
        _banner?.Hide();
    }

    public void DestroyBanner()
    {
        _bannerLoaded = false;
        _bannerState = LoadState.Empty;
        _banner?.Hide();
    }

    private void OnBannerClicked()
    {
        _clickLog.Add("banner click");
        DebugLog.Log("LocalAdNetwork: banner click recorded");
        // A real banner opens the advertiser's page here; ours has none, so it says so instead of doing nothing.
        Zelkit.Utils.SystemMessage.Start(BANNER_CLICK_MESSAGE, 1.0f, 1.0f, 0.5f);
        Notify(_events.RaiseBannerAdClicked);
    }

    // ---- frame ----------------------------------------------------------------------------------------

    protected override void Update()
    {
        Deliver();
        if (_paused) return;
        float dt = Time.UnscaledDeltaTime;

        if (_initialized && _rewarded == LoadState.Loading)
        {
            _rewardedTimer -= dt;
            if (_rewardedTimer <= 0f)
            {
                if (Chance(_live.FillRate))
                {
                    _rewarded = LoadState.Ready;
                    SetRewardedAvailable(true);
                }
                else StartRewardedLoad(Math.Max(_live.RetrySeconds, 0.5f), retry: true);
            }
        }

        if (_interstitial == LoadState.Loading)
        {
            _interstitialTimer -= dt;
            if (_interstitialTimer <= 0f)
            {
                if (Chance(_live.FillRate))
                {
                    _interstitial = LoadState.Ready;
                    Notify(_events.RaiseInterstitialAdReady);
                }
                else
                {
                    _interstitial = LoadState.Empty;
                    Notify(() => _events.RaiseInterstitialAdLoadFailed(new AdError(ERROR_NO_FILL, "No ads to show")));
                }
            }
        }

        if (_bannerState == LoadState.Loading && _bannerTimer >= 0f)
        {
            _bannerTimer -= dt;
            if (_bannerTimer <= 0f) FinishBannerLoad();
        }

        if (_showing != ShowKind.None) TickShow(dt);
    }

    private void FinishBannerLoad()
    {
        if (!_live.BannerEnabled)
        {
            _bannerState = LoadState.Empty;
            Notify(() => _events.RaiseBannerAdLoadFailed(new AdError(ERROR_BANNER_DISABLED, "Banners are switched off")));
            return;
        }
        if (!Chance(_live.FillRate))
        {
            _bannerState = LoadState.Empty;
            Notify(() => _events.RaiseBannerAdLoadFailed(new AdError(ERROR_NO_FILL, "No ads to show")));
            return;
        }
        _bannerState = LoadState.Ready;
        _bannerLoaded = true;
        if (!_bannerHidden) _banner?.Show();
        Notify(_events.RaiseBannerAdLoaded);
    }

    /// <summary>Queues a notification for the next frame's update (later by <paramref name="extraFrames"/>).</summary>
    private void Notify(Action notify, int extraFrames = 0) => _pending.Add((Time.FrameCount + 1 + extraFrames, notify));

    private void Deliver()
    {
        if (_pending.Count == 0) return;
        int frame = Time.FrameCount;
        _dueNow.Clear();
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].due > frame) continue;
            _dueNow.Add(_pending[i].notify);
            _pending.RemoveAt(i);
            i--;
        }
        // Handlers may call the network again; what they cause waits for a later frame.
        for (int i = 0; i < _dueNow.Count; i++) _dueNow[i]();
        _dueNow.Clear();
    }

    private bool Chance(float p)
    {
        if (p >= 1f) return true;
        if (p <= 0f) return false;
        return _random.NextDouble() < p;
    }

    public override string ToString() => "LocalAdNetwork(" + (_initialized ? "ready" : "not started") + ", " + _showing.ToString() + ")";
}
