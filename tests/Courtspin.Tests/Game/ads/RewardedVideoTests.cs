/*
 * Checks rewarded videos from request to result: whether the reward is granted, what the viewer is
 * told, and that sound, loading indicator and ad overlay return to rest. A test boots the scenes,
 * starts a video through an upgrade button, an upgrade line or the ads manager, then moves time
 * past the 5 s reward point or stops short of it. The outcome is read from a callback, from player
 * levels or from the toast. Some tests repeat their steps with an interstitial, whose skip point
 * comes after 3 s, since both kinds share one overlay and one showing state.
 */
using Courtspin.AdNetwork;
using Courtspin.Engine;
using Xunit;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Ads;

public class RewardedVideoTests : AdsTest
{
    [Fact]
    public void A_video_watched_to_the_end_raises_the_add_shooter_line_and_seats_three_shooters()
    {
        BootAds();
        PlayMusic();
        WaitForRewarded();
        int shooters = Player.Inst!.TotalMobs;
        Assert.Equal(EnhanceableState.EnhanceByAd, Line(GameParams.EnhanceID.NUM).ReadEnhanceableState());

        TapUpgradeButton(0);

        Assert.True(Overlay.IsShown);
        Assert.Equal("AddPlayer", Net.LastPlacement);
        Assert.True(Ads.IsShowing());
        Assert.True(Music.IsPaused);
        Assert.True(IndicatorShown);
        // The close button is there from the start, unlike an interstitial's, which appears after
        // its countdown; leaving early is possible but costs the reward.
        Assert.True(Overlay.CloseButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Reward in 5 s", Overlay.CountdownText);

        // The countdown goes from 5 to 3 after 2 s; the 3.1 s below bring the total to 5.1 s, just
        // past the reward point.
        Seconds(2f);
        Assert.Equal("Reward in 3 s", Overlay.CountdownText);
        Seconds(3.1f);
        Assert.Equal("Reward earned!", Overlay.CountdownText);
        // The reward is the game's to give, once the video has closed.
        Assert.Equal(1, User.Data.MobNumLv);

        PressClose();
        Frames(2);

        Assert.Equal(2, User.Data.MobNumLv);
        Assert.Equal(shooters + 3, Player.Inst.TotalMobs);
        Assert.Contains("[Ads] I got RewardedVideoAdRewardedEvent, amount = 1 name = Reward", AdsLog());
        AssertAllClear();
    }

    /// <summary>
    /// ClosedByViewer is a press at 2 s, ClosedBeforeReward a video that closes by itself too soon,
    /// RewardAfterClose a full watch whose reward event arrives after the close, and ShowFailed a
    /// video that does not start.
    /// </summary>
    public enum EarlyEnd { ClosedByViewer, ClosedBeforeReward, RewardAfterClose, ShowFailed }

    [Theory]
    [InlineData(EarlyEnd.ClosedByViewer)]
    [InlineData(EarlyEnd.ClosedBeforeReward)]
    [InlineData(EarlyEnd.RewardAfterClose)]
    [InlineData(EarlyEnd.ShowFailed)]
    public void A_video_that_ends_without_its_reward_changes_nothing_and_leaves_nothing_behind(EarlyEnd how)
    {
        BootAds(s =>
        {
            // A setting is switched on for its own case and off otherwise, so one ending is
            // certain and the others cannot mix in.
            s.CloseBeforeRewardRate = how == EarlyEnd.ClosedBeforeReward ? 1f : 0f;
            s.RewardAfterClose = how == EarlyEnd.RewardAfterClose;
            s.ShowFailureRate = how == EarlyEnd.ShowFailed ? 1f : 0f;
        });
        PlayMusic();
        WaitForRewarded();
        int shooters = Player.Inst!.TotalMobs;

        Line(GameParams.EnhanceID.NUM).TryLevelUp(null);
        switch (how)
        {
            case EarlyEnd.ClosedByViewer:
                Seconds(2f);
                PressClose();
                break;
            case EarlyEnd.RewardAfterClose:
                Seconds(5.5f);
                PressClose();
                break;
            default:
                // Nobody presses anything: the video gives up by itself, or never starts.
                Seconds(4f);
                break;
        }
        Frames(3);

        Assert.Equal(1, User.Data.MobNumLv);
        Assert.Equal(shooters, Player.Inst.TotalMobs);
        AssertAllClear();
        // The reward event does reach the log here, but the flow had already ended with the close,
        // so the level stayed at 1.
        if (how == EarlyEnd.RewardAfterClose)
            Assert.Contains("[Ads] I got RewardedVideoAdRewardedEvent, amount = 1 name = Reward", AdsLog());
        if (how == EarlyEnd.ShowFailed)
            Assert.Contains(AdsLog(), l => l.StartsWith("[Ads] I got RewardedVideoAdShowFailedEvent, code :  520, description : ", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_video_to_show_the_toast_says_so_and_sound_and_indicator_are_left_as_they_were()
    {
        BootAds(s => s.FillRate = 0f);
        PlayMusic();
        // The failed fetch has to be over before the request: with a fetch still running the
        // manager would wait for it instead of answering at once.
        Seconds(2f);
        Assert.False(Net.IsRewardedVideoAvailable());

        bool? result = null;
        Ads.StartRewardedVideo(r => result = r, "Merge");

        Assert.False(result);
        var toast = SystemMessage.Inst!;
        Assert.True(toast.IsShowing);
        Assert.Equal("No Ads Available", toast.Label!.Text);
        Assert.Equal((1.0f, 1.0f, 0.5f), (SystemMessage.DispTime, SystemMessage.FadeOutTime, SystemMessage.BgFadeMaxAlpha));
        Assert.Equal(0, Net.RewardedShowCount);
        Assert.Contains("[Ads] ShowRewardedVideo: the network reports no rewarded video available", AdsLog());
        AssertAllClear();

        // One second of display plus one of fading makes 2.0 s, so the toast is gone at 2.1 s.
        Seconds(2.1f);
        Assert.False(toast.IsShowing);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_request_while_an_ad_is_up_gets_false_at_once_and_touches_nothing(bool firstIsRewarded, bool secondIsRewarded)
    {
        BootAds();
        PlayMusic();
        WaitForRewarded();
        WaitForInterstitial();
        bool? first = null;
        if (firstIsRewarded) Ads.StartRewardedVideo(r => first = r, "Income");
        else Ads.StartInterstitialVideo(r => first = r, null);
        // By the second frame the ad is on screen and the indicator has gone down, which the
        // checks after the refusal rely on.
        Frames(2);
        Assert.True(Overlay.IsShown);
        int shows = Net.RewardedShowCount + Net.InterstitialShowCount;

        bool? second = null;
        if (secondIsRewarded) Ads.StartRewardedVideo(r => second = r, "AddArea");
        else Ads.StartInterstitialVideo(r => second = r, null);

        Assert.False(second);
        Assert.Equal(shows, Net.RewardedShowCount + Net.InterstitialShowCount);
        // The first ad's pause is untouched by the refusal, and the loading indicator stays down
        // while that ad is on screen.
        Assert.True(Music.IsPaused);
        Assert.False(IndicatorShown);
        Assert.Null(first);

        // A video has to pass 5 s to earn its reward and an interstitial 3 s before it can be
        // closed; the extra 0.2 s keeps clear of the boundary.
        Seconds(firstIsRewarded ? 5.2f : 3.2f);
        PressClose();
        Frames(2);
        Assert.True(first);
        AssertAllClear();
    }

    /// <summary>
    /// Null stands for no toast on screen, so one comparison covers both its presence and its text.
    /// </summary>
    private static string? ToastText => SystemMessage.Inst!.IsShowing ? SystemMessage.Inst.Label!.Text : null;

    [Theory]
    [InlineData(1f, true)]     // the next video arrives a second later: it plays
    [InlineData(20f, false)]   // it does not arrive within five seconds: there is none to show
    public void A_video_asked_for_while_the_next_one_is_fetched_is_waited_for_and_a_second_ask_is_ignored_quietly(float loadSeconds, bool arrives)
    {
        BootAds();
        PlayMusic();
        // A video for the add-shooter line, watched to its end; closing it starts the next fetch.
        WaitForRewarded();
        TapUpgradeButton((int)GameParams.EnhanceID.NUM);
        Seconds(5.2f);
        // Must be set before the close, because the close starts the next fetch and that fetch
        // should take the new duration.
        Net.Settings.LoadSeconds = loadSeconds;
        PressClose();
        Frames(2);
        Assert.Equal(2, User.Data.MobNumLv);
        Assert.False(Net.IsRewardedVideoAvailable());
        Assert.True(Net.IsRewardedVideoLoading());
        int incomeLevel = User.Data.IncomeLv;

        TapUpgradeButton((int)GameParams.EnhanceID.INCOME);
        Assert.Null(ToastText);
        Assert.True(IndicatorShown);
        Assert.True(Music.IsPaused);
        Assert.False(Overlay.IsShown);
        // Another video button while the first ask waits: nothing, not even a toast.
        TapUpgradeButton((int)GameParams.EnhanceID.ADDCOURT);
        Assert.Null(ToastText);

        // With a 1 s load the video appears within the 360 frames. With 20 s the manager stops
        // waiting after 5 s and the run ends without an overlay; it must also end while the 2 s
        // toast is still up, or the text check below would find null.
        Assert.Equal(arrives, Host.RunUntil(() => Overlay.IsShown, maxFrames: 60 * 6));
        if (arrives)
        {
            Assert.Equal("Income", Net.LastPlacement);
            Assert.Null(ToastText);
            Seconds(5.2f);
            PressClose();
            Frames(2);
            Assert.Equal(incomeLevel + 1, User.Data.IncomeLv);
        }
        else
        {
            Assert.Equal("No Ads Available", ToastText);
            Assert.Equal(incomeLevel, User.Data.IncomeLv);
        }
        // Still 1, because the ask made during the wait was dropped and not queued behind the
        // first.
        Assert.Equal(1, User.Data.AddCourtLv);
        Assert.Equal(arrives ? 2 : 1, Net.RewardedShowCount);
        AssertAllClear();
    }

    [Theory]
    [InlineData(EarlyEnd.ClosedByViewer, AdsManager.REWARD_NEEDS_WHOLE_VIDEO_MESSAGE)]
    [InlineData(EarlyEnd.ClosedBeforeReward, AdsManager.REWARD_NEEDS_WHOLE_VIDEO_MESSAGE)]
    [InlineData(EarlyEnd.RewardAfterClose, null)]   // watched to the end: nothing to explain
    [InlineData(EarlyEnd.ShowFailed, AdsManager.NO_ADS_MESSAGE)]
    public void A_video_that_earns_nothing_tells_the_viewer_why(EarlyEnd how, string? toast)
    {
        BootAds(s =>
        {
            s.CloseBeforeRewardRate = how == EarlyEnd.ClosedBeforeReward ? 1f : 0f;
            s.RewardAfterClose = how == EarlyEnd.RewardAfterClose;
            s.ShowFailureRate = how == EarlyEnd.ShowFailed ? 1f : 0f;
        });
        WaitForRewarded();
        // A list and not a flag, so that a second report would be caught as an extra entry.
        var results = new List<bool>();
        Ads.StartRewardedVideo(results.Add, "AddPlayer");
        Assert.Null(ToastText);
        // The two endings without a case need no press: the network closes the video early or
        // fails to show it.
        switch (how)
        {
            case EarlyEnd.ClosedByViewer:
                Seconds(2f);
                PressClose();
                break;
            case EarlyEnd.RewardAfterClose:
                Seconds(5.5f);
                PressClose();
                break;
        }
        Assert.True(Host.RunUntil(() => results.Count > 0, maxFrames: 60 * 6));

        Assert.Equal(new[] { false }, results);
        Assert.Equal(toast, ToastText);
        // Extra frames give a late reward event the chance to arrive; it must not add a second
        // result.
        Frames(2);
        Assert.Equal(new[] { false }, results);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loading_indicator_is_down_while_the_ad_is_on_screen(bool rewarded)
    {
        BootAds();
        PlayMusic();
        WaitForRewarded();
        WaitForInterstitial();
        bool? result = null;
        if (rewarded) Ads.StartRewardedVideo(r => result = r, "Merge");
        else Ads.StartInterstitialVideo(r => result = r, null);
        // The indicator is up in the frame of the request and goes down once a frame has run with
        // the ad on screen.
        Frames(1);

        Assert.True(Overlay.IsShown);
        Assert.False(IndicatorShown);
        Seconds(rewarded ? 5.2f : 3.2f);
        Assert.False(IndicatorShown);
        PressClose();
        Frames(2);
        Assert.True(result);
        AssertAllClear();
    }

    /// <summary>
    /// An empty component whose sole use is to own the flow's routine.
    /// </summary>
    private sealed class Screen : Component { }

    public enum HostEnd { Destroyed, Deactivated }

    [Theory]
    [InlineData(true, HostEnd.Destroyed)]
    [InlineData(true, HostEnd.Deactivated)]
    [InlineData(false, HostEnd.Destroyed)]
    [InlineData(false, HostEnd.Deactivated)]
    public void A_flow_whose_host_goes_mid_video_reports_false_once_and_gives_back_sound_and_indicator(bool rewarded, HostEnd end)
    {
        BootAds();
        PlayMusic();
        WaitForRewarded();
        WaitForInterstitial();
        var screen = new SceneObject("Screen").AddComponent<Screen>();
        var results = new List<bool>();
        // Run on the screen and not through the manager's Start methods, so destroying or
        // deactivating the screen cuts the routine off in the middle.
        screen.StartRoutine(rewarded ? Ads.ShowRewardedVideo(results.Add, "Merge") : Ads.ShowInterstitialVideo(results.Add, null));
        Seconds(1f);
        Assert.True(Ads.IsShowing());
        Assert.True(Music.IsPaused);

        if (end == HostEnd.Destroyed) SceneObject.Destroy(screen.SceneObject);
        else screen.SceneObject.SetActive(false);
        Frames(1);

        Assert.Equal(new[] { false }, results);
        Assert.False(Ads.IsShowing());
        Assert.False(IndicatorShown);
        AssertSoundPlaying();

        // The ad itself is the viewer's to close; its end reports nothing more.
        Seconds(5.2f);
        PressClose();
        Frames(2);
        Assert.Equal(new[] { false }, results);
        AssertAllClear();
    }

    [Fact]
    public void With_the_sound_switched_off_what_an_ad_paused_stays_silent_after_it()
    {
        BootAds();
        PlayMusic();
        var effect = SoundManager.Inst!.GetSESource(0);
        AudioManager.PlaySE(AudioManager.SE.BGM);
        Assert.True(effect.IsPlaying);
        UITemplate.Scripts.Setting.SoundSwitch.Write(false);
        Assert.False(effect.IsPlaying);
        Assert.False(Music.IsPlaying);

        WaitForRewarded();
        bool? result = null;
        Ads.StartRewardedVideo(r => result = r, "Merge");
        Seconds(5.2f);
        PressClose();
        Frames(2);
        Assert.True(result);

        // The ad's end lifts its own pause, but the switch still holds both sources. Turning it on
        // brings them back, so neither had been stopped for good.
        Assert.False(effect.IsPlaying);
        Assert.False(Music.IsPlaying);
        UITemplate.Scripts.Setting.SoundSwitch.Write(true);
        Assert.True(effect.IsPlaying);
        AssertSoundPlaying();
    }

    [Fact]
    public void The_app_going_to_the_background_freezes_the_video_until_it_returns()
    {
        BootAds();
        WaitForRewarded();
        // A null callback and a null placement are both accepted; the placement falls back to the
        // network's default.
        Ads.StartRewardedVideo(null, null);
        Frames(2);
        Assert.Equal(LocalAdNetwork.DEFAULT_PLACEMENT, Net.LastPlacement);

        Host.Pause(true);
        // Twice the video's 5 s pass in the background, yet the countdown has not moved; after the
        // return 2 s take it from 5 to 3.
        Seconds(10f);
        Assert.Equal("Reward in 5 s", Overlay.CountdownText);
        Host.Pause(false);
        Seconds(2f);

        Assert.Equal("Reward in 3 s", Overlay.CountdownText);
        Assert.Contains("[Ads] OnApplicationPause, isPaused = True", AdsLog());
        Assert.Contains("[Ads] OnApplicationPause, isPaused = False", AdsLog());
    }
}
