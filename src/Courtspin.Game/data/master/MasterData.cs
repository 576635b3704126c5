using System.Globalization;
using Courtspin.Engine;
using Zelkit.Loader;

/// <summary>
/// The game's master tables. <see cref="INCOME_LIST"/> comes from "MasterData/mst_income"
/// (assets/MasterData/mst_income.csv): one "level,price" row per income level, no header.
/// <para>
/// How the prices are chosen: raising income by one level adds 2·3^(L−1) coins to every ball of a
/// level-L shooter, and each shooter throws once per 12 s turn of its platform, so with W = Σ 3^(L−1)
/// over the court the upgrade pays back price / (W / 6) seconds. The price starts at 40 (a lone
/// level-1 shooter earns it back in 4 minutes; the few shooters a new player has in their first
/// minutes, in about 1) and grows ×1.2 per level, rounded to two significant digits. Played with the
/// real upgrade costs, a court's W grows about ×1.18 per income level as shooters are added and
/// merged, so the payback stays between about 40 s early and about 3 minutes from level 20 on, while
/// the price stays below half a minute of the court's whole income (a few seconds late in the game).
/// The last price a player can pay, at level 49 (income stops at 50), is 250,000.
/// </para>
/// </summary>
public static class MasterData
{
    public const string INCOME_PATH = "MasterData/mst_income";

    /// <summary>The income price rows in file order; empty until <see cref="LoadData"/> succeeded.</summary>
    public static readonly List<MstIncome> INCOME_LIST = new();

    private static bool _isLoaded;

    internal static bool IsLoaded => _isLoaded;

    /// <summary>
    /// Reads the income table through the running host's assets, once per process: later calls return at
    /// once. A cell that is not a decimal integer, a row with fewer than two cells or a missing file throws
    /// <see cref="InvalidDataException"/> (or <see cref="FileNotFoundException"/>) and leaves the table
    /// empty and unloaded.
    /// </summary>
    public static void LoadData()
    {
        if (_isLoaded) return;
        // Parsed aside first, so a bad row leaves no half-filled table behind.
        var parsed = ParseIncome(CSVLoader.Load(INCOME_PATH), INCOME_PATH);
        // A run of the economy report may price some levels differently (its --set).
        Courtspin.Balance.Tuning.Current.ApplyToIncome(parsed);
        INCOME_LIST.AddRange(parsed);
        _isLoaded = true;
    }

    /// <summary>The income rows of a table's cells; errors name <paramref name="source"/>, the row and the cell (see <see cref="LoadData"/>).</summary>
    internal static List<MstIncome> ParseIncome(List<string[]> rows, string source)
    {
        var parsed = new List<MstIncome>(rows.Count);
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Length < 2) throw new InvalidDataException($"{source}: row {r + 1} has {row.Length} cell(s); a row is \"level,price\".");
            parsed.Add(new MstIncome(Integer(row, r, 0, source), Integer(row, r, 1, source)));
        }
        return parsed;
    }

    /// <summary>
    /// Coins to raise the income line from <paramref name="level"/>: the price of the first row of that level,
    /// else the last row's price + (level − last row's level) × 10,000. The table must not be empty.
    /// </summary>
    public static int IncomeCost(int level)
    {
        if (INCOME_LIST.Count == 0) throw new InvalidOperationException($"The income table is empty: call MasterData.LoadData() first ({INCOME_PATH}).");
        for (int i = 0; i < INCOME_LIST.Count; i++)
            if (INCOME_LIST[i].level == level) return INCOME_LIST[i].price;
        var last = INCOME_LIST[^1];
        return last.price + (level - last.level) * 10000;
    }

    /// <summary>Forgets the loaded table (tests that load another one).</summary>
    internal static void ResetToInitialValues()
    {
        INCOME_LIST.Clear();
        _isLoaded = false;
    }

    private static int Integer(string[] row, int r, int c, string source)
    {
        if (int.TryParse(row[c], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw new InvalidDataException($"{source}: row {r + 1}, cell {c + 1} (\"{row[c]}\") is not a decimal integer.");
    }
}
