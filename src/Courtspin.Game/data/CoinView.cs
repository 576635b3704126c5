using System.Globalization;
using Courtspin.Engine;

/// <summary>The label that shows a coin amount; every coin amount reaches the screen through <see cref="Output"/>.</summary>
public sealed class CoinView : Component
{
    public UIText? _viewText;

    public void Output(float coinAmount, string? format = null)
    {
        // Scoring rewrites the total several times a second: format into a stack buffer so the
        // label changes without a new string each time.
        Span<char> buffer = stackalloc char[64];
        int n = FormatTo(buffer, coinAmount, format);
        _viewText?.SetText(buffer[..n]);
    }

    /// <summary>
    /// K, M, G, T, P above 1e3, 1e6, 1e9, 1e12, 1e15 (strictly greater) with the caller's format;
    /// smaller amounts are shown whole.
    /// </summary>
    public static string Format(float coinAmount, string? format)
    {
        Span<char> buffer = stackalloc char[64];
        int n = FormatTo(buffer, coinAmount, format);
        return new string(buffer[..n]);
    }

    /// <summary>Writes the display text into <paramref name="destination"/>; returns its length.</summary>
    public static int FormatTo(Span<char> destination, float coinAmount, string? format)
    {
        float shown; char suffix;
        if (coinAmount > 1e15f) { shown = coinAmount / 1e15f; suffix = 'P'; }
        else if (coinAmount > 1e12f) { shown = coinAmount / 1e12f; suffix = 'T'; }
        else if (coinAmount > 1e9f) { shown = coinAmount / 1e9f; suffix = 'G'; }
        else if (coinAmount > 1e6f) { shown = coinAmount / 1e6f; suffix = 'M'; }
        else if (coinAmount > 1e3f) { shown = coinAmount / 1e3f; suffix = 'K'; }
        else { shown = coinAmount; suffix = '\0'; format = "F0"; }
        int n = FormatNumber(destination, shown, format);
        if (suffix != '\0') destination[n++] = suffix;
        return n;
    }

    private static int FormatNumber(Span<char> destination, float value, string? format)
    {
        var inv = CultureInfo.InvariantCulture;
        int written;
        if (string.IsNullOrEmpty(format))
        {
            value.TryFormat(destination, out written, default, inv);
            return written;
        }
        if ((format[0] == 'F' || format[0] == 'f') && int.TryParse(format.AsSpan(1), NumberStyles.None, inv, out int decimals) && !float.IsNaN(value) && !float.IsInfinity(value))
        {
            // Halves go away from zero: round the float's exact value ourselves, then print it.
            double rounded = Math.Round((double)value, Math.Min(decimals, 15), MidpointRounding.AwayFromZero);
            rounded.TryFormat(destination, out written, format, inv);
            return written;
        }
        value.TryFormat(destination, out written, format, inv);
        return written;
    }
}
