/*
 * Checks how interstitial and banner requests to the ads manager behave against the local network.
 * A test shapes the network's load, fill and failure settings through BootAds before the first
 * frame, then makes a request and drives the frames and finger taps itself. Results are read from
 * callbacks, from the network's load and show counters and from the ads log. The last banner test
 * also goes through a stage clear and a scene reload, with one banner load serving both sessions.
 */
using Courtspin.AdNetwork;
using Courtspin.Engine;
using Xunit;
using Zelkit.Manager;

namespace Courtspin.Tests.Game.Ads;

public class InterstitialTests : AdsTest
{
    public enum Outcome { Watched, ShowFails, NoFill }

    [Theory]
    [InlineData(Outcome.Watched, true)]
    [InlineData(Outcome.ShowFails, true)]
    [InlineData(Outcome.NoFill, false)]
    public void An_interstitial_request_ends_with_the_flow_result_and_leaves_nothing_behind(Outcome outcome, bool expected)
    {
        // Rates of exactly 0 or 1 take chance out of the run, and they are set before the first
        // frame so that the session's own preload already obeys them.
        BootAds(s =>
        {
            s.ShowFailureRate = outcome == Outcome.ShowFails ? 1f : 0f;
            s.FillRate = outcome == Outcome.NoFill ? 0f : 1f;
        });
        PlayMusic();
        // The session start preloaded one; it has answered by now.
        Assert.Equal(1, Net.InterstitialLoadCount);
        Assert.True(Host.RunUntil(() => !Ads.IsInterstitialLoading, maxFrames: 120));

        // Null means the callback has not run yet, which keeps a pending flow apart from one that
        // reported false.
        bool? result = null;
        Ads.StartInterstitialVideo(r => result = r, null);
        if (outcome == Outcome.Watched)
        {
            Assert.True(Overlay.IsShown);
            Assert.True(Music.IsPaused);
            Assert.True(IndicatorShown);
            Assert.Equal("Skip in 3 s", Overlay.CountdownText);
            Assert.False(Overlay.CloseButton!.SceneObject.ActiveSelf);
            // The skip countdown runs for 3 s, so 3.1 s lands just past it; the ad then waits for
            // the viewer, and the result stays null until the close.
            Seconds(3.1f);
            Assert.True(Overlay.CloseButton.SceneObject.ActiveSelf);
            Assert.Null(result);
            PressClose();
        }
        Assert.True(Host.RunUntil(() => result != null, maxFrames: 600));
        Frames(1);

        Assert.Equal(expected, result);
        AssertAllClear();
        if (outcome == Outcome.NoFill)
        {
            Assert.Contains("[Ads] I got InterstitialAdLoadFailedEvent, code: 509, description : No ads to show", AdsLog());
            Assert.Contains("[Ads] ShowInterstitialVideo: the network reports no interstitial ready", AdsLog());
            // The failed preload plus a fresh attempt made by the request itself gives 2; after a
            // filled preload the request reuses that ad and the count stays 1.
            Assert.Equal(2, Net.InterstitialLoadCount);
        }
        else Assert.Equal(1, Net.InterstitialLoadCount);
    }

    [Fact]
    public void A_load_still_running_after_fifteen_seconds_of_real_time_gives_false_and_goes_on_in_the_background()
    {
        // The load needs 20 s, beyond the 15 s the request is willing to wait, so the timeout
        // comes first.
        BootAds(s => s.LoadSeconds = 20f);
        PlayMusic();
        // Game time stands still; the wait is real time.
        Host.Clock.TimeScale = 0f;
        bool? result = null;
        Ads.StartInterstitialVideo(r => result = r, "Timer");
        Assert.True(IndicatorShown);

        Seconds(14.9f);
        Assert.Null(result);
        Assert.True(IndicatorShown);
        // A second load routine joins the one in progress: the count below stays 1.
        Ads.StartRoutine(Ads.LoadInterstitialVideo());
        Assert.Equal(1, Net.InterstitialLoadCount);

        Assert.True(Host.RunUntil(() => result != null, maxFrames: 30));
        Assert.False(result);
        Assert.True(Ads.LoadInterstitialElapsedTime > AdsManager.TIME_OUT_INTERSTITIAL_LOAD);
        Assert.True(Ads.IsInterstitialLoading);
        AssertAllClear();

        // At least 14.9 + 5.5 = 20.4 s have now passed since the request, more than the 20 s load,
        // so the load the request gave up on has finished and its ad is kept ready.
        Seconds(5.5f);
        Assert.False(Ads.IsInterstitialLoading);
        Assert.True(Net.IsInterstitialReady());
        Assert.Equal(1, Net.InterstitialLoadCount);
    }

    [Fact]
    public void With_interstitials_switched_off_a_request_succeeds_at_once_and_shows_nothing()
    {
        BootAds();
        // Waits for a ready ad first, so that zero shows can be put down to the switch and not to
        // an empty network.
        WaitForInterstitial();
        Ads.SetShowInterstitialEnabled(false);

        bool? result = null;
        Ads.StartInterstitialVideo(r => result = r, null);

        Assert.True(result);
        Assert.Equal(0, Net.InterstitialShowCount);
        Assert.False(Overlay.IsShown);
        Assert.False(IndicatorShown);
    }

