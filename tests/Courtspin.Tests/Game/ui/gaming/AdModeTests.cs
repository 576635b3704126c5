/*
 * Covers the two ad-mode settings and the panel they unlock. The settings are changed through the
 * beforeShown callback of BootDisplay, and the tests then read what the display shows or press its
 * buttons. A spawn button is followed through to the player's shooters, the platform and the saved
 * counts.
 */
using Xunit;

namespace Courtspin.Tests.Game.Ui.Gaming;

/// <summary>The ad-mode switches: what the bar shows and the spawn panel that places shooters of any rank.</summary>
public class AdModeTests : DisplayTest
{
    /// <summary>
    /// The bar is hidden only when ad mode is on and ShowReward is off; outside ad mode ShowReward
    /// has no effect. The spawn panel follows the ad-mode switch alone.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, false, true)]
    public void Ad_mode_decides_whether_the_bar_shows_and_whether_the_spawn_panel_can_be_opened(bool on, bool showReward, bool barShown, bool spawnUsable)
    {
        BootDisplay(beforeShown: () =>
        {
            GameSceneManager.Inst.AdModeSettings.ON = on;
            GameSceneManager.Inst.AdModeSettings.ShowReward = showReward;
        });
        Frames(2);
        Assert.Equal(barShown, Shown(Display._boostButtonRoot));
        Assert.Equal(barShown, Display._boostTimeRoot!.ActiveSelf);
        Assert.Equal(spawnUsable, Display._openAdMoneyButton!.IsInteractable());
    }

    [Fact]
    public void In_ad_mode_the_panel_toggles_and_its_buttons_seat_a_shooter_of_their_rank_on_their_platform()
    {
        // Court level 2 opens the second platform, which the shooter placed below needs.
        BootDisplay(() => User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 2,
            beforeShown: () => GameSceneManager.Inst.AdModeSettings.ON = true);
        BeginPlay();
        Press(Display._openAdMoneyButton!);
        Assert.True(Shown(Display._adMoneyButtonContent));

        // Level-major: button (level − 1) · 7 + platform.
        Press(Display._adMoneyButtons[(5 - 1) * 7 + 1]);
        // The index was (5 − 1) · 7 + 1 = 29, meaning rank 5 on platform index 1, the second
        // platform.
        var mob = Assert.Single(Player.Inst!.MobsOfLevel(5));
        Assert.Same(Stage.ConveyorList[1], mob.Platform);
        Assert.Equal(1, User.Data.MoneyDict[5]);

        // The stage has three platforms: the buttons for platforms 4 to 7 do nothing.
        Assert.False(Display._adMoneyButtons[3].Interactable);
        // Index 2 belongs to the third and last platform, so the boundary runs between buttons 2
        // and 3.
        Assert.True(Display._adMoneyButtons[2].Interactable);

        Press(Display._openAdMoneyButton!);
        Assert.False(Shown(Display._adMoneyButtonContent));
    }
}
