using System.Globalization;
using Courtspin.Engine;
using Zelkit.Loader;

namespace Courtspin.Balance;

/// <summary>
/// Authored values changed for one run ("--set NAME=VALUE"): checked against <see cref="Tunables"/>
/// before anything runs, then applied by the host as each file is read, so the game plays the
/// changed numbers without a file being touched. A host gets it through
/// <see cref="GameOptions.Tuning"/>; it holds for every read of the host's assets and for the income
/// table that the host loads.
/// </summary>
public sealed class Tuning
{
    public static readonly Tuning None = new(Array.Empty<Override>());

    private readonly record struct Override(Tunable Tunable, object Value, string Text);

    private readonly Override[] _overrides;

    private Tuning(Override[] overrides) => _overrides = overrides;

    public bool IsEmpty => _overrides.Length == 0;

    /// <summary>The assignments as "NAME=VALUE", in the order given (to hand the same tuning to another process).</summary>
    public IEnumerable<string> Assignments
    {
        get
        {
            foreach (var o in _overrides) yield return o.Tunable.Name + "=" + o.Text;
        }
    }

    /// <summary>
    /// Parses "NAME=VALUE" assignments. Every name must be one of <see cref="Tunables"/> (an income
    /// price only for a level in <paramref name="incomeLevels"/>), every value of its kind and within
    /// its bounds, and no name given twice; the first problem comes back as <paramref name="error"/>.
    /// </summary>
    public static bool TryParse(IEnumerable<string> assignments, IReadOnlyCollection<int> incomeLevels, out Tuning tuning, out string error)
    {
        ArgumentNullException.ThrowIfNull(assignments);
        ArgumentNullException.ThrowIfNull(incomeLevels);
        tuning = None;
        var list = new List<Override>();
        foreach (var a in assignments)
        {
            int eq = a.IndexOf('=');
            if (eq <= 0) { error = $"--set takes NAME=VALUE, not '{a}'"; return false; }
            string name = a[..eq].Trim();
            string text = a[(eq + 1)..].Trim();
            var t = Tunables.Find(name, incomeLevels);
            if (t == null) { error = UnknownName(name, incomeLevels); return false; }
            if (!t.TryParse(text, out var value, out error)) return false;
            foreach (var o in list)
                if (o.Tunable.Name == t.Name) { error = $"{t.Name} is set twice"; return false; }
            list.Add(new Override(t, value, text));
        }
        tuning = list.Count == 0 ? None : new Tuning(list.ToArray());
        error = "";
        return true;
    }

    private static string UnknownName(string name, IReadOnlyCollection<int> incomeLevels)
    {
        if (name.StartsWith(Tunables.INCOME_TABLE, StringComparison.Ordinal))
            return $"unknown value '{name}': an income price is {Tunables.INCOME_TABLE}[LEVEL] with LEVEL from {incomeLevels.Min()} to {incomeLevels.Max()}";
        var names = string.Join(", ", Tunables.SettingsFields.Select(t => t.Name));
        return $"unknown value '{name}': the values that can be set are {names} and {Tunables.INCOME_TABLE}[LEVEL]";
    }

    /// <summary>The levels of the income table shipped in <paramref name="assetsRoot"/> (what "mst_income[LEVEL]" may name).</summary>
    public static IReadOnlyCollection<int> IncomeLevels(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, MasterData.INCOME_PATH + ".csv");
        var levels = new SortedSet<int>();
        foreach (var row in CSVLoader.ReadLine(new TextAsset { Name = "mst_income", Text = File.ReadAllText(path) }))
            if (row.Length > 0 && int.TryParse(row[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level)) levels.Add(level);
        return levels;
    }

    /// <summary>Sets the tuned fields of a settings asset just read (the asset database's read hook).</summary>
    internal void ApplyToAsset(string key, object asset)
    {
        foreach (var o in _overrides)
        {
            var field = o.Tunable.Field;
            if (field == null || o.Tunable.Asset != key || !field.DeclaringType!.IsInstanceOfType(asset)) continue;
            field.SetValue(asset, o.Value);
        }
    }

    /// <summary>Replaces the tuned prices in the income rows just read.</summary>
    internal void ApplyToIncome(List<MstIncome> rows)
    {
        foreach (var o in _overrides)
        {
            if (o.Tunable.IncomeLevel == 0) continue;
            // The cost lookup takes the first row of a level, so that is the one to change.
            foreach (var row in rows)
                if (row.level == o.Tunable.IncomeLevel) { row.price = (int)o.Value; break; }
        }
    }

    /// <summary>The tuning of the host running on this thread; <see cref="None"/> when it has none.</summary>
    internal static Tuning Current
        => GameHost.Current is { } host && host.Services.TryGet<Tuning>(out var t) ? t : None;
}
