/*
 * Runs a crowded court with both boosts on and checks the layout of its scoring texts on each of
 * 1,200 frames. Letters turns each shown text into an estimated box, which the test compares with
 * the coin bar's lower edge and with the other texts' boxes. The bar check fails at once, while
 * overlaps are summed and judged after the loop.
 */
using System.Numerics;
using Courtspin.Tests.Game.Ui.Gaming;
using Xunit;
using Xunit.Abstractions;

namespace Courtspin.Tests.Game.Court;

/// <summary>Scoring texts on a busy court: spread so none covers another, and never under the coin bar.</summary>
public class FlyTextLayoutTests : DisplayTest
{
    private readonly ITestOutputHelper _out;
    public FlyTextLayoutTests(ITestOutputHelper output) => _out = output;

    /// <summary>The box a text's letters take on screen: bold digits of the interface font are about 0.55 of their height wide.</summary>
    private static (Vector2 centre, Vector2 half) Letters(FlyText t)
    {
        var p = t.Transform.LocalPosition;
        float size = t.FlyTxt.FontSize;
        // Markup tags are stripped so only visible letters add width: "<b>+12</b>" counts 3, which
        // at font size 40 gives half extents of 33 by 18.
        int letters = System.Text.RegularExpressions.Regex.Replace(t.FlyTxt.Text, "<[^>]*>", "").Length;
        return (new Vector2(p.X, p.Y), new Vector2(letters * size * 0.275f, size * 0.45f));
    }

    [Fact]
    public void A_full_court_in_a_speed_and_income_boost_keeps_its_scoring_texts_apart_and_under_the_coin_bar()
    {
        BootDisplay(() =>
        {
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
        });
        BeginPlay();
        // Set before the presses, so each boost's ad reports success immediately.
        Display.SetRewardAdAction(done => done(true));
        Press(Display.BoostButton(GameParams.BoostID.SPEED));
        Press(Display.BoostButton(GameParams.BoostID.INCOME));
        Frames(2);
        Assert.True(Stage.IsRewardBoost && Display.IsInIncomeBoost);

        var coinBar = GameSceneManager.Inst.UITitle!.CoinView.Transform.Parent!.SceneObject.GetComponent<Courtspin.Engine.UIRect>()!.GetCanvasRect();
        int overlaps = 0, most = 0, made = 0;
        int scored = Stage.BallsScored;
        for (int f = 0; f < 60 * 20; f++)
        {
            Frames(1);
            var shown = SceneQuery.FindAll<FlyText>(Host).FindAll(t => t.IsShown);
            most = Math.Max(most, shown.Count);
            for (int i = 0; i < shown.Count; i++)
            {
                var (a, ha) = Letters(shown[i]);
                Assert.True(a.Y + ha.Y <= coinBar.YMin, $"a text reached {a.Y + ha.Y}, under the coin bar at {coinBar.YMin}");
                for (int j = i + 1; j < shown.Count; j++)
                {
                    var (b, hb) = Letters(shown[j]);
                    // Boxes collide only when they overlap on both axes; touching edges don't
                    // count. A pair overlapping for ten frames adds ten.
                    if (MathF.Abs(a.X - b.X) < ha.X + hb.X && MathF.Abs(a.Y - b.Y) < ha.Y + hb.Y) overlaps++;
                }
            }
        }
        made = Stage.BallsScored - scored;
        _out.WriteLine($"scored {made}, most texts at once {most}, overlapping pairs over all frames {overlaps}, crowded {EffectManager.Inst!.CrowdedPlacements}");
        // Without enough texts on screen together, zero overlaps would prove nothing.
        Assert.True(most >= 8, $"the court should be busy ({most} texts at most)");
        Assert.Equal(0, overlaps);
    }
}
