using System.Text;

/// <summary>The digit permutation behind the made-up decimals of small amounts.</summary>
public static class ZelNumberTable
{
    public static readonly IReadOnlyList<string> NUMBER_TABLE = new[] { "0", "8", "1", "5", "9", "4", "3", "7", "2", "6" };

    /// <summary>
    /// <paramref name="length"/> digits derived from the last digit of <paramref name="value"/>: each next digit
    /// is the table entry at the previous one. The same input always gives the same digits.
    /// </summary>
    public static string CreateNumberStr(string value, int length)
    {
        ArgumentException.ThrowIfNullOrEmpty(value);
        int d = value[^1] - '0';
        if (d < 0 || d > 9) throw new FormatException($"'{value}' does not end with a decimal digit.");
        var sb = new StringBuilder(Math.Max(length, 0));
        for (int i = 0; i < length; i++)
        {
            d = NUMBER_TABLE[d][0] - '0';
            sb.Append((char)('0' + d));
        }
        return sb.ToString();
    }
}
