using System.Globalization;
using System.Text;

namespace Courtspin;

/// <summary>What a headless run reports.</summary>
public sealed class SimulationResult
{
    public int Frames;
    public int BallsThrown;
    public int BallsScored;
    public double Coins;
    public int[] ShootersByLevel = new int[GameParams.MoneyParam.LevelMax];
    public int[] Levels = new int[5];
    public int Purchases;
    /// <summary>Boosts granted, by boost id (speed, special money, income, one more shooter).</summary>
    public int[] Boosts = new int[4];
    public int PopUps;

    private static readonly IReadOnlyList<string> BOOST_KEYS = new[] { "speed", "specialMoney", "income", "addMoney" };
    /// <summary>Coins the strategy paid for what it bought (a restart takes every coin there is).</summary>
    public double CoinsSpent;
    /// <summary>0 when the run went well, else one of <see cref="ExitCodes"/>.</summary>
    public int ExitCode;
    /// <summary>What went wrong, in one line; null when nothing did.</summary>
    public string? Failure;
    /// <summary>The run was stopped before its end (and before the quit's save): its numbers are not a result.</summary>
    public bool Stopped;
    /// <summary>The saved stage id at the end of the run.</summary>
    public int Stage;
    public int StagesCleared;
    /// <summary>The court's income per second without boosts at the end (<see cref="CourtIncome"/>).</summary>
    public double IncomePerSecond;
    /// <summary>The welcome-back offer the run's launch made, if any, and whether its video's multiple was paid.</summary>
    public WelcomeBackOffer WelcomeBack = WelcomeBackOffer.NONE;
    public bool WelcomeBackBoosted;

    public string ToJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"frames\":").Append(Frames.ToString(inv));
        sb.Append(",\"ballsThrown\":").Append(BallsThrown.ToString(inv));
        sb.Append(",\"ballsScored\":").Append(BallsScored.ToString(inv));
        sb.Append(",\"coins\":").Append(Coins.ToString("R", inv));
        sb.Append(",\"shootersByLevel\":{");
        for (int i = 0; i < ShootersByLevel.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append((i + 1).ToString(inv)).Append("\":").Append(ShootersByLevel[i].ToString(inv));
        }
        sb.Append("},\"levels\":[");
        for (int i = 0; i < Levels.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Levels[i].ToString(inv));
        }
        sb.Append(']');
        sb.Append(",\"stage\":").Append(Stage.ToString(inv));
        sb.Append(",\"stagesCleared\":").Append(StagesCleared.ToString(inv));
        sb.Append(",\"incomePerSecond\":").Append(IncomePerSecond.ToString("R", inv));
        sb.Append(",\"welcomeBack\":");
        if (WelcomeBack.Kind == WelcomeBackKind.None) sb.Append("null");
        else
        {
            sb.Append("{\"kind\":\"").Append(WelcomeBack.Kind == WelcomeBackKind.FirstLogin ? "firstLogin" : "offline").Append('"');
            sb.Append(",\"amount\":").Append(WelcomeBack.Amount.ToString(inv));
            sb.Append(",\"boosted\":").Append(WelcomeBackBoosted ? "true" : "false").Append('}');
        }
        sb.Append(",\"boosts\":{");
        for (int i = 0; i < Boosts.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(BOOST_KEYS[i]).Append("\":").Append(Boosts[i].ToString(inv));
        }
        sb.Append("},\"popUps\":").Append(PopUps.ToString(inv));
        sb.Append('}');
        return sb.ToString();
    }
}
