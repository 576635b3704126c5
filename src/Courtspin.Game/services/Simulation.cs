/*
 * Plays the main scene without a window for a given number of simulated seconds and reports the
 * totals as one line of JSON. Run resets the static player data and game state, boots a host, then
 * steps it with a constant frame time. Collect reads the totals from the live scene before the
 * host quits.
 */
using System.Globalization;
using System.Text;
using Courtspin.Engine;

namespace Courtspin;

public sealed class SimulateOptions
{
    public float Seconds { get; init; } = 60f;
    public int Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    public string? AssetsRoot { get; init; }
    public bool InMemoryStore { get; init; }
}

/// <summary>What a headless run reports.</summary>
public sealed class SimulationResult
{
    public int Frames;
    public int BallsThrown;
    public int BallsScored;
    public float Coins;
    public int[] ShootersByLevel = new int[GameParams.MoneyParam.LevelMax];

    public string ToJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"frames\":").Append(Frames.ToString(inv));
        sb.Append(",\"ballsThrown\":").Append(BallsThrown.ToString(inv));
        sb.Append(",\"ballsScored\":").Append(BallsScored.ToString(inv));
        // "R" writes digits that parse back to the same float, and the invariant culture keeps the
        // decimal separator a dot.
        sb.Append(",\"coins\":").Append(Coins.ToString("R", inv));
        sb.Append(",\"shootersByLevel\":{");
        for (int i = 0; i < ShootersByLevel.Length; i++)
        {
            if (i > 0) sb.Append(',');
            // Slot 0 holds level 1, so counts of 3 and 0 become "1":3,"2":0.
            sb.Append('"').Append((i + 1).ToString(inv)).Append("\":").Append(ShootersByLevel[i].ToString(inv));
        }
        sb.Append("}}");
        return sb.ToString();
    }
}

/// <summary>Runs the real game scene at a fixed 60 fps without a window.</summary>
public static class Simulation
{
    public const float FRAME = 1f / 60f;

    public static SimulationResult Run(SimulateOptions options)
    {
        // Static state outlives a host, so it is reset before the scene boots.
        User.Data.ResetToInitialValues();
        GameParams.State.Reset(0);
        using var host = GameApp.CreateHost(new GameOptions
        {
            DataDir = options.DataDir,
            Seed = options.Seed,
            AssetsRoot = options.AssetsRoot,
            InMemoryStore = options.InMemoryStore,
        });
        GameApp.Boot(host);
        // Rounds to the nearest frame: 0.51 seconds is 30.6, so 31 frames; zero or negative
        // seconds play none.
        int frames = (int)MathF.Round(options.Seconds * 60f);
        for (int i = 0; i < frames; i++) host.Frame(FRAME);
        var result = Collect(host);
        result.Frames = frames;
        host.Quit();
        return result;
    }

    /// <summary>
    /// Without a stage or player, their counts stay zero; Frames is left for the caller to set.
    /// </summary>
    public static SimulationResult Collect(GameHost host)
    {
        var result = new SimulationResult { Coins = User.Data.Coin };
        var stage = GameSceneManager.Inst?.CurrentStageObject;
        if (stage != null) { result.BallsThrown = stage.BallsThrown; result.BallsScored = stage.BallsScored; }
        if (Player.Inst != null)
            for (int level = 1; level <= GameParams.MoneyParam.LevelMax; level++) result.ShootersByLevel[level - 1] = Player.Inst.MobsOfLevel(level).Count;
        return result;
    }
}
