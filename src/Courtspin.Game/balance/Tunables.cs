using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Globalization;
using System.Reflection;
using Courtspin.AdNetwork;

namespace Courtspin.Balance;

/// <summary>What kind of value a tunable takes on the command line.</summary>
public enum TunableKind { Number, Whole, Switch }

/// <summary>
/// One authored value a designer may change for a run: a field of a settings file
/// ("InGameSettings.ConveyorSpeed") or the price of one income level ("mst_income[12]").
/// </summary>
public sealed class Tunable
{
    internal Tunable(string name, TunableKind kind, string asset, FieldInfo? field, int incomeLevel, double? min, double? max)
    {
        Name = name; Kind = kind; Asset = asset; Field = field; IncomeLevel = incomeLevel; Min = min; Max = max;
    }

    public string Name { get; }
    public TunableKind Kind { get; }
    /// <summary>The asset file the value is authored in, relative to the assets folder.</summary>
    public string Asset { get; }
    internal FieldInfo? Field { get; }
    /// <summary>The income level whose price this is; 0 for a settings field.</summary>
    public int IncomeLevel { get; }
    /// <summary>The smallest and largest value that makes sense here; null = no bound.</summary>
    public double? Min { get; }
    public double? Max { get; }

    /// <summary>The value as the command line gave it, or an error saying what this name takes.</summary>
    public bool TryParse(string text, out object value, out string error)
    {
        value = 0;
        error = "";
        switch (Kind)
        {
            case TunableKind.Switch:
                if (text is "true" or "false") { value = text == "true"; return true; }
                error = $"{Name} is true or false, not '{text}'";
                return false;
            case TunableKind.Whole:
                if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
                {
                    error = $"{Name} is a whole number, not '{text}'";
                    return false;
                }
                if (whole < (Min ?? int.MinValue) || whole > (Max ?? int.MaxValue)) { error = $"{Name} is a whole number{Bounds()}, not {text}"; return false; }
                value = (int)whole;
                return true;
            default:
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) || !double.IsFinite(number))
                {
                    error = $"{Name} is a number, not '{text}'";
                    return false;
                }
                bool single = Field?.FieldType != typeof(double);
                if (number < (Min ?? double.MinValue) || number > (Max ?? double.MaxValue) || (single && !float.IsFinite((float)number)))
                {
                    error = $"{Name} is a number{Bounds()}, not {text}";
                    return false;
                }
                value = single ? (object)(float)number : number;
                return true;
        }
    }

    private string Bounds()
    {
        var inv = CultureInfo.InvariantCulture;
        if (Min != null && Max != null) return $" from {Min.Value.ToString(inv)} to {Max.Value.ToString(inv)}";
        if (Min != null) return $" of at least {Min.Value.ToString(inv)}";
        if (Max != null) return $" of at most {Max.Value.ToString(inv)}";
        return "";
    }
}

/// <summary>
/// The fixed table of authored values that <c>--set</c> may change: every number and switch of the
/// settings files listed here, and the price of every level of the income table. A name resolves
/// only against this table, so a command line can never reach any other field, file or type.
/// </summary>
public static class Tunables
{
    public const string INCOME_TABLE = "mst_income";

    // The settings files a designer tunes, each under the name of its file and read as the game reads it.
    private static readonly ImmutableArray<(string asset, Type type)> SETTINGS = ImmutableArray.Create(
        ("settings/InGameSettings.json", typeof(InGameSettings)),
        ("settings/AdNetworkSettings.json", typeof(AdNetworkSettings)),
        ("settings/AdModeSettings.json", typeof(AdModeSettings)),
        ("settings/WelcomeBackSettings.json", typeof(WelcomeBackSettings)));

    // Values whose meaning has bounds; the rest take any finite number.
    private static readonly FrozenDictionary<string, (double? min, double? max)> RANGES = new Dictionary<string, (double? min, double? max)>(StringComparer.Ordinal)
    {
        ["AdNetworkSettings.FillRate"] = (0, 1),
        ["AdNetworkSettings.ShowFailureRate"] = (0, 1),
        ["AdNetworkSettings.CloseBeforeRewardRate"] = (0, 1),
        ["AdNetworkSettings.LoadSeconds"] = (0, null),
        ["AdNetworkSettings.RetrySeconds"] = (0, null),
        ["AdNetworkSettings.VideoSeconds"] = (0, null),
        ["AdNetworkSettings.InterstitialSeconds"] = (0, null),
        ["WelcomeBackSettings.OfflineMinSeconds"] = (0, null),
        ["WelcomeBackSettings.OfflineCapSeconds"] = (0, null),
        ["WelcomeBackSettings.FirstLoginBonus"] = (0, null),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly Lazy<IReadOnlyList<Tunable>> SETTINGS_TABLE = new(BuildSettings);

    /// <summary>Every settings field that can be tuned (the income levels come from the table the run loads).</summary>
    public static IReadOnlyList<Tunable> SettingsFields => SETTINGS_TABLE.Value;

    /// <summary>The tunable of that name, or null: "File.Field" for a settings field, "mst_income[LEVEL]" for an income price.</summary>
    public static Tunable? Find(string name, IReadOnlyCollection<int> incomeLevels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith(INCOME_TABLE + "[", StringComparison.Ordinal) && name.EndsWith(']'))
        {
            var inner = name[(INCOME_TABLE.Length + 1)..^1];
            if (!int.TryParse(inner, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || !incomeLevels.Contains(level)) return null;
            // A price is what the player pays: never below nothing.
            return new Tunable(name, TunableKind.Whole, "MasterData/mst_income.csv", null, level, 0, null);
        }
        foreach (var t in SettingsFields)
            if (string.Equals(t.Name, name, StringComparison.Ordinal)) return t;
        return null;
    }

    private static IReadOnlyList<Tunable> BuildSettings()
    {
        var list = new List<Tunable>();
        foreach (var (asset, type) in SETTINGS)
        {
            string file = Path.GetFileNameWithoutExtension(asset);
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                var kind = f.FieldType == typeof(bool) ? TunableKind.Switch
                    : f.FieldType == typeof(int) ? TunableKind.Whole
                    : f.FieldType == typeof(float) || f.FieldType == typeof(double) ? TunableKind.Number
                    : (TunableKind?)null;
                if (kind == null) continue;
                string name = file + "." + f.Name;
                var (min, max) = RANGES.TryGetValue(name, out var r) ? r : (null, null);
                list.Add(new Tunable(name, kind.Value, asset, f, 0, min, max));
            }
        }
        return list;
    }
}
