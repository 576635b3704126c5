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
        Assert.Equal(a.Levels[0] - 2 * (a.Levels[3] - 1), a.ShootersByLevel.Sum());
        var b = Courtspin.Simulation.Run(options);
        Assert.Equal(a.ToJson(), b.ToJson());
        Assert.Contains("\"levels\":[", a.ToJson());
    }

    [Fact]
    public void An_unknown_strategy_is_refused()
        => Assert.Throws<ArgumentException>(() => Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 1, InMemoryStore = true, Strategy = "random" }));
}
