/*
 * Checks that the coin total loses nothing when it grows large, through scoring, spending, saving
 * and loading. Some tests play the booted game and compare the total with a computed one. Others
 * write a SQLite store in a temporary folder, close it, and read it through a new host.
 * Comparisons are exact, because a 32-bit float drops small gains at these sizes: near 4e9
 * neighbouring floats are 256 apart.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Data;

/// <summary>The coin total stays exact at any size long play reaches, in memory and in the save.</summary>
public class CoinTotalTests : GameTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "courtspin-coins-" + Guid.NewGuid().ToString("N"));

    private string DbPath => SqliteKeyValueStore.DefaultDatabasePath(_dir);

    public override void Dispose()
    {
        base.Dispose();
        // The folder exists only for tests that open a database; DirectoryNotFoundException is an
        // IOException, so the others pass through here quietly.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(4e9)]
    [InlineData(1e10)]
    [InlineData(1e12)]
    public void At_a_large_total_every_scored_ball_adds_exactly_its_gain(double start)
    {
        Boot(() =>
        {
            User.Data.Coin = start;
            User.Data.MoneyDict[1] = 20;
        });
        // The gain is worked out after Boot, so it uses the income level the running game has.
        int levelOneGain = StageObject.Gain(Ball.ValueOf(1), 1, User.Data.IncomeLv);

        Assert.True(Host.RunUntil(() => Stage.BallsScored >= 79, 60 * 120), "fewer than 79 balls scored");

        // Multiplying the gain by the balls scored gives the exact sum only if no single addition
        // was rounded.
        Assert.Equal(start + (double)levelOneGain * Stage.BallsScored, User.Data.Coin);
        // The stored value must match the one in memory, read through the double entry.
        Assert.Equal(User.Data.Coin, Host.Store.GetDouble("User+Data_Coin"));
    }

    [Fact]
    public void An_upgrade_bought_at_a_large_total_takes_exactly_its_cost()
    {
        Boot(() => User.Data.Coin = 10_000_000_001d);
        var addShooter = GameSceneManager.Inst.EnhanceControllers[(int)GameParams.EnhanceID.NUM];
        Assert.Equal(EnhanceableState.EnhanceByUseResource, addShooter.ReadEnhanceableState());

        addShooter.TryLevelUp(null);

        // The first upgrade costs 3, leaving 9,999,999,998. Floats near 1e10 are 1024 apart and
        // could not hold this change.
        Assert.Equal(10_000_000_001d - 3d, User.Data.Coin);
        Assert.Equal(2, User.Data.MobNumLv);
    }

    /// <summary>
    /// The second value is 2^53, the end of the range in which a double holds each whole number;
    /// 0.5 checks that a fraction is kept.
    /// </summary>
    [Theory]
    [InlineData(10_000_000_237d)]
    [InlineData(9_007_199_254_740_992d)]
    [InlineData(0.5d)]
    public void The_total_survives_a_restart_exactly(double coins)
    {
        using (new GameHost(new HostOptions { Store = new SqliteKeyValueStore(DbPath) }))
        {
            User.Data.Coin = coins;
            User.Data.StaticSave("");
        }
        // The first host is closed before the process state is reset, so the total below can only
        // come from the database.
        FreshProcess();

        using (var again = new GameHost(new HostOptions { Store = new SqliteKeyValueStore(DbPath) }))
        {
            User.Data.StaticLoad("");
            // A float read returns its default of -1, which shows that the entry is not stored as
            // a float.
            Assert.Equal(-1f, again.Store.GetFloat("User+Data_Coin", -1f));   // a 64-bit entry, not a float one
        }

        Assert.Equal(coins, User.Data.Coin);
    }

    [Fact]
    public void A_save_with_the_old_float_total_loads_and_is_written_back_as_a_double()
    {
        // A save as builds before the double wrote it: the total as a 32-bit float entry.
        const float OLD = 4_000_000_000f;
        using (var old = new SqliteKeyValueStore(DbPath))
        {
            old.SetFloat("User+Data_Coin", OLD);
            old.SetString("User+Data_Lv_key", "3,1,2,1,1");
            // The old save is flushed and closed before the game host opens the same database.
            old.Flush();
        }

        int scored;
        using (var host = Courtspin.GameApp.CreateHost(new Courtspin.GameOptions { DataDir = _dir }))
        {
            Host = host;
            Courtspin.GameApp.BootMainScene(host);
            host.Frame(DT);
            Assert.Equal((double)OLD, User.Data.Coin);
            Assert.Equal(3, User.Data.MobNumLv);

            Assert.True(host.RunUntil(() => Stage.BallsScored > 0, 60 * 20));
            // The count is copied while the host is alive, since it is needed after the host has
            // been disposed.
            scored = Stage.BallsScored;
            // The field is cleared before the using block disposes the host, so it does not keep a
            // disposed one.
            Host = null!;
        }

        // At 4e9 a float total would have swallowed the gain; the double entry holds it.
        double expected = OLD + (double)StageObject.Gain(Ball.ValueOf(1), 1, User.Data.IncomeLv) * scored;
        Assert.Equal(expected, User.Data.Coin);
        // The file is opened again only after the host is closed, so these reads show what reached
        // the disk, including that the float entry is gone.
        using var file = new SqliteKeyValueStore(DbPath);
        Assert.Equal(expected, file.GetDouble("User+Data_Coin"));
        Assert.Equal(-1f, file.GetFloat("User+Data_Coin", -1f));
    }
}
