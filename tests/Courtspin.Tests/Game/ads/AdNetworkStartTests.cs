/*
 * Checks how the ads manager starts the ad network and what it writes to the log. BootAds, from
 * the base class, brings the manager up; the tests then raise events on Net or show ads through
 * Ads, and read back counters and log lines. One table of event raisers serves both the test of
 * the log lines and the count of subscriptions. The remaining tests require that the network
 * starts once even across a scene reload, that a malformed key prevents the start, and that the
 * key stays out of the log.
 */
using Courtspin.AdNetwork;
using Xunit;
using Zelkit.Manager;

namespace Courtspin.Tests.Game.Ads;

public class AdNetworkStartTests : AdsTest
{
    /// <summary>
    /// The number and the text come back word for word in the expected lines of the failure events.
    /// </summary>
    private static readonly AdError ERR = new(42, "went wrong");
    /// <summary>
    /// The expected lines show only the reward's name and amount, Coins and 250; Merge appears in
    /// none of them.
    /// </summary>
    private static readonly AdPlacementInfo PLACEMENT = new("Merge", "Coins", 250);

    /// <summary>
    /// Maps the short name used in the test rows to the call that raises the event. A new event
    /// needs an entry here, a row in the test below and a higher count in the subscription test.
    /// </summary>
    private static readonly Dictionary<string, Action<AdNetworkEvents>> RAISE = new()
    {
        ["availability"] = e => e.RaiseRewardedVideoAvailabilityChanged(true),
        ["opened"] = e => e.RaiseRewardedVideoAdOpened(),
        ["started"] = e => e.RaiseRewardedVideoAdStarted(),
        ["ended"] = e => e.RaiseRewardedVideoAdEnded(),
        ["rewarded"] = e => e.RaiseRewardedVideoAdRewarded(PLACEMENT),
        ["closed"] = e => e.RaiseRewardedVideoAdClosed(),
        ["showFailed"] = e => e.RaiseRewardedVideoAdShowFailed(ERR),
        ["clicked"] = e => e.RaiseRewardedVideoAdClicked(PLACEMENT),
        ["doLoaded"] = e => e.RaiseRewardedVideoAdLoadedDemandOnly("inst-7"),
        ["doLoadFailed"] = e => e.RaiseRewardedVideoAdLoadFailedDemandOnly("inst-7", ERR),
        ["doOpened"] = e => e.RaiseRewardedVideoAdOpenedDemandOnly("inst-7"),
        ["doRewarded"] = e => e.RaiseRewardedVideoAdRewardedDemandOnly("inst-7"),
        ["doShowFailed"] = e => e.RaiseRewardedVideoAdShowFailedDemandOnly("inst-7", ERR),
        ["doClosed"] = e => e.RaiseRewardedVideoAdClosedDemandOnly("inst-7"),
        ["doClicked"] = e => e.RaiseRewardedVideoAdClickedDemandOnly("inst-7"),
        ["intReady"] = e => e.RaiseInterstitialAdReady(),
        ["intLoadFailed"] = e => e.RaiseInterstitialAdLoadFailed(ERR),
        ["intShowSucceeded"] = e => e.RaiseInterstitialAdShowSucceeded(),
        ["intShowFailed"] = e => e.RaiseInterstitialAdShowFailed(ERR),
        ["intClicked"] = e => e.RaiseInterstitialAdClicked(),
        ["intOpened"] = e => e.RaiseInterstitialAdOpened(),
        ["intClosed"] = e => e.RaiseInterstitialAdClosed(),
        ["bannerLoaded"] = e => e.RaiseBannerAdLoaded(),
        ["bannerLoadFailed"] = e => e.RaiseBannerAdLoadFailed(ERR),
        ["bannerClicked"] = e => e.RaiseBannerAdClicked(),
        ["bannerPresented"] = e => e.RaiseBannerAdScreenPresented(),
        ["bannerDismissed"] = e => e.RaiseBannerAdScreenDismissed(),
        ["bannerLeft"] = e => e.RaiseBannerAdLeftApplication(),
    };

