/*
 * Checks that a headless session repeats exactly for the same options, that its shooter counts
 * agree with its purchases, and that bad strategies are refused. One test calls Simulation.Run
 * from start to end; another boots a game itself, clicks the merge button and hands the live host
 * to Simulation.Collect.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Session;

public class SimulationTests : GameTest
{
    [Fact]
    public void A_greedy_headless_session_taps_in_buys_and_is_repeatable()
    {
        var options = new Courtspin.SimulateOptions { Seconds = 180, Seed = 5, InMemoryStore = true, Strategy = "greedy" };
        var a = Courtspin.Simulation.Run(options);
        Assert.Equal(GameParams.Phase.PLAY, GameParams.State.Inst.Phase);
        Assert.True(a.Purchases > 5);
        Assert.True(a.Levels[0] > 1);
        Assert.Equal(1, a.Levels[4]);                                  // never the restart line
        // Each merge turns three shooters into one, a loss of two. With Levels[0] at 9 and
        // Levels[3] at 3, that is 9 - 2 * 2 = 5 shooters.
        Assert.Equal(a.Levels[0] - 2 * (a.Levels[3] - 1), a.ShootersByLevel.Sum());
        var b = Courtspin.Simulation.Run(options);
        Assert.Equal(a.ToJson(), b.ToJson());
        Assert.Contains("\"levels\":[", a.ToJson());
    }

    [Fact]
    public void A_run_stopped_in_the_middle_of_a_merge_reports_the_saved_shooters()
    {
        var store = new MemoryKeyValueStore();
        // Four shooters of level 1 and enough coins for a merge.
        Boot(() => { User.Data.MoneyDict[1] = 4; User.Data.Coin = 100f; }, store: store);
        var merge = UITemplate.Parts.Scripts.Title.UITitle.Inst!.EnhanceButtonsView!.Buttons[(int)GameParams.EnhanceID.MERGE];
        var at = merge.GetComponent<UIRect>()!.GetScreenRect().Center;
        // Press and release are fed on separate frames, so the button sees a full click.
        Host.Input.FeedMouse(at, leftDown: true);
        Host.Frame(DT);
        Host.Input.FeedMouse(at, leftDown: false);
        Frames(30);
        Assert.True(Player.Inst!.IsInMerge);

        var result = Courtspin.Simulation.Collect(Host);
        var saved = Enumerable.Range(1, GameParams.MoneyParam.LevelMax).Select(l => store.GetInt("User+Data_MoneyDict_" + l)).ToArray();
        // Three of the four became one of level 2, leaving one and one. The store has this while
        // the merge is still playing, and the report must match it.
        Assert.Equal(new[] { 1, 1, 0, 0, 0, 0 }, saved);
        Assert.Equal(saved, result.ShootersByLevel);
        Assert.Contains("\"shootersByLevel\":{\"1\":1,\"2\":1,\"3\":0,", result.ToJson());
    }

    [Fact]
    public void An_unknown_strategy_is_refused()
        => Assert.Throws<ArgumentException>(() => Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 1, InMemoryStore = true, Strategy = "random" }));
}
