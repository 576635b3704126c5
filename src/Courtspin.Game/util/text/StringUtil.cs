using System.Globalization;

namespace Vorlane.Vorkit.Utils;

/// <summary>Line breaks and number texts.</summary>
public static class StringUtil
{
    /// <summary>The text without line ends ("\r\n", then lone "\r", then lone "\n").</summary>
    public static string RemoveEndLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace("\r\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
    }

    /// <summary>Removes every written line break: a backslash followed by "n" (authored texts spell line breaks so).</summary>
    public static string SingleLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace("\\n", "", StringComparison.Ordinal);
    }

    /// <summary>Turns every written line break (a backslash followed by "n") into a real one.</summary>
    public static string MultipleLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>
    /// The amount with thousands separators and no decimals ("{0:#,##0}"), shown as all nines of
    /// <paramref name="maxDigits"/> digits when it has more digits than that (1234567 with 5 digits
    /// gives 99,999; a negative amount keeps its sign).
    /// </summary>
    public static string FormatCurrency(int currency, int maxDigits)
    {
        long magnitude = Math.Abs((long)currency);
        int digits = magnitude == 0 ? 1 : (int)Math.Floor(Math.Log10(magnitude)) + 1;
        long shown = currency;
        if (digits > maxDigits)
        {
            long nines = 1;
            for (int i = 0; i < Math.Max(0, maxDigits); i++) nines *= 10;
            nines--;
            shown = currency < 0 ? -nines : nines;
        }
        return string.Format(CultureInfo.CurrentCulture, "{0:#,##0}", shown);
    }

    /// <summary>The text cut into consecutive pieces of <paramref name="length"/> characters, the last one shorter when it does not divide evenly.</summary>
    public static string[] SubstringAtLength(string text, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        var pieces = new string[(text.Length + length - 1) / length];
        for (int i = 0; i < pieces.Length; i++)
        {
            int start = i * length;
            pieces[i] = text.Substring(start, Math.Min(length, text.Length - start));
        }
        return pieces;
    }
}
