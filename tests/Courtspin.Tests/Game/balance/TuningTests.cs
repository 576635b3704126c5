/*
 * Checks the NAME=VALUE assignments that change the game's numbers for one run, from parsing to
 * their effect on play. Tuning.TryParse checks names and values against what each setting takes
 * and against the income levels in LEVELS. The tuning it yields is passed to a host or a
 * simulation, which then plays with the changed values while the asset files stay as they are.
 */
using Courtspin.Balance;
using Xunit;

namespace Courtspin.Tests.Game.Balance;

public class TuningTests : GameProcessTest
{
    /// <summary>
    /// The levels that have an income price in the game's own assets, which decide the LEVEL that
    /// mst_income[LEVEL] accepts: 1 to 50, as the messages below say.
    /// </summary>
    private static readonly IReadOnlyCollection<int> LEVELS = Tuning.IncomeLevels(Courtspin.Engine.AssetDatabase.DefaultRoot());

    [Theory]
    [InlineData("Bogus=1", "unknown value 'Bogus'")]
    [InlineData("InGameSettings.Nothing=1", "unknown value 'InGameSettings.Nothing'")]
    [InlineData("InGameSettings.CameraDistance=1", "unknown value 'InGameSettings.CameraDistance'")] // a list, not a number
    [InlineData("AdNetworkSettings.AppKey=123456789", "unknown value 'AdNetworkSettings.AppKey'")]   // text is not tunable
    [InlineData("GameParams.RESTART_COST=1", "unknown value 'GameParams.RESTART_COST'")]
    [InlineData("InGameSettings.ConveyorSpeed=fast", "InGameSettings.ConveyorSpeed is a number, not 'fast'")]
    [InlineData("InGameSettings.ConveyorSpeed=NaN", "InGameSettings.ConveyorSpeed is a number, not 'NaN'")]
    [InlineData("InGameSettings.ConveyorSpeed=1e39", "InGameSettings.ConveyorSpeed is a number, not 1e39")]  // past a float
    [InlineData("InGameSettings.ConveyorSpeed", "--set takes NAME=VALUE")]
    [InlineData("=40", "--set takes NAME=VALUE")]
    [InlineData("AdModeSettings.ON=1", "AdModeSettings.ON is true or false, not '1'")]
    [InlineData("AdNetworkSettings.RewardAmount=1.5", "AdNetworkSettings.RewardAmount is a whole number, not '1.5'")]
    [InlineData("AdNetworkSettings.FillRate=1.01", "AdNetworkSettings.FillRate is a number from 0 to 1, not 1.01")]
    [InlineData("AdNetworkSettings.VideoSeconds=-1", "AdNetworkSettings.VideoSeconds is a number of at least 0, not -1")]
    [InlineData("mst_income[0]=5", "an income price is mst_income[LEVEL] with LEVEL from 1 to 50")]
    [InlineData("mst_income[51]=5", "an income price is mst_income[LEVEL] with LEVEL from 1 to 50")]
    [InlineData("mst_income[+3]=5", "an income price is mst_income[LEVEL]")]
    [InlineData("mst_income[3]=-5", "mst_income[3] is a whole number of at least 0, not -5")]
    [InlineData("mst_income[3]=2.5", "mst_income[3] is a whole number, not '2.5'")]
    public void A_bad_assignment_is_refused_with_what_the_name_takes(string assignment, string says)
    {
        Assert.False(Tuning.TryParse(new[] { assignment }, LEVELS, out var tuning, out var error));
        Assert.Contains(says, error);
        // A refused list yields the shared empty tuning, so not even the valid part of it can
        // reach a game.
        Assert.Same(Tuning.None, tuning);
    }

    [Fact]
    public void A_name_set_twice_is_refused()
    {
        // The second value neither replaces the first nor is ignored: the whole list is refused.
        Assert.False(Tuning.TryParse(new[] { "InGameSettings.ConveyorSpeed=40", "InGameSettings.ConveyorSpeed=50" }, LEVELS, out _, out var error));
        Assert.Equal("InGameSettings.ConveyorSpeed is set twice", error);
    }

