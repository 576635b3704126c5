using Courtspin.AdNetwork;
using Xunit;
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
        Assert.True(Overlay.CloseButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Reward in 5 s", Overlay.CountdownText);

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
        Frames(2);
        Assert.True(Overlay.IsShown);
        int shows = Net.RewardedShowCount + Net.InterstitialShowCount;

        bool? second = null;
        if (secondIsRewarded) Ads.StartRewardedVideo(r => second = r, "AddArea");
        else Ads.StartInterstitialVideo(r => second = r, null);

        Assert.False(second);
        Assert.Equal(shows, Net.RewardedShowCount + Net.InterstitialShowCount);
        // The first ad's pause and indicator are untouched by the refusal.
        Assert.True(Music.IsPaused);
        Assert.True(IndicatorShown);
        Assert.Null(first);

        Seconds(firstIsRewarded ? 5.2f : 3.2f);
        PressClose();
        Frames(2);
        Assert.True(first);
        AssertAllClear();
    }

    [Fact]
    public void The_app_going_to_the_background_freezes_the_video_until_it_returns()
    {
        BootAds();
        WaitForRewarded();
        Ads.StartRewardedVideo(null, null);
        Frames(2);
        Assert.Equal(LocalAdNetwork.DEFAULT_PLACEMENT, Net.LastPlacement);

        Host.Pause(true);
        Seconds(10f);
        Assert.Equal("Reward in 5 s", Overlay.CountdownText);
        Host.Pause(false);
        Seconds(2f);

        Assert.Equal("Reward in 3 s", Overlay.CountdownText);
        Assert.Contains("[Ads] OnApplicationPause, isPaused = True", AdsLog());
        Assert.Contains("[Ads] OnApplicationPause, isPaused = False", AdsLog());
    }
}