    [Fact]
    public void An_awaiting_caller_resumes_when_the_interstitial_has_closed()
    {
        BootAds(s => s.AutoCloseSeconds = 0f);
        WaitForInterstitial();
        bool? result = null;
        bool resumed = false;
        // Started without awaiting, because this test has to run the frames the task depends on.
        Run().Forget();

        Assert.True(Host.RunUntil(() => resumed, maxFrames: 600));
        Assert.True(result);
        Assert.False(Overlay.IsShown);

        async GameTask Run()
        {
            await Ads.ShowInterstitialVideoAsync(r => result = r, null);
            resumed = true;
        }
    }
}

public class BannerTests : AdsTest
{
    [Fact]
    public void The_session_shows_the_banner_strip_once_loaded_and_asking_again_only_displays_it()
    {
        BootAds();
        // The start step asks for the banner once the scene has faded in.
        Assert.True(Host.RunUntil(() => Ads.IsBannerLoading, maxFrames: 180));
        // Asking while the load is running neither starts another load nor shows anything yet.
        Ads.ShowBannerAds();
        Assert.Equal(1, Net.BannerLoadCount);
        Assert.False(Net.IsBannerShown);

        Assert.True(Host.RunUntil(() => Ads.HasBannerInstance, maxFrames: 180));
        Assert.True(Net.IsBannerShown);
        var strip = Net.Banner!.Button!.GetComponent<UIRect>()!.GetCanvasRect();
        // Canvas coordinates have their origin at the centre, so the bottom edge of the screen is
        // minus half its height: the strip sits on that edge.
        Assert.Equal(-Host.Screen.Height / 2f, strip.YMin, 2);
        Assert.Equal(150f, strip.Height, 2);
        Assert.Equal(Host.Screen.Width, strip.Width, 2);
        Assert.Contains("Play now", Net.Banner.LabelText);

        // Hiding keeps the loaded banner, so the requests that follow go to display and the load
        // count stays 1.
        Ads.HideBannerAds();
        Assert.False(Net.IsBannerShown);
        Ads.ShowBannerAds();
        Ads.ShowBannerAds();
        Assert.True(Net.IsBannerShown);
        Assert.Equal(1, Net.BannerLoadCount);
        Assert.Equal(2, Net.BannerDisplayCount);
        Assert.Contains("[Ads] I got BannerAdLoadedEvent", AdsLog());
    }

    [Fact]
    public void A_banner_that_fails_to_load_counts_as_loaded_and_later_requests_ask_for_a_display()
    {
        // The disabled banner makes the load fail, yet the manager marks the banner as present, so
        // the request below becomes a display that the network counts without showing a strip.
        BootAds(s => s.BannerEnabled = false);
        Assert.True(Host.RunUntil(() => Ads.HasBannerInstance, maxFrames: 300));
        Assert.False(Net.IsBannerShown);
        Assert.Contains("[Ads] I got BannerAdLoadFailedEvent", AdsLog());

        Ads.ShowBannerAds();
        Assert.Equal(1, Net.BannerLoadCount);
        Assert.Equal(1, Net.BannerDisplayCount);
        Assert.False(Net.IsBannerShown);
    }

    [Fact]
    public void A_click_on_the_strip_reaches_the_registered_callback()
    {
        BootAds();
        Assert.True(Host.RunUntil(() => Net.IsBannerShown, maxFrames: 300));
        int clicks = 0;
        Ads.RegisterBannerAdClickedCallback(() => clicks++);

        Fingers.Tap(Centre(Net.Banner!.Button!));
        Frames(1);

        Assert.Equal(1, clicks);
        Assert.Contains("[Ads] I got BannerAdClickedEvent", AdsLog());
    }

    [Fact]
    public void A_click_on_the_strip_is_recorded_by_the_network_and_answered_with_a_toast()
    {
        BootAds();
        Assert.True(Host.RunUntil(() => Net.IsBannerShown, maxFrames: 300));
        Assert.Empty(Net.ClickLog);

        Fingers.Tap(Centre(Net.Banner!.Button!));

        Assert.Equal(new[] { "banner click" }, Net.ClickLog);
        var toast = Zelkit.Utils.SystemMessage.Inst!;
        Assert.True(toast.IsShowing);
        Assert.Equal(LocalAdNetwork.BANNER_CLICK_MESSAGE, toast.Label!.Text);
        Seconds(2.1f);
        Assert.False(toast.IsShowing);
        Assert.True(Net.IsBannerShown);
    }

    [Fact]
    public void The_stage_clear_hides_the_banner_before_the_reload_and_the_new_session_shows_it_again()
    {
        BootAds(prepare: () => User.Data.Coin = GameParams.RESTART_COST);
        Assert.True(Host.RunUntil(() => Net.IsBannerShown, maxFrames: 300));
        var manager = GameSceneManager.Inst;

        StageClearSteps.PressRestart(Host);
        StageClearSteps.SayYes(Host);
        // Turning down the reward video leads to an interstitial instead, and the banner stays up
        // until that ad is closed.
        StageClearSteps.TakeReward(Host, watchVideo: false);
        Assert.True(Net.IsBannerShown);
        StageClearSteps.CloseAdWhenClosable(Host);
        // The reload starts once the interstitial has closed: the banner goes first.
        Assert.True(Host.RunUntil(() => !Net.IsBannerShown, maxFrames: 60));
        Assert.Same(manager, GameSceneManager.Inst);

        Assert.True(Host.RunUntil(() => GameSceneManager.Inst != manager && Net.IsBannerShown, maxFrames: 600));
        // Both counts stay 1 because the network and its loaded banner outlive the scene reload.
        Assert.Equal(1, Net.BannerLoadCount);
        Assert.Equal(1, Net.InitCount);
    }
}
