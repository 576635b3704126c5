using Assets.MainGame.LogEvents;
using Courtspin.Engine;
using Zelkit.Scripts.Log.EventLog;

/// <summary>The welcome-back bonus: when it is offered, what it pays, and the session's actions on its screen.</summary>
public sealed partial class GameSceneManager
{
    public const string OFFLINE_BONUS_PLACEMENT = "OfflineBonus";

    /// <summary>The rule's numbers (authored); the defaults when the scene gives none.</summary>
    public WelcomeBackSettings? _welcomeBackSettings;

    [NonSerialized] private Zelkit.Utils.IDeviceClock? _deviceClock;

    public WelcomeBackSettings WelcomeBackSettings => _welcomeBackSettings ??= new WelcomeBackSettings();

    /// <summary>The offer this scene opened, if any (the case and the base amount).</summary>
    public WelcomeBackOffer OpenedWelcomeBack { get; private set; } = WelcomeBackOffer.NONE;

    /// <summary>How the opened offer ended: null while open or when none was opened, else whether the video's multiple was paid.</summary>
    public bool? WelcomeBackBoosted { get; private set; }

    /// <summary>
    /// The time manager's now (server time when the time server answered, device time otherwise)
    /// as an instant at the device's offset; the device clock before the time manager is up.
    /// </summary>
    public DateTimeOffset Now()
    {
        var clock = _deviceClock ??= Zelkit.Utils.DeviceClock.For(Host);
        var time = Zelkit.Manager.TimeManager.Inst;
        if (time != null && time.Initialized) return time.GetCurrentDateTimeOffset(clock);
        var offset = Zelkit.Manager.TimeManager.DeviceOffset(clock);
        return new DateTimeOffset(DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Unspecified) + offset, offset);
    }

    /// <summary>What this launch offers, by <see cref="WelcomeBackRule"/>, from the court as it is seated now.</summary>
    public WelcomeBackOffer DecideWelcomeBack()
        => WelcomeBackRule.Decide(WelcomeBackSettings, User.Data.IsFirstLoginBonusTaken, User.Data.LastQuitDateTime, Now(), CourtIncome.PerSecond());

    private async GameTask OfferWelcomeBack(ZelCommon common)
    {
        // The launch time decides what "now" is.
        while (!common.Exists() || !common.Initialized) await Steps.NextFrame(this);
        if (_isFinishing) return;
        var offer = DecideWelcomeBack();
        if (offer.Kind != WelcomeBackKind.None) OpenWelcomeBack(offer);
    }

    /// <summary>Opens the welcome-back screen for <paramref name="offer"/> over a hidden title.</summary>
    public void OpenWelcomeBack(WelcomeBackOffer offer)
    {
        var screen = _uiWelcomeBack;
        if (screen == null || offer.Kind == WelcomeBackKind.None || _isFinishing) return;
        OpenedWelcomeBack = offer;
        WelcomeBackBoosted = null;
        _uiTitle?.Close();
        screen.Activate(offer.Amount, offer.Kind == WelcomeBackKind.FirstLogin);
    }

    private void InstallWelcomeBackActions(UIWelcomeBack screen)
    {
        screen.SetRewardAdAction(done =>
        {
            var logger = _eventLogger;
            logger?.SendLog(SendDay.Day0, new LogOffBonus(0, true, true));
            logger?.SendLog(SendDay.Day1To7, new LogOffBonus(1, true, true));
            logger?.SendLog(SendDay.Always, new LogOffBonus(2, true, true));
            var ads = Ads;
            Action<bool> onResult = watched =>
            {
                done(watched);
                logger?.SendLog(SendDay.Day0, new LogOffBonus(0, true, false));
                logger?.SendLog(SendDay.Day1To7, new LogOffBonus(1, true, false));
                logger?.SendLog(SendDay.Always, new LogOffBonus(2, true, false));
            };
            if (ads == null) onResult(false);
            else ads.StartRewardedVideo(onResult, OFFLINE_BONUS_PLACEMENT);
            _INTTime = 0f;
        });
        // Saved with the coins: the first-login bonus is taken, and offline earnings are paid up to
        // now, so a kill before the next quit can never pay the same hours twice.
        screen.SetCreditAction(_ =>
        {
            if (screen.IsFirstLogin) User.Data.IsFirstLoginBonusTaken = true;
            else User.Data.LastQuitDateTime = WelcomeBackRule.FormatQuitTime(Now());
        });
        screen.SetFlowEndAction(boosted =>
        {
            WelcomeBackBoosted = boosted;
            var title = _uiTitle;
            if (title != null && !_isFinishing)
            {
                title.Activate();
                title.Refresh();
                title.CoinView.Output(Math.Truncate(User.Data.Coin));
            }
            if (!boosted) _eventLogger?.SendLog(SendDay.Day1To7, new LogOffBonus(1, false, false));
            screen.Close();
        });
    }
}
