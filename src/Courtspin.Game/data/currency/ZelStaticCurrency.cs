/// <summary>
/// The suffixes of the currency text form: index i stands for a factor of 1000^i. Index 0 is empty,
/// 1–4 are "K", "M", "B", "T", then the 676 two-letter suffixes "aa" … "zz" (first letter outer).
/// </summary>
public static class ZelStaticCurrency
{
    public const string ZERO_3_DIGITS_STR = "000";
    /// <summary>Digits per group.</summary>
    public static readonly int MINIMUM_DIGIT_NUMBER = ZERO_3_DIGITS_STR.Length;

    public static readonly IReadOnlyList<string> CURRENCY_REPRESENTATION = BuildRepresentation();

    private static string[] BuildRepresentation()
    {
        var table = new string[5 + 26 * 26];
        table[0] = ""; table[1] = "K"; table[2] = "M"; table[3] = "B"; table[4] = "T";
        int i = 5;
        for (char a = 'a'; a <= 'z'; a++)
            for (char b = 'a'; b <= 'z'; b++)
                table[i++] = new string(new[] { a, b });
        return table;
    }
}
