using System.Numerics;
using Courtspin.AdNetwork;
using Courtspin.Engine;
using Xunit;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Ads;

/// <summary>
/// The real shared and main scenes with the local ad network, its settings tuned per test before
/// the network starts, the debug log kept on, and scripted fingers for the ad's buttons.
/// </summary>
public abstract class AdsTest : GameTest
{
    protected const string MUSIC = "Sound/SE/bgm";
    protected InputScript Fingers = null!;

    protected static AdsManager Ads => AdsManager.Inst!;
    protected static LocalAdNetwork Net => (LocalAdNetwork)Ads.Network;
    protected static AdOverlayView Overlay => Net.Overlay!;
    protected static EnhanceController Line(GameParams.EnhanceID id) => GameSceneManager.Inst.EnhanceControllers[(int)id];

    /// <summary>Boots; <paramref name="tune"/> shapes the network's settings before its first frame.</summary>
    protected void BootAds(Action<AdNetworkSettings>? tune = null, Action? prepare = null)
    {
        // As a reload: these tests play ads over the court, not over the launch's welcome-back screen.
        User.LoginRewardRequired = false;
        prepare?.Invoke();
        Host = CreateHost(new GameOptions { InMemoryStore = true, Verbose = true });
        GameApp.BootMainScene(Host);
        tune?.Invoke(Net.Settings);
        Host.Frame(DT);
        Fingers = new InputScript(Host, DT);
    }

    protected static Vector2 Centre(Component c) => c.GetComponent<UIRect>()!.GetScreenRect().Center;

    protected void PressClose() => Fingers.Tap(Centre(Overlay.CloseButton!));

    protected void TapUpgradeButton(int line) => Fingers.Tap(Centre(GameSceneManager.Inst.UITitle!.EnhanceButtonsView!.Buttons[line]));

    protected static bool IndicatorShown => LoadingManager.Inst._loadingObject!.ActiveSelf;

    protected static AudioSource Music => SoundManager.Inst!.BgmSource;

    /// <summary>Starts a looping track so pausing and resuming can be seen.</summary>
    protected void PlayMusic()
    {
        Assert.True(Host.RunUntil(() => AudioManager.IsInitialized, maxFrames: 30));
        SoundManager.Inst!.PlayBGM(MUSIC, 0f, false);
        Frames(1);
        Assert.True(Music.IsPlaying);
    }

    protected static void AssertSoundPlaying()
    {
        Assert.False(Music.IsPaused);
        Assert.True(Music.IsPlaying);
    }

    protected void WaitForRewarded() => Assert.True(Host.RunUntil(Net.IsRewardedVideoAvailable, maxFrames: 600));

    protected void WaitForInterstitial() => Assert.True(Host.RunUntil(Net.IsInterstitialReady, maxFrames: 600));

    protected IEnumerable<string> AdsLog()
        => Host.Log.Recent.Select(e => e.Message).Where(m => m.StartsWith(AdsManager.LOG_TAG, StringComparison.Ordinal));

    /// <summary>After a flow has ended nothing of it may be left: no ad, no paused sound, no indicator.</summary>
    protected static void AssertAllClear()
    {
        Assert.False(Ads.IsShowing());
        Assert.False(Net.IsShowingAd);
        Assert.False(Overlay.IsShown);
        Assert.False(IndicatorShown);
        AssertSoundPlaying();
    }
}
