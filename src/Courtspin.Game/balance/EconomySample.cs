using System.Globalization;
using System.Text;

namespace Courtspin.Balance;

/// <summary>
/// The economy of one run at the end of one minute of the game's clock: a row of
/// <c>timeline.csv</c>. Coins, levels and shooters are what the save holds (as <c>simulate</c>
/// reports them); the court's numbers come from the court as it stands. A minute spent away has
/// the state the player left behind and earns nothing in it.
/// </summary>
public sealed class EconomySample
{
    public int Run;
    public int Seed;
    /// <summary>Minutes of the game's clock since the run began, from 1.</summary>
    public int Minute;
    /// <summary>Which session (launch of the game) the minute belongs to, from 1; away minutes carry the last one.</summary>
    public int Session;
    public bool Playing;
    public double Coins;
    /// <summary>Coins that came in during this minute, from anything (balls, videos, time away).</summary>
    public double CoinsEarned;
    /// <summary>Coins the game paid in this minute for the time away (the welcome-back offer, multiplied when its video was watched).</summary>
    public double AwayCoins;
    /// <summary>Coins the strategy paid during this minute.</summary>
    public double CoinsSpent;
    /// <summary>What the court earns per second at its steady speed with the shooters and income level it has (no boost).</summary>
    public double IncomePerSecond;
    /// <summary>The five upgrade lines' levels: add shooter, add platform, income, merge, restart.</summary>
    public int[] Levels = new int[5];
    public int[] ShootersByLevel = new int[GameParams.MoneyParam.LevelMax];
    public int OpenPlatforms;
    /// <summary>Platforms of the stage, open or not.</summary>
    public int Platforms;
    public int SeatsTaken;
    /// <summary>Seats of the open platforms.</summary>
    public int Seats;
    /// <summary>Seats of every platform of the stage, open or not.</summary>
    public int SeatsMax;
    public int Stage;
    /// <summary>Stages cleared so far (a clear starts the court again on the next stage).</summary>
    public int StagesCleared;
    public int BoostsGranted;
    public int VideosWatched;
    public int Purchases;
    public int BallsThrown;
    public int BallsScored;

    public EconomySample Clone()
    {
        var c = (EconomySample)MemberwiseClone();
        c.Levels = (int[])Levels.Clone();
        c.ShootersByLevel = (int[])ShootersByLevel.Clone();
        return c;
    }
}

/// <summary>The rows of <c>timeline.csv</c>: one header line, then one line per minute and run.</summary>
public static class TimelineCsv
{
    public static readonly string HEADER = string.Join(',', new[]
    {
        "run", "seed", "minute", "session", "playing", "coins", "coinsEarned", "awayCoins", "coinsSpent", "incomePerSecond",
        "lvAddShooter", "lvAddPlatform", "lvIncome", "lvMerge", "lvRestart",
        "shooters1", "shooters2", "shooters3", "shooters4", "shooters5", "shooters6",
        "openPlatforms", "platforms", "seatsTaken", "seats", "seatsMax", "stage", "stagesCleared", "boostsGranted", "videosWatched", "purchases",
        "ballsThrown", "ballsScored",
    });

    private static readonly int COLUMNS = HEADER.Split(',').Length;

    public static string Format(EconomySample s)
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder(200);
        b.Append(s.Run.ToString(inv)).Append(',').Append(s.Seed.ToString(inv)).Append(',')
         .Append(s.Minute.ToString(inv)).Append(',').Append(s.Session.ToString(inv)).Append(',')
         .Append(s.Playing ? '1' : '0').Append(',')
         .Append(s.Coins.ToString("R", inv)).Append(',').Append(s.CoinsEarned.ToString("R", inv)).Append(',')
         .Append(s.AwayCoins.ToString("R", inv)).Append(',').Append(s.CoinsSpent.ToString("R", inv)).Append(',')
         .Append(s.IncomePerSecond.ToString("0.###", inv));
        foreach (var l in s.Levels) b.Append(',').Append(l.ToString(inv));
        foreach (var n in s.ShootersByLevel) b.Append(',').Append(n.ToString(inv));
        foreach (var v in new[] { s.OpenPlatforms, s.Platforms, s.SeatsTaken, s.Seats, s.SeatsMax, s.Stage, s.StagesCleared, s.BoostsGranted, s.VideosWatched, s.Purchases, s.BallsThrown, s.BallsScored })
            b.Append(',').Append(v.ToString(inv));
        return b.ToString();
    }

    /// <summary>A row written by <see cref="Format"/>; anything else throws <see cref="FormatException"/> naming the fault.</summary>
    public static EconomySample Parse(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var c = line.Split(',');
        if (c.Length != COLUMNS) throw new FormatException($"a timeline row has {COLUMNS} cells, this one {c.Length}: '{line}'");
        var inv = CultureInfo.InvariantCulture;
        int i = 0;
        int Int() => int.TryParse(c[i++], NumberStyles.AllowLeadingSign, inv, out int v) ? v : throw new FormatException($"cell {i} of '{line}' is not a whole number");
        double Num() => double.TryParse(c[i++], NumberStyles.Float, inv, out double v) ? v : throw new FormatException($"cell {i} of '{line}' is not a number");
        var s = new EconomySample { Run = Int(), Seed = Int(), Minute = Int(), Session = Int(), Playing = Int() != 0 };
        s.Coins = Num(); s.CoinsEarned = Num(); s.AwayCoins = Num(); s.CoinsSpent = Num(); s.IncomePerSecond = Num();
        for (int k = 0; k < s.Levels.Length; k++) s.Levels[k] = Int();
        for (int k = 0; k < s.ShootersByLevel.Length; k++) s.ShootersByLevel[k] = Int();
        s.OpenPlatforms = Int(); s.Platforms = Int(); s.SeatsTaken = Int(); s.Seats = Int(); s.SeatsMax = Int(); s.Stage = Int(); s.StagesCleared = Int();
        s.BoostsGranted = Int(); s.VideosWatched = Int(); s.Purchases = Int(); s.BallsThrown = Int(); s.BallsScored = Int();
        return s;
    }
}
