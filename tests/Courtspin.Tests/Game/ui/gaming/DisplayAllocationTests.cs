using Xunit;

namespace Courtspin.Tests.Game.Ui.Gaming;

public class DisplayAllocationTests : DisplayTest
{
    [Fact]
    public void A_full_court_with_the_display_up_and_countdowns_running_allocates_nothing_per_frame()
    {
        BootDisplay(() =>
        {
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
        });
        BeginPlay();
        // Videos are granted at once here: the countdowns, the doubled texts and the badges are what is measured.
        Display.SetRewardAdAction(done => done(true));
        Press(Display.BoostButton(GameParams.BoostID.SPEED));
        Press(Display.BoostButton(GameParams.BoostID.INCOME));
        // Three rounds of both boosts: the pools (texts, tweens, awaited steps, physics pairs) grow to
        // what a court this busy needs, and every gain's text is made.
        for (int round = 0; round < 3; round++)
        {
            Seconds(31);
            Press(Display.BoostButton(GameParams.BoostID.SPEED));
            Press(Display.BoostButton(GameParams.BoostID.INCOME));
        }
        Frames(30);
        Assert.True(Shown(Display._spBoostTime) && Shown(Display._incomeBoostTime));
        int scored = Stage.BallsScored;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Stage.BallsScored - scored > 100, $"the court should be busy ({Stage.BallsScored - scored} scored)");
        Assert.True(Display.IsInIncomeBoost);
        Assert.Equal(0, allocated);
    }
}
