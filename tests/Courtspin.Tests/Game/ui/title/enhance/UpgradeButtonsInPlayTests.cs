/*
 * Boots the real main scene and checks what the five upgrade buttons show for a given saved game.
 * Court writes the record before the scene starts, Look turns each button's visible parts into one
 * word, and the tests compare the five words in LINES order. Press clicks a button with the mouse,
 * so a test can also check what a running merge blocks.
 */
using System.Numerics;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;
using UITemplate.Parts.Scripts.Title.Enhance;
using Xunit;

namespace Courtspin.Tests.Game.UI;

/// <summary>The five upgrade buttons of the real main scene, read the way a player sees them.</summary>
public class UpgradeButtonsInPlayTests : GameTest
{
    /// <summary>
    /// This order is also the order of the expected words in each test.
    /// </summary>
    private static readonly GameParams.EnhanceID[] LINES =
        { GameParams.EnhanceID.NUM, GameParams.EnhanceID.ADDCOURT, GameParams.EnhanceID.INCOME, GameParams.EnhanceID.MERGE, GameParams.EnhanceID.NEXT };

    /// <summary>
    /// The enum value serves as the button index, so the two orders must stay in step.
    /// </summary>
    private static EnhanceButton Button(GameParams.EnhanceID id) => UITitle.Inst!.EnhanceButtonsView!.Buttons[(int)id];

    /// <summary>What the bottom pill says when it names a reason; otherwise the face: "lit" (coins pay), "video" (a video pays) or "grey".</summary>
    private static string Look(GameParams.EnhanceID id)
    {
        var b = Button(id);
        // The reason is checked first because it replaces the price; the two asserts catch a
        // button that shows both faces at once.
        if (b._reasonView!.ActiveSelf)
        {
            Assert.False(b._needResourceView!.SceneObject.ActiveSelf, $"{id} shows a price beside its reason");
            Assert.False(b._buttonImageON!.SceneObject.ActiveSelf, $"{id} looks buyable beside its reason");
            return b._reasonText!.Text;
        }
        // "grey" is what remains when neither the lit image nor the video mark is active.
        return b._buttonImageON!.SceneObject.ActiveSelf ? "lit" : b._showAdView!.ActiveSelf ? "video" : "grey";
    }

    private static string[] Looks() => LINES.Select(Look).ToArray();

    /// <summary>
    /// One frame with the button down and one with it up make a click. The pointer is then parked
    /// off screen, which takes effect with the next frame that runs.
    /// </summary>
    private void Press(GameParams.EnhanceID id)
    {
        var at = Button(id).GetComponent<UIRect>()!.GetScreenRect().Center;
        Host.Input.FeedMouse(at, leftDown: true);
        Host.Frame(DT);
        Host.Input.FeedMouse(at, leftDown: false);
        Host.Frame(DT);
        Host.Input.FeedMouse(new Vector2(-100, -100), leftDown: false);
    }

    /// <summary>Seats the shooters "1:2,2:2,…" with <paramref name="platforms"/> open, before the scene starts.</summary>
    private static void Court(string shooters, int platforms, int incomeLv, float coins)
    {
        int total = 0;
        foreach (var pair in shooters.Split(','))
        {
            // "2:3" means three shooters of level 2.
            var (level, count) = (int.Parse(pair.Split(':')[0]), int.Parse(pair.Split(':')[1]));
            User.Data.MoneyDict[level] = count;
            total += count;
        }
        // The add line's level is the number of shooters, so "1:2,2:2" stores 4; the first test
        // compares it with the shooters seated.
        User.Data.Lv[(int)GameParams.EnhanceID.NUM] = total;
        User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = platforms;
        User.Data.Lv[(int)GameParams.EnhanceID.INCOME] = incomeLv;
        User.Data.Coin = coins;
    }

    /// <summary>
    /// Eight shooters fill one platform, while nine on two leave seats free. In the first row 26
    /// shooters of level 6 still give "NEED 3", so that level offers no merge.
    /// </summary>
    public static TheoryData<string, string, int, int, float, string[]> Courts => new()
    {
        // case, shooters by level, open platforms, income level, coins → PLAYER, COURT, INCOME, MERGE, RESTART
        { "everything open and taken, rich", "1:2,2:2,3:2,4:2,5:2,6:26", 3, 50, 8_500_000f, new[] { "FULL", "MAX", "MAX", "NEED 3", "lit" } },
        { "first platform full, poor", "1:2,2:2,3:2,4:2", 1, 1, 10f, new[] { "FULL", "video", "video", "NEED 3", "grey" } },
        { "first platform full, three of a level", "1:8", 1, 1, 1_000f, new[] { "FULL", "video", "lit", "lit", "grey" } },
        { "a fresh game", "1:1", 1, 1, 0f, new[] { "video", "video", "video", "NEED 3", "grey" } },
        { "seats free on a second platform", "1:2,2:2,3:2,4:2,5:1", 2, 1, 30_000f, new[] { "lit", "lit", "lit", "NEED 3", "grey" } },
    };

    [Theory]
    [MemberData(nameof(Courts))]
    public void A_saved_court_shows_its_own_state_and_why_a_line_is_stopped_from_the_first_frame(
        string @case, string shooters, int platforms, int incomeLv, float coins, string[] looks)
    {
        // No frame is run after booting, so the buttons must be right without a later refresh.
        Boot(() => Court(shooters, platforms, incomeLv, coins));
        Assert.Equal(User.Data.MobNumLv, Player.Inst!.TotalMobs);
        Assert.True(looks.SequenceEqual(Looks()), $"{@case}: [{string.Join(", ", Looks())}]");
    }

    [Fact]
    public void While_a_merge_runs_adding_and_merging_say_so_and_take_no_presses()
    {
        // Three shooters of one level allow a merge and leave seats free, so both lines start lit
        // and the merge alone changes them.
        Boot(() => Court("1:3", 1, 1, 1_000f));
        Assert.Equal(new[] { "lit", "video", "lit", "lit", "grey" }, Looks());

        Press(GameParams.EnhanceID.MERGE);
        Assert.True(Player.Inst!.IsInMerge);
        Assert.Equal(new[] { "MERGING…", "video", "lit", "MERGING…", "grey" }, Looks());
        // Taken after the merge press, so its own cost and level are already included and any
        // later difference comes from the two blocked presses.
        var before = ((double)User.Data.Coin, User.Data.MobNumLv, User.Data.MergeLv, Player.Inst.TotalMobs);
        Press(GameParams.EnhanceID.NUM);
        Press(GameParams.EnhanceID.MERGE);
        Assert.Equal(before, ((double)User.Data.Coin, User.Data.MobNumLv, User.Data.MergeLv, Player.Inst.TotalMobs));

        // The wait is bounded, so a merge that never ends fails here.
        Assert.True(Host.RunUntil(() => !Player.Inst.IsInMerge, 60 * 6));
        // The merge used up the three equal shooters, so adding is possible again but merging
        // needs three new ones.
        Assert.Equal(new[] { "lit", "video", "lit", "NEED 3", "grey" }, Looks());
    }
}