    /// <summary>
    /// Spaces around the name and the value are dropped. The limits themselves are allowed: 0 and 1
    /// for the fill rate, and a price of 0.
    /// </summary>
    [Theory]
    [InlineData("InGameSettings.ConveyorSpeed=40", "InGameSettings.ConveyorSpeed=40")]
    [InlineData(" AdModeSettings.ON = true ", "AdModeSettings.ON=true")]
    [InlineData("mst_income[50]=0", "mst_income[50]=0")]          // the last level, free
    [InlineData("AdNetworkSettings.FillRate=0", "AdNetworkSettings.FillRate=0")]
    [InlineData("AdNetworkSettings.FillRate=1", "AdNetworkSettings.FillRate=1")]
    public void A_good_assignment_is_kept_as_given(string assignment, string kept)
    {
        Assert.True(Tuning.TryParse(new[] { assignment }, LEVELS, out var tuning, out var error), error);
        Assert.Equal(new[] { kept }, tuning.Assignments);
    }

    [Fact]
    public void The_launched_game_reads_the_changed_values_and_the_files_stay_as_they_are()
    {
        // One value of each kind: a number in the game settings, a price in the income table and a
        // setting of the ad network.
        Assert.True(Tuning.TryParse(new[] { "InGameSettings.ConveyorSpeed=45.5", "mst_income[1]=7", "AdNetworkSettings.VideoSeconds=2" }, LEVELS, out var tuning, out _));
        // The whole launch: its change through "Empty" drops the settings it had read, so they are read (and changed) again.
        var host = CreateHost(new GameOptions { InMemoryStore = true, Tuning = tuning });
        GameApp.Boot(host);
        // The loop ends when the launch is finished or after 600 frames, so the assertion after it
        // tells the two apart.
        for (int i = 0; i < 600 && !Simulation.LaunchFinished(host); i++) host.Frame(DT);
        Assert.True(Simulation.LaunchFinished(host));
        Assert.Equal(45.5f, GameSceneManager.Inst.GameSettings.ConveyorSpeed);
        Assert.Equal(7f, GameParams.LvUpCost((int)GameParams.EnhanceID.INCOME, 1));
        // Level 2 was not assigned and keeps its own price, so the change touches one entry and
        // not the whole table.
        Assert.Equal(48f, GameParams.LvUpCost((int)GameParams.EnhanceID.INCOME, 2));
        Assert.Equal(2f, ((Courtspin.AdNetwork.LocalAdNetwork)Zelkit.Manager.AdsManager.Inst!.Network).Settings.VideoSeconds);
        Assert.Contains("\"ConveyorSpeed\": 30", File.ReadAllText(host.Assets.FullPath("settings/InGameSettings.json")));
    }

    [Fact]
    public void A_faster_platform_scores_more_and_a_dearer_income_line_is_bought_less()
    {
        SimulationResult Play(params string[] sets)
        {
            Assert.True(Tuning.TryParse(sets, LEVELS, out var tuning, out var error), error);
            // The game keeps its state in statics, so each run begins from a fresh process state;
            // otherwise the second would play on from the first and the results could not be
            // compared.
            FreshProcess();
            return Simulation.Run(new SimulateOptions { Seconds = 240, InMemoryStore = true, Strategy = "greedy", Tuning = tuning });
        }
        var shipped = Play();
        var faster = Play("InGameSettings.ConveyorSpeed=60");
        // The speed doubles from 30 to 60. The factor of 1.5 asks for a clear gain without
        // requiring twice the score.
        Assert.True(faster.BallsScored > shipped.BallsScored * 1.5, $"{faster.BallsScored} balls at 60°/s against {shipped.BallsScored} at 30°/s");
        // The greedy strategy spends as it goes, so the purse alone says little; coins held plus
        // coins spent is what was earned.
        Assert.True(faster.Coins + faster.CoinsSpent > shipped.Coins + shipped.CoinsSpent);

        var dearIncome = Play(Enumerable.Range(1, 50).Select(l => $"mst_income[{l}]=1000000").ToArray());
        // At a million coins a level, nothing on this line can be bought in four minutes, so
        // income stays at its starting level of 1.
        Assert.Equal(1, dearIncome.Levels[(int)GameParams.EnhanceID.INCOME]);
        Assert.True(shipped.Levels[(int)GameParams.EnhanceID.INCOME] > 2, $"income level {shipped.Levels[2]} as shipped");
    }
}
