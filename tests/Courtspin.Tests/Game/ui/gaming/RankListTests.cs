/*
 * Boots the real scene with a chosen set of shooters and checks the rank list through the
 * display's own fields. The shooters go into the user data in the prepare step of BootDisplay,
 * before the display is up, and Locks then reads the icons back from rank 1 upward. Tests that
 * move the list call BeginPlay first and then press its buttons with the fingers.
 */
using Xunit;

namespace Courtspin.Tests.Game.Ui.Gaming;

/// <summary>The slide-in list of shooter ranks: values, lock marks and its open and close moves.</summary>
public class RankListTests : DisplayTest
{
    /// <summary>
    /// Counts are given from level 1 up and missing levels become 0, so Court(3) is three shooters
    /// of level 1 and none of levels 2 to 6.
    /// </summary>
    private static Dictionary<int, int> Court(params int[] countsByLevel)
    {
        var d = new Dictionary<int, int>();
        for (int level = 1; level <= 6; level++) d[level] = level <= countsByLevel.Length ? countsByLevel[level - 1] : 0;
        return d;
    }

    private static bool[] Locks() => Display._skinIcons.ConvertAll(i => i.IsLocked).ToArray();

    /// <summary>
    /// The best rank decides, not which ranks are present: one shooter of level 6 unlocks all six
    /// icons although levels 1 to 5 are empty.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { true, true, true, true, true, true })]
    [InlineData(new[] { 2, 1, 1 }, new[] { false, false, false, true, true, true })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 1 }, new[] { false, false, false, false, false, false })]
    public void Ranks_above_the_best_shooter_on_the_court_are_locked(int[] court, bool[] locked)
    {
        BootDisplay(() => User.Data.MoneyDict = Court(court));
        Frames(2);
        Assert.Equal(locked, Locks());
        // The top rank on the court switches the special shooter's look.
        bool top = court.Length == 6;
        Assert.Equal(!top, Display._uiObjSpMoney!.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(top, Display._uiObjSpMoney.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_rank_is_worth_five_times_the_one_below()
    {
        BootDisplay();
        Frames(2);
        Assert.Equal(new[] { "$1", "$5", "$25", "$125", "$625", "$3125" }, Display._skinIcons.ConvertAll(i => i._txtPrice!.Text));
    }

    [Fact]
    public void Two_presses_within_half_a_second_open_the_list_once_and_it_closes_with_its_button()
    {
        BootDisplay();
        BeginPlay();
        var list = Display._skinList!;
        float closedX = list.LocalPosition.X;
        Press(Display._listOpenButton!);
        Assert.True(Display.IsListMoving);
        Frames(6);
        Press(Display._listOpenButton!);        // dropped: the list is still moving
        Assert.True(Host.RunUntil(() => Display.IsListOpen, 40));
        Assert.Equal(Display._centerPos!.LocalPosition.X, list.LocalPosition.X, 2);
        // Other events may be in the list, but this name must occur exactly once, so the dropped
        // press sent none.
        Assert.Single(Sdk.Names(), "Day0_0200_RankOpen_tab");

        Press(Display._listCloseButton!);
        Assert.True(Display.IsListMoving);
        Seconds(0.6f);
        Assert.False(Display.IsListOpen);
        Assert.False(list.SceneObject.ActiveSelf);
        Assert.Equal(closedX, list.LocalPosition.X, 2);

        // The list button toggles: open, then closed again.
        Press(Display._listOpenButton!);
        Seconds(0.6f);
        Press(Display._listOpenButton!);
        Seconds(0.6f);
        Assert.False(Display.IsListOpen);
    }

    [Fact]
    public void A_rank_reached_in_play_shows_unlocked_the_next_time_the_list_opens()
    {
        BootDisplay(() => User.Data.MoneyDict = Court(3));
        BeginPlay();
        Assert.True(Locks()[1]);
        Player.Inst!.MergeObject();
        Assert.True(Host.RunUntil(() => !Player.Inst.IsInMerge, 60 * 6));
        Press(Display._listOpenButton!);
        // The icons are read straight after the press, while the list may still be sliding, so the
        // new rank must be unlocked by the time it starts to open.
        Assert.Equal(new[] { false, false, true, true, true, true }, Locks());
    }
}
