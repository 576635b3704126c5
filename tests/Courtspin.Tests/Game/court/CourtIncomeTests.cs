using Xunit;

namespace Courtspin.Tests.Game.Court;

/// <summary>The court's income per second: its formula, the court it reads, and a long idle run of the real game.</summary>
public class CourtIncomeTests : GameTest
{
    // One ball's gain: 3 × 4^(L−1) + 3^(L−1) × (income level − 1) × 2.
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(1, 2, 5)]
    [InlineData(2, 1, 12)]
    [InlineData(6, 1, 3072)]
    [InlineData(6, 50, 3072 + 243 * 49 * 2)]
    public void A_ball_earns_what_scoring_credits(int level, int incomeLv, int expected)
        => Assert.Equal(expected, CourtIncome.PerBall(level, incomeLv));

    [Fact]
    public void Only_shooters_seated_on_open_platforms_count_once_per_turn()
    {
        // Ten shooters on one open platform of eight seats: two sit on the closed second platform.
        Boot(() => { User.Data.MoneyDict[1] = 8; User.Data.MoneyDict[3] = 2; User.Data.Lv[(int)GameParams.EnhanceID.INCOME] = 4; });
        float speed = GameSceneManager.Inst.GameSettings.ConveyorSpeed;
        // Highest levels take the first seats: both level-3 shooters and six level-1 ones play.
        double perTurn = 2 * CourtIncome.PerBall(3, 4) + 6 * CourtIncome.PerBall(1, 4);
        Assert.Equal(perTurn * speed / 360.0, CourtIncome.PerSecond(), 9);

        // Three of them fly into a merge: they play no more until it ends.
        User.Data.Coin = 1_000;
        GameSceneManager.Inst.EnhanceControllers[(int)GameParams.EnhanceID.MERGE].TryLevelUp(null);
        Frames(2);
        Assert.Equal((perTurn - 3 * CourtIncome.PerBall(1, 4)) * speed / 360.0, CourtIncome.PerSecond(), 9);
    }

    [Fact]
    public void A_long_idle_run_earns_the_income_per_second_within_a_few_percent()
    {
        // Two open platforms, shooters of several levels, no taps after the first, no purchases.
        const float SECONDS = 3600;
        var dir = Directory.CreateTempSubdirectory("courtspin-income-");
        try
        {
            User.Data.ResetToInitialValues();
            var first = Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 5, DataDir = dir.FullName, Strategy = "none" });
            // Shape the saved court, then play it an hour.
            FreshProcess();
            using (var store = new Courtspin.Engine.SqliteKeyValueStore(Courtspin.Engine.SqliteKeyValueStore.DefaultDatabasePath(dir.FullName)))
            {
                store.SetString("User+Data_Lv_key", "14,2,9,1,1");
                foreach (var (level, count) in new[] { (1, 6), (2, 4), (3, 3), (4, 1), (5, 0), (6, 0) }) store.SetInt("User+Data_MoneyDict_" + level, count);
                store.SetDouble("User+Data_Coin", 0);
                store.Flush();
            }
            FreshProcess();
            var run = Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = SECONDS, DataDir = dir.FullName, Strategy = "none" });
            Assert.Equal(new[] { 6, 4, 3, 1, 0, 0 }, run.ShootersByLevel);
            double expected = run.IncomePerSecond * SECONDS;
            Assert.True(run.IncomePerSecond > 0);
            Assert.InRange(run.Coins, expected * 0.97, expected * 1.03);
            Assert.NotNull(first);
        }
        finally
        {
            FreshProcess();
            try { dir.Delete(true); } catch (IOException) { }
        }
    }
}
