/*
 * Keeps a whole amount of any size in a single BigInteger: constructors and conversions fill it,
 * and each arithmetic operation builds a new amount from the result. The display form works on
 * decimal digits rather than on the number: ToCurrencyStr counts digits to pick a suffix from
 * ZelStaticCurrency.CURRENCY_REPRESENTATION, and ParseCurrencyStr looks the suffix up in that same
 * table to restore the zeros. The trip loses digits: 1234567 becomes "1.23M", which reads back as
 * 1230000. Store and compare amounts through the plain ToString and Parse, and keep the suffix
 * text for display.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

/// <summary>
/// An arbitrary-precision whole amount of currency with a short text form ("1.23K", "45.6aa"). Every
/// operation is the <see cref="BigInteger"/> operation of the same name on <see cref="Value"/>.
/// </summary>
public readonly struct ZelCurrency : IComparable, IComparable<ZelCurrency>, IEquatable<ZelCurrency>, IFormattable
{
    /// <summary>
    /// Never changes after construction, so an amount can be shared or used as a dictionary key. A
    /// default ZelCurrency holds BigInteger's default, which is zero, and therefore equals Zero.
    /// </summary>
    public readonly BigInteger Value;

    // ---- construction ---------------------------------------------------------------------

    /// <summary>From little-endian two's-complement bytes.</summary>
    public ZelCurrency(byte[] value) { Value = new BigInteger(value); }
    /// <summary>
    /// Drops the fraction toward zero: 1.9 gives 1 and -1.9 gives -1.
    /// </summary>
    public ZelCurrency(decimal value) { Value = new BigInteger(value); }
    /// <summary>
    /// Drops the fraction as well. NaN and the infinities have no whole value, so BigInteger throws
    /// OverflowException for them.
    /// </summary>
    public ZelCurrency(double value) { Value = new BigInteger(value); }
    public ZelCurrency(int value) { Value = value; }
    public ZelCurrency(uint value) { Value = value; }
    public ZelCurrency(long value) { Value = value; }
    public ZelCurrency(ulong value) { Value = value; }
    /// <summary>
    /// Follows the double rule: the fraction is cut, and NaN or infinity throws OverflowException.
    /// The implicit conversion from float ends here, so a plain assignment can throw too.
    /// </summary>
    public ZelCurrency(float value) { Value = new BigInteger(value); }
    public ZelCurrency(BigInteger value) { Value = value; }
    public ZelCurrency(ZelCurrency value) { Value = value.Value; }

    public static ZelCurrency One => new(BigInteger.One);
    public static ZelCurrency MinusOne => new(BigInteger.MinusOne);
    public static ZelCurrency Zero => new(BigInteger.Zero);

    public bool IsOne => Value.IsOne;
    public bool IsZero => Value.IsZero;
    /// <summary>
    /// False for zero; 1 counts, being two to the power 0.
    /// </summary>
    public bool IsPowerOfTwo => Value.IsPowerOfTwo;
    public bool IsEven => Value.IsEven;
    /// <summary>
    /// -1, 0 or 1, for a negative, zero or positive amount.
    /// </summary>
    public int Sign => Value.Sign;

    // ---- class-level arithmetic -----------------------------------------------------------

    public static ZelCurrency Abs(ZelCurrency value) => new(BigInteger.Abs(value.Value));
    public static ZelCurrency Add(ZelCurrency left, ZelCurrency right) => new(BigInteger.Add(left.Value, right.Value));
    /// <summary>
    /// Only the sign of the result carries meaning: negative when left is smaller, zero when equal,
    /// positive when left is larger.
    /// </summary>
    public static int Compare(ZelCurrency left, ZelCurrency right) => BigInteger.Compare(left.Value, right.Value);
    /// <summary>
    /// Whole-number division that drops the remainder toward zero, so -7 / 2 is -3. A zero divisor
    /// throws DivideByZeroException.
    /// </summary>
    public static ZelCurrency Divide(ZelCurrency dividend, ZelCurrency divisor) => new(BigInteger.Divide(dividend.Value, divisor.Value));
    /// <summary>
    /// Gives quotient and remainder from one division, with dividend = quotient * divisor +
    /// remainder. The remainder takes the dividend's sign: -7 by 2 gives -3 and leaves -1.
    /// </summary>
    public static ZelCurrency DivRem(ZelCurrency dividend, ZelCurrency divisor, out ZelCurrency remainder)
    {
        var q = BigInteger.DivRem(dividend.Value, divisor.Value, out var r);
        remainder = new ZelCurrency(r);
        return new ZelCurrency(q);
    }
    /// <summary>
    /// The result is not negative whatever the signs of the arguments: -12 and 18 give 6. Two zeros
    /// give 0.
    /// </summary>
    public static ZelCurrency GreatestCommonDivisor(ZelCurrency left, ZelCurrency right) => new(BigInteger.GreatestCommonDivisor(left.Value, right.Value));
    /// <summary>
    /// Natural logarithm as a double. Zero gives negative infinity and a negative amount gives NaN,
    /// neither of which can be turned back into a ZelCurrency.
    /// </summary>
    public static double Log(ZelCurrency value) => BigInteger.Log(value.Value);
    public static double Log(ZelCurrency value, double baseValue) => BigInteger.Log(value.Value, baseValue);
    public static double Log10(ZelCurrency value) => BigInteger.Log10(value.Value);
    /// <summary>
    /// Computes value^exponent % modulus without building the full power. A negative exponent
    /// throws ArgumentOutOfRangeException and a zero modulus DivideByZeroException.
    /// </summary>
    public static ZelCurrency ModPow(ZelCurrency value, ZelCurrency exponent, ZelCurrency modulus) => new(BigInteger.ModPow(value.Value, exponent.Value, modulus.Value));
    public static ZelCurrency Multiply(ZelCurrency left, ZelCurrency right) => new(BigInteger.Multiply(left.Value, right.Value));
    public static ZelCurrency Negate(ZelCurrency value) => new(BigInteger.Negate(value.Value));
    /// <summary>
    /// The exponent must be zero or more, otherwise ArgumentOutOfRangeException is thrown. Digits
    /// grow in proportion to the exponent, so a large one costs real time and memory.
    /// </summary>
    public static ZelCurrency Pow(ZelCurrency value, int exponent) => new(BigInteger.Pow(value.Value, exponent));
    public static ZelCurrency Remainder(ZelCurrency dividend, ZelCurrency divisor) => new(BigInteger.Remainder(dividend.Value, divisor.Value));
    public static ZelCurrency Subtract(ZelCurrency left, ZelCurrency right) => new(BigInteger.Subtract(left.Value, right.Value));

    /// <summary>The smallest of the arguments; no arguments is an error.</summary>
    public static ZelCurrency Min(params ZelCurrency[] args)
    {
        // A call without arguments arrives as an empty array and an explicit null as null; both
        // are refused, since neither has a smallest value to return.
        if (args == null || args.Length == 0) throw new ArgumentException("Min needs at least one value.", nameof(args));
        var m = args[0];
        for (int i = 1; i < args.Length; i++) if (args[i].Value < m.Value) m = args[i];
        return m;
    }

    /// <summary>The largest of the arguments; no arguments is an error.</summary>
    public static ZelCurrency Max(params ZelCurrency[] args)
    {
        if (args == null || args.Length == 0) throw new ArgumentException("Max needs at least one value.", nameof(args));
        // Starts from the first argument rather than from zero, so a list of only negative amounts
        // works: Max(-5, -3) is -3.
        var m = args[0];
        for (int i = 1; i < args.Length; i++) if (args[i].Value > m.Value) m = args[i];
        return m;
    }

    /// <summary><see cref="Value"/> × <paramref name="rate"/> percent, truncated toward zero.</summary>
    public ZelCurrency RateCalculation(int rate) => new(Value * rate / 100);

    /// <summary><paramref name="currency"/> / <see cref="Value"/> to nine decimals, truncated.</summary>
    public double Ratio(ZelCurrency currency) => (double)(currency.Value * 1_000_000_000 / Value) / 1e9;

    // ---- parsing --------------------------------------------------------------------------

    public static ZelCurrency Parse(string value) => new(BigInteger.Parse(value, CultureInfo.InvariantCulture));
    /// <summary>
    /// The style decides how the text is read. With NumberStyles.HexNumber a leading digit of 8 or
    /// above means a negative number: "FF" is -1 and "0FF" is 255.
    /// </summary>
    public static ZelCurrency Parse(string value, NumberStyles style) => new(BigInteger.Parse(value, style, CultureInfo.InvariantCulture));
    /// <summary>
    /// A null provider means the current culture, unlike the overloads without a provider, which
    /// stay invariant.
    /// </summary>
    public static ZelCurrency Parse(string value, IFormatProvider? provider) => new(BigInteger.Parse(value, provider));
    public static ZelCurrency Parse(string value, NumberStyles style, IFormatProvider? provider) => new(BigInteger.Parse(value, style, provider));

    public static bool TryParse(string? value, out ZelCurrency result)
    {
        // NumberStyles.Integer accepts surrounding white space and a leading sign, but no group
        // separators or decimals: " -12 " parses, "1,234" does not. A null text returns false
        // rather than throwing.
        bool ok = BigInteger.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v);
        // After a failed parse v is zero, so the result looks the same as for the text "0"; only
        // the returned flag tells them apart.
        result = new ZelCurrency(v);
        return ok;
    }

    public static bool TryParse(string? value, IFormatProvider? provider, out ZelCurrency result)
    {
        bool ok = BigInteger.TryParse(value, NumberStyles.Integer, provider, out var v);
        result = new ZelCurrency(v);
        return ok;
    }

    public static bool TryParse(string? value, NumberStyles style, IFormatProvider? provider, out ZelCurrency result)
    {
        // Unreadable text gives false and zero, yet an invalid combination of style flags still
        // throws ArgumentException.
        bool ok = BigInteger.TryParse(value, style, provider, out var v);
        result = new ZelCurrency(v);
        return ok;
    }

    // ---- comparison -----------------------------------------------------------------------

    public int CompareTo(long other) => Value.CompareTo(other);
    public int CompareTo(ulong other) => Value.CompareTo(other);
    public int CompareTo(BigInteger other) => Value.CompareTo(other);
    public int CompareTo(ZelCurrency other) => Value.CompareTo(other.Value);

    /// <summary>
    /// Null sorts before every amount. A boxed BigInteger is accepted, but a boxed int or long
    /// throws, because a type pattern matches the exact boxed type and applies no numeric
    /// conversion.
    /// </summary>
    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        ZelCurrency c => CompareTo(c),
        BigInteger b => CompareTo(b),
        _ => throw new ArgumentException("The object is not a ZelCurrency.", nameof(obj)),
    };

    public bool Equals(long other) => Value.Equals(other);
    public bool Equals(ulong other) => Value.Equals(other);
    public bool Equals(BigInteger other) => Value.Equals(other);
    public bool Equals(ZelCurrency other) => Value.Equals(other.Value);
    /// <summary>
    /// Stricter than CompareTo(object): a boxed BigInteger of the same value compares as 0 there
    /// but is not equal here.
    /// </summary>
    public override bool Equals(object? obj) => obj is ZelCurrency c && Equals(c);
    /// <summary>
    /// Built from Value alone, as is Equals, so equal amounts share a hash code.
    /// </summary>
    public override int GetHashCode() => Value.GetHashCode();

    // ---- output ---------------------------------------------------------------------------

    public byte[] ToByteArray() => Value.ToByteArray();
    /// <summary>
    /// Plain digits with no suffix or separators, the same on every device culture. Parse(string)
    /// reads this form back exactly.
    /// </summary>
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
    public string ToString(string? format) => Value.ToString(format, CultureInfo.InvariantCulture);
    public string ToString(IFormatProvider? provider) => Value.ToString(provider);
    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);

    // ---- suffix text form -----------------------------------------------------------------

    /// <summary>The suffix text of this amount ("1.23K").</summary>
    public string ToCurrencyStr() => ToCurrencyStr(Value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The suffix text of <paramref name="value"/>.</summary>
    public static string ToCurrencyStr(ZelCurrency value) => value.ToCurrencyStr();

    /// <summary>
    /// The suffix text of a decimal digit string: at most three leading digits, the rest dropped without
    /// rounding ("1234567" → "1.23M"); amounts under three digits get made-up decimals
    /// (<see cref="ZelNumberTable.CreateNumberStr"/>); 2043 digits or more read "999zz".
    /// </summary>
    public static string ToCurrencyStr(string valueStr)
    {
        ArgumentException.ThrowIfNullOrEmpty(valueStr);
        // From here on only the number of digits matters, so the text must come without leading
        // zeros: "0001234" would be taken for a seven-digit amount.
        int length = valueStr.Length;
        // Index of the suffix, one step per three digits. Subtracting 1 keeps a full three-digit
        // head in the lower group: 123456 has length 6, (6 - 1) / 3 = 1, and shows as "123K";
        // 1234567 gives 2.
        int group = length > 3 ? (length - 1) / 3 : 0;
        var table = ZelStaticCurrency.CURRENCY_REPRESENTATION;
        // Past the last suffix the text stays at one fixed ceiling, so amounts beyond it can no
        // longer be told apart on screen.
        if (group >= table.Count) return "999" + table[^1];
        // Digits before the point, 1 to 3. A remainder of 0 stands for a full head of 3: length 5
        // gives 2, length 6 gives 3.
        int head = length % 3 == 0 ? 3 : length % 3;
        string decimals;
        // One digit asks for two made-up decimals and two digits for one, which keeps three digits
        // on show. Zero is exempt and stays "0".
        if (length < 3) decimals = valueStr == "0" ? "" : "." + ZelNumberTable.CreateNumberStr(valueStr, 3 - length);
        else decimals = head == 3 ? "" : "." + valueStr.Substring(head, 3 - head);
        // The decimals were cut out of the digit string, so nothing rounds up: 12345 gives "12" +
        // ".3" + "K", and 1999 reads "1.99K", never more than the player has.
        return valueStr[..head] + decimals + table[group];
    }

    /// <summary>
    /// A suffix text back to a plain digit string ("1.5K" → "1500", "12aa" → "12" and fifteen zeros). A text
    /// of digits and points only gives its digits before the first point; a fraction longer than three
    /// digits stays whole ("1.2345K" → "12345").
    /// </summary>
    public static string ParseCurrencyStr(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var table = ZelStaticCurrency.CURRENCY_REPRESENTATION;
        bool onlyDigits = true;
        foreach (char c in value)
            if (c != '.' && (c < '0' || c > '9')) { onlyDigits = false; break; }
        if (onlyDigits)
        {
            // With no suffix the decimals carry no value (ToCurrencyStr makes them up for small
            // amounts), so "7.25" gives "7".
            int dot = value.IndexOf('.');
            return dot < 0 ? value : value[..dot];
        }

        int index = table.Count;
        string integer = value, fraction = "";
        // Starts at 1 because entry 0 belongs to amounts without a thousands group. The first
        // entry found anywhere in the text wins, so the table's order decides when a text contains
        // more than one suffix.
        for (int i = 1; i < table.Count; i++)
        {
            // Used as a case-sensitive "contains" test: any count above zero means the suffix
            // occurs.
            if (CountKeywrod(value, table[i]) <= 0) continue;
            index = i;
            string rest = value.Replace(table[i], "", StringComparison.Ordinal);
            int dot = rest.IndexOf('.');
            if (dot >= 0)
            {
                // The first point splits the number and any later ones are removed from the
                // fraction: "1.2.3K" gives "1" and "23".
                integer = rest[..dot];
                fraction = rest[(dot + 1)..].Replace(".", "", StringComparison.Ordinal);
            }
            else integer = rest;
            break;
        }

        var sb = new StringBuilder(integer);
        // The padded fraction fills the first group of three: "5" becomes "500". PadRight never
        // shortens, which is why a longer fraction is kept whole.
        sb.Append(fraction.PadRight(ZelStaticCurrency.MINIMUM_DIGIT_NUMBER, '0'));
        // Starts at 1 since the fraction already supplied one group. "1.23M" has index 2: "1" +
        // "230" + one block of zeros gives "1230000".
        for (int g = 1; g < index; g++) sb.Append(ZelStaticCurrency.ZERO_3_DIGITS_STR);
        return sb.ToString();
    }

    /// <summary><see cref="Parse(string)"/> of <see cref="ParseCurrencyStr"/>.</summary>
    public static ZelCurrency ParseCurrency(string value) => Parse(ParseCurrencyStr(value));

    /// <summary>How many characters of <paramref name="str"/> belong to occurrences of <paramref name="ch"/>; 0 when <paramref name="ch"/> is empty.</summary>
    public static int CountKeywrod(string str, string ch)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (string.IsNullOrEmpty(ch)) return 0;
        // Removes the occurrences and measures what is gone, so the result is in characters: "aab"
        // with "aa" gives 2, not 1. Overlaps count once: "aaa" with "aa" also gives 2.
        return str.Length - str.Replace(ch, "", StringComparison.Ordinal).Length;
    }

    // ---- operators ------------------------------------------------------------------------

    public static ZelCurrency operator +(ZelCurrency value) => value;
    public static ZelCurrency operator -(ZelCurrency value) => new(-value.Value);
    public static ZelCurrency operator +(ZelCurrency left, ZelCurrency right) => new(left.Value + right.Value);
    public static ZelCurrency operator -(ZelCurrency left, ZelCurrency right) => new(left.Value - right.Value);
    public static ZelCurrency operator *(ZelCurrency left, ZelCurrency right) => new(left.Value * right.Value);
    /// <summary>
    /// Truncates toward zero and throws DivideByZeroException for a zero divisor, the same as
    /// Divide.
    /// </summary>
    public static ZelCurrency operator /(ZelCurrency dividend, ZelCurrency divisor) => new(dividend.Value / divisor.Value);
    /// <summary>
    /// The result has the dividend's sign: -7 % 2 is -1.
    /// </summary>
    public static ZelCurrency operator %(ZelCurrency dividend, ZelCurrency divisor) => new(dividend.Value % divisor.Value);
    /// <summary>
    /// The bitwise operators treat a negative amount as two's complement with endless leading ones,
    /// so -1 &amp; 6 is 6.
    /// </summary>
    public static ZelCurrency operator &(ZelCurrency left, ZelCurrency right) => new(left.Value & right.Value);
    public static ZelCurrency operator |(ZelCurrency left, ZelCurrency right) => new(left.Value | right.Value);
    public static ZelCurrency operator ^(ZelCurrency left, ZelCurrency right) => new(left.Value ^ right.Value);
    /// <summary>
    /// Equals -value - 1: ~5 is -6.
    /// </summary>
    public static ZelCurrency operator ~(ZelCurrency value) => new(~value.Value);
    public static ZelCurrency operator <<(ZelCurrency value, int shift) => new(value.Value << shift);
    /// <summary>
    /// Rounds down rather than toward zero, so it differs from division on negative amounts: -5
    /// &gt;&gt; 1 is -3 while -5 / 2 is -2. A negative shift moves the other way.
    /// </summary>
    public static ZelCurrency operator >>(ZelCurrency value, int shift) => new(value.Value >> shift);
    public static ZelCurrency operator ++(ZelCurrency value) => new(value.Value + BigInteger.One);
    public static ZelCurrency operator --(ZelCurrency value) => new(value.Value - BigInteger.One);

    public static bool operator ==(ZelCurrency left, ZelCurrency right) => left.Value == right.Value;
    public static bool operator !=(ZelCurrency left, ZelCurrency right) => left.Value != right.Value;
    public static bool operator <(ZelCurrency left, ZelCurrency right) => left.Value < right.Value;
    public static bool operator >(ZelCurrency left, ZelCurrency right) => left.Value > right.Value;
    public static bool operator <=(ZelCurrency left, ZelCurrency right) => left.Value <= right.Value;
    public static bool operator >=(ZelCurrency left, ZelCurrency right) => left.Value >= right.Value;

    /// <summary>
    /// Lets int and long operands be compared without first becoming a ZelCurrency. A float operand
    /// has no overload of its own and is converted, losing its fraction: an amount of 1 is not less
    /// than 1.5f, because 1.5f becomes 1.
    /// </summary>
    public static bool operator ==(ZelCurrency left, long right) => left.Value == right;
    public static bool operator !=(ZelCurrency left, long right) => left.Value != right;
    public static bool operator <(ZelCurrency left, long right) => left.Value < right;
    public static bool operator >(ZelCurrency left, long right) => left.Value > right;
    public static bool operator <=(ZelCurrency left, long right) => left.Value <= right;
    public static bool operator >=(ZelCurrency left, long right) => left.Value >= right;
    /// <summary>
    /// C# does not swap operands by itself, so a number on the left needs its own set. Keep both
    /// sets in step when changing one.
    /// </summary>
    public static bool operator ==(long left, ZelCurrency right) => left == right.Value;
    public static bool operator !=(long left, ZelCurrency right) => left != right.Value;
    public static bool operator <(long left, ZelCurrency right) => left < right.Value;
    public static bool operator >(long left, ZelCurrency right) => left > right.Value;
    public static bool operator <=(long left, ZelCurrency right) => left <= right.Value;
    public static bool operator >=(long left, ZelCurrency right) => left >= right.Value;

    /// <summary>
    /// Needed for values above long.MaxValue, since ulong has no implicit conversion to long.
    /// </summary>
    public static bool operator ==(ZelCurrency left, ulong right) => left.Value == right;
    public static bool operator !=(ZelCurrency left, ulong right) => left.Value != right;
    public static bool operator <(ZelCurrency left, ulong right) => left.Value < right;
    public static bool operator >(ZelCurrency left, ulong right) => left.Value > right;
    public static bool operator <=(ZelCurrency left, ulong right) => left.Value <= right;
    public static bool operator >=(ZelCurrency left, ulong right) => left.Value >= right;
    public static bool operator ==(ulong left, ZelCurrency right) => left == right.Value;
    public static bool operator !=(ulong left, ZelCurrency right) => left != right.Value;
    public static bool operator <(ulong left, ZelCurrency right) => left < right.Value;
    public static bool operator >(ulong left, ZelCurrency right) => left > right.Value;
    public static bool operator <=(ulong left, ZelCurrency right) => left <= right.Value;
    public static bool operator >=(ulong left, ZelCurrency right) => left >= right.Value;

    // ---- conversions ----------------------------------------------------------------------

    public static implicit operator ZelCurrency(byte value) => new((int)value);
    public static implicit operator ZelCurrency(short value) => new((int)value);
    public static implicit operator ZelCurrency(ushort value) => new((int)value);
    public static implicit operator ZelCurrency(int value) => new(value);
    public static implicit operator ZelCurrency(uint value) => new(value);
    public static implicit operator ZelCurrency(long value) => new(value);
    public static implicit operator ZelCurrency(ulong value) => new(value);
    /// <summary>Truncates toward zero.</summary>
    public static implicit operator ZelCurrency(float value) => new(value);
    /// <summary>
    /// Together with the implicit conversion back to BigInteger this moves amounts between the two
    /// types without loss.
    /// </summary>
    public static implicit operator ZelCurrency(BigInteger value) => new(value);
    /// <summary>Truncates toward zero.</summary>
    public static explicit operator ZelCurrency(decimal value) => new(value);
    /// <summary>Truncates toward zero.</summary>
    public static explicit operator ZelCurrency(double value) => new(value);

    /// <summary>
    /// The integer conversions throw OverflowException when the amount does not fit, even in
    /// unchecked code: 300 to byte throws instead of wrapping to 44.
    /// </summary>
    public static explicit operator byte(ZelCurrency value) => (byte)value.Value;
    public static explicit operator sbyte(ZelCurrency value) => (sbyte)value.Value;
    public static explicit operator short(ZelCurrency value) => (short)value.Value;
    public static explicit operator ushort(ZelCurrency value) => (ushort)value.Value;
    public static explicit operator int(ZelCurrency value) => (int)value.Value;
    public static explicit operator uint(ZelCurrency value) => (uint)value.Value;
    public static explicit operator long(ZelCurrency value) => (long)value.Value;
    public static explicit operator ulong(ZelCurrency value) => (ulong)value.Value;
    /// <summary>
    /// Throws OverflowException outside decimal's range, roughly 7.9e28 either way.
    /// </summary>
    public static explicit operator decimal(ZelCurrency value) => (decimal)value.Value;
    /// <summary>
    /// Does not throw: large amounts lose their low digits, and one beyond double's range becomes
    /// infinity. The float conversion behaves alike with a smaller range.
    /// </summary>
    public static explicit operator double(ZelCurrency value) => (double)value.Value;
    public static explicit operator float(ZelCurrency value) => (float)value.Value;
    public static implicit operator BigInteger(ZelCurrency value) => value.Value;
}
