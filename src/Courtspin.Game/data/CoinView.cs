using System.Globalization;
using Courtspin.Engine;

/// <summary>The label that shows a coin amount; every coin amount reaches the screen through <see cref="Output"/>.</summary>
public sealed class CoinView : Component
{
    public UIText? _viewText;

    public void Output(float coinAmount, string? format = null)
    {
        var text = Format(coinAmount, format);
        if (_viewText != null) _viewText.Text = text;
    }

    /// <summary>
    /// K, M, G, T, P above 1e3, 1e6, 1e9, 1e12, 1e15 (strictly greater) with the caller's format;
    /// smaller amounts are shown whole.
    /// </summary>
    public static string Format(float coinAmount, string? format)
    {
        float shown; string suffix;
        if (coinAmount > 1e15f) { shown = coinAmount / 1e15f; suffix = "P"; }
        else if (coinAmount > 1e12f) { shown = coinAmount / 1e12f; suffix = "T"; }
        else if (coinAmount > 1e9f) { shown = coinAmount / 1e9f; suffix = "G"; }
        else if (coinAmount > 1e6f) { shown = coinAmount / 1e6f; suffix = "M"; }
        else if (coinAmount > 1e3f) { shown = coinAmount / 1e3f; suffix = "K"; }
        else { shown = coinAmount; suffix = ""; format = "F0"; }
        return FormatNumber(shown, format) + suffix;
    }

    private static string FormatNumber(float value, string? format)
    {
        var inv = CultureInfo.InvariantCulture;
        if (string.IsNullOrEmpty(format)) return value.ToString(inv);
        if ((format[0] == 'F' || format[0] == 'f') && int.TryParse(format.AsSpan(1), NumberStyles.None, inv, out int decimals) && !float.IsNaN(value) && !float.IsInfinity(value))
        {
            // Halves go away from zero: round the float's exact value ourselves, then print it.
            double rounded = Math.Round((double)value, Math.Min(decimals, 15), MidpointRounding.AwayFromZero);
            return rounded.ToString("F" + decimals, inv);
        }
        return value.ToString(format, inv);
    }
}
