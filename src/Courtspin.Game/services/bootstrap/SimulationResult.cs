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

    private static readonly string[] BOOST_KEYS = { "speed", "specialMoney", "income", "addMoney" };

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
        sb.Append("],\"boosts\":{");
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