    /// <summary>
    /// The text is compared exactly, spaces included: most failure lines have "code :  42" with two
    /// spaces, but intLoadFailed has "code: 42". The line for bannerLoadFailed leaves the error
    /// out, although the event carries one.
    /// </summary>
    [Theory]
    [InlineData("availability", "RewardedVideoAvailabilityChangedEvent, value = True")]
    [InlineData("opened", "RewardedVideoAdOpenedEvent")]
    [InlineData("started", "RewardedVideoAdStartedEvent")]
    [InlineData("ended", "RewardedVideoAdEndedEvent")]
    [InlineData("rewarded", "RewardedVideoAdRewardedEvent, amount = 250 name = Coins")]
    [InlineData("closed", "RewardedVideoAdClosedEvent")]
    [InlineData("showFailed", "RewardedVideoAdShowFailedEvent, code :  42, description : went wrong")]
    [InlineData("clicked", "RewardedVideoAdClickedEvent, name = Coins")]
    [InlineData("doLoaded", "RewardedVideoAdLoadedDemandOnlyEvent for instance: inst-7")]
    [InlineData("doLoadFailed", "RewardedVideoAdLoadFailedDemandOnlyEvent for instance: inst-7, code :  42, description : went wrong")]
    [InlineData("doOpened", "RewardedVideoAdOpenedDemandOnlyEvent for instance: inst-7")]
    [InlineData("doRewarded", "RewardedVideoAdRewardedDemandOnlyEvent for instance: inst-7")]
    [InlineData("doShowFailed", "RewardedVideoAdShowFailedDemandOnlyEvent for instance: inst-7, code :  42, description : went wrong")]
    [InlineData("doClosed", "RewardedVideoAdClosedDemandOnlyEvent for instance: inst-7")]
    [InlineData("doClicked", "RewardedVideoAdClickedDemandOnlyEvent for instance: inst-7")]
    [InlineData("intReady", "InterstitialAdReadyEvent")]
    [InlineData("intLoadFailed", "InterstitialAdLoadFailedEvent, code: 42, description : went wrong")]
    [InlineData("intShowSucceeded", "InterstitialAdShowSucceededEvent")]
    [InlineData("intShowFailed", "InterstitialAdShowFailedEvent, code :  42, description : went wrong")]
    [InlineData("intClicked", "InterstitialAdClickedEvent")]
    [InlineData("intOpened", "InterstitialAdOpenedEvent")]
    [InlineData("intClosed", "InterstitialAdClosedEvent")]
    [InlineData("bannerLoaded", "BannerAdLoadedEvent")]
    [InlineData("bannerLoadFailed", "BannerAdLoadFailedEvent")]
    [InlineData("bannerClicked", "BannerAdClickedEvent")]
    [InlineData("bannerPresented", "BannerAdScreenPresentedEvent")]
    [InlineData("bannerDismissed", "BannerAdScreenDismissedEvent")]
    [InlineData("bannerLeft", "BannerAdLeftApplicationEvent")]
    public void Every_notification_writes_its_line(string notification, string text)
    {
        BootAds();
        // Starting up already writes ad lines, so only those after this count belong to the raised
        // event.
        int before = AdsLog().Count();

        RAISE[notification](Net.Events);

        var lines = AdsLog().Skip(before).ToList();
        // Comparing the whole list also fails if the event writes a second line or none.
        Assert.Equal(new[] { AdsManager.LOG_TAG + "I got " + text }, lines);
    }

    [Fact]
    public void The_manager_listens_to_all_twenty_eight_notifications()
    {
        BootAds();
        // Guards the table itself, so that an entry cannot be dropped unnoticed while the manager
        // still subscribes to 28 events.
        Assert.Equal(28, RAISE.Count);
        Assert.Equal(28, Net.Events.SubscriptionCount);
    }

    [Fact]
    public void The_network_is_started_once_per_launch_and_neither_key_nor_user_id_reaches_the_log()
    {
        // Gives the player the restart cost in advance, so that the level-up further down can be
        // paid for.
        BootAds(prepare: () => User.Data.Coin = GameParams.RESTART_COST);
        // Read before any ad is played or the scene is reloaded, so the later checks compare
        // against the key of the first start.
        string key = Net.Settings.AppKey;
        Assert.True(AdNetworkSettings.IsValidAppKey(key));
        Assert.Contains("[Ads] ZelAdsManager -> Init()", AdsLog());

        // Play every kind of ad, then restart the court (a scene reload).
        WaitForRewarded();
        Ads.StartRewardedVideo(null, "AddArea");
        Seconds(5.2f);
        PressClose();
        Frames(2);
        // The next video gets no ad: the "No Ads Available" path below.
        Net.Settings.FillRate = 0f;
        WaitForInterstitial();
        Ads.StartInterstitialVideo(null, null);
        Seconds(3.2f);
        PressClose();
        Frames(2);
        Ads.StartRewardedVideo(null, "Income");
        // This level-up is what restarts the court; the seconds after it give the reload time to
        // finish before the counters are read.
        Line(GameParams.EnhanceID.NEXT).TryLevelUp(null);
        Seconds(3f);

        // The reload brings the manager up again, but the network must not be started a second
        // time, nor the user id set again.
        Assert.Equal(1, Net.InitCount);
        Assert.True(Net.WasInitialisedWith(key));
        Assert.Equal(new[] { AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Offerwall, AdUnit.Banner }, Net.InitUnits);
        Assert.Equal(1, Net.SetUserIdCount);
        // The user id has to be a GUID in the hyphenated "D" form.
        Assert.True(Guid.TryParseExact(Net.DynamicUserId, "D", out _));
        Assert.Contains("[Ads] I got InterstitialAdClosedEvent", AdsLog());
        Assert.Contains("[Ads] ShowRewardedVideo: the network reports no rewarded video available", AdsLog());
        // Upper and lower case are treated alike, so a key written in another case would be found
        // too.
        Assert.DoesNotContain(Host.Log.Recent, e => e.Message.Contains(key, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(Host.Log.Recent, e => e.Message.Contains(Net.DynamicUserId!, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The rows with characters have 8, 10 and 9 of them, the last with a g among its characters;
    /// each must be refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1c7e3a9f")]
    [InlineData("1c7e3a9f5a")]
    [InlineData("1c7e3a9g5")]
    public void A_malformed_key_starts_no_ads_and_is_not_written_out(string key)
    {
        // Swaps in settings with the bad key through the callback of BootAds, so that the start is
        // attempted with it.
        BootAds(_ => Ads._settings = new AdNetworkSettings { AppKey = key });
        Seconds(3f);

        Assert.False(Net.IsInitialized);
        Assert.False(Net.IsRewardedVideoAvailable());
        Assert.Contains(Host.Log.Recent, e => e.Kind == Courtspin.Engine.LogKind.Error && e.Message.Contains("app key"));
        // Every text contains the empty string, so this check only makes sense for a key with
        // characters.
        if (key.Length > 0) Assert.DoesNotContain(Host.Log.Recent, e => e.Message.Contains(key, StringComparison.OrdinalIgnoreCase));
        // Null means that no answer has come yet. The caller must be told false within 60 frames,
        // so that a game waiting for the ad can go on even though the network never started.
        bool? result = null;
        Ads.StartInterstitialVideo(r => result = r, null);
        Assert.True(Host.RunUntil(() => result != null, maxFrames: 60));
        Assert.False(result);
    }
}
