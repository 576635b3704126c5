/*
 * Pins down how a big-integer currency is turned into short text and back, and how its operators
 * behave. The formatting tests go from digit strings to at most three digits plus a suffix, one
 * suffix for each three further digits, and the parsing tests take such text back to digits. The
 * remaining tests compare arithmetic, comparisons and conversions with known integer results.
 * Expected values depend on exact cutting and rounding direction, so a change from cutting to
 * rounding shows up here.
 */
using System.Numerics;
using Xunit;

namespace Courtspin.Tests.Game.Data;

public class ZelCurrencyTests
{
    /// <summary>
    /// Extra digits are cut, not rounded: 999999999 stays 999M and does not become 1.00B. A minus
    /// sign takes one of the three places, so 1234 gives 1.23K but -1234 gives -1.2K.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("123", "123")]
    [InlineData("1234", "1.23K")]
    [InlineData("12345", "12.3K")]
    [InlineData("123456", "123K")]
    [InlineData("1234567", "1.23M")]
    [InlineData("999999999", "999M")]
    [InlineData("1000000000", "1.00B")]
    [InlineData("1000000000000", "1.00T")]
    [InlineData("1000000000000000", "1.00aa")]
    [InlineData("45600000000000000", "45.6aa")]
    [InlineData("1000000000000000000", "1.00ab")]
    [InlineData("-1234", "-1.2K")]
    public void Digit_strings_get_at_most_three_digits_and_a_suffix(string digits, string expected)
    {
        Assert.Equal(expected, ZelCurrency.ToCurrencyStr(digits));
        // The static text path and the instance path through Parse must agree for each row.
        Assert.Equal(expected, ZelCurrency.Parse(digits).ToCurrencyStr());
    }

    [Theory]
    [InlineData(2041, "1.00zz")]   // 10^2040, the last suffix
    [InlineData(2042, "10.0zz")]
    [InlineData(2043, "100zz")]
    [InlineData(2044, "999zz")]
    [InlineData(3000, "999zz")]
    public void Beyond_the_last_suffix_the_text_is_capped(int digits, string expected)
    {
        // The number is 1 followed by digits - 1 zeros. With 2041 digits that is 680 groups of
        // three zeros, which lands on the last suffix; from 2044 digits on there is no further
        // suffix and the text stays at 999zz.
        Assert.Equal(expected, ZelCurrency.ToCurrencyStr("1" + new string('0', digits - 1)));
    }

    /// <summary>
    /// Amounts under three digits are filled up to three: one digit gets two decimals and two
    /// digits get one. The digit string 0 is the exception and stays 0.
    /// </summary>
    [Theory]
    [InlineData("7", "7.77")]   // 7 maps onto itself in the digit table
    [InlineData("1", "1.82")]
    [InlineData("42", "42.1")]
    [InlineData("10", "10.0")]
    public void Small_amounts_get_made_up_decimals_from_their_last_digit(string digits, string expected)
    {
        Assert.Equal(expected, ZelCurrency.ToCurrencyStr(digits));
        // Two calls must give the same text, so the decimals have to follow from the amount and
        // not from a random source.
        Assert.Equal(ZelCurrency.ToCurrencyStr(digits), ZelCurrency.ToCurrencyStr(digits));
    }

    [Fact]
    public void The_tables_have_their_fixed_shape()
    {
        var suffixes = ZelStaticCurrency.CURRENCY_REPRESENTATION;
        // Five short suffixes, counting the empty one, plus 26 * 26 two-letter pairs make 681. The
        // pair aa is therefore at index 5, az at 30, ba at 31 and zz at 680.
        Assert.Equal(681, suffixes.Count);
        Assert.Equal(new[] { "", "K", "M", "B", "T", "aa", "ab" }, suffixes.Take(7));
        Assert.Equal("az", suffixes[30]);
        Assert.Equal("ba", suffixes[31]);
        Assert.Equal("zz", suffixes[680]);
        Assert.Equal(681, suffixes.Distinct().Count());
        Assert.Equal(3, ZelStaticCurrency.MINIMUM_DIGIT_NUMBER);
        // Sorting the table must give each digit exactly once, so it is a permutation of the ten
        // digits.
        Assert.Equal("0123456789", string.Concat(ZelNumberTable.NUMBER_TABLE.OrderBy(d => d)));
        Assert.Equal("5496", ZelNumberTable.CreateNumberStr("3", 4));
    }

    [Theory]
    [InlineData("1.5K", "1500")]
    [InlineData("12aa", "12000000000000000")]
    [InlineData("1.23M", "1230000")]
    [InlineData("42", "42")]
    [InlineData("42.9", "42")]
    [InlineData("1.2345K", "12345")]
    [InlineData("999zz", "999" + "000" /* fraction */)]
    [InlineData("3.5ba", "3500")]
    public void Suffix_texts_parse_back_to_digits(string text, string expected)
    {
        // Attribute arguments must be constants, so the long runs of zeros are built here. The
        // suffix zz has index 680 and stands for 680 groups of three zeros.
        if (text == "999zz") expected = "999" + string.Concat(Enumerable.Repeat("000", 680));
        // The suffix ba has index 31, which means 93 digits after the 3. The 5 and two zeros fill
        // the first group, leaving 30 groups.
        if (text == "3.5ba") expected = "3500" + string.Concat(Enumerable.Repeat("000", 30));
        Assert.Equal(expected, ZelCurrency.ParseCurrencyStr(text));
    }

    [Fact]
    public void A_shown_amount_parses_back_to_its_shown_digits()
    {
        foreach (var digits in new[] { "1234", "98765", "555444333", "1" + new string('0', 40) })
        {
            var shown = ZelCurrency.ToCurrencyStr(digits);
            var back = ZelCurrency.ParseCurrency(shown);
            // The cut digits come back as zeros, so only the length and the first three digits
            // survive: 1234 is shown as 1.23K and returns as 1230.
            Assert.Equal(digits.Length, back.ToString().Length);
            Assert.StartsWith(back.ToString()[..3], digits);
        }
    }

    /// <summary>
    /// The result counts characters, not matches: aa fits twice into aaaa without overlap, giving 2
    /// * 2 = 4. An empty keyword counts as 0.
    /// </summary>
    [Theory]
    [InlineData("banana", "a", 3)]
    [InlineData("aaaa", "aa", 4)]
    [InlineData("abc", "", 0)]
    [InlineData("abc", "z", 0)]
    public void Keyword_count_is_the_characters_taken_by_the_keyword(string str, string ch, int expected)
        => Assert.Equal(expected, ZelCurrency.CountKeywrod(str, ch));

    [Fact]
    public void Arithmetic_wraps_the_big_integer_operations()
    {
        var v = new ZelCurrency(999);
        // The rate is a percentage and the fraction is dropped: 999 * 150 / 100 is 1498.5, which
        // becomes 1498.
        Assert.Equal(new ZelCurrency(1498), v.RateCalculation(150));
        // Ratio divides the argument by the receiver, so 1 against 3 is 3.0 and 3 against 1 is a
        // third, kept to nine decimals.
        Assert.Equal(3.0, ZelCurrency.One.Ratio(new ZelCurrency(3)));
        Assert.Equal(0.333333333, new ZelCurrency(3).Ratio(ZelCurrency.One));

        var x = new ZelCurrency(41);
        // Stepping x must leave y at 41; if the two shared a changing value, y would not end at
        // 40.
        var y = x;
        x++;
        y--;
        Assert.Equal(42L, (long)x);
        Assert.Equal(40L, (long)y);

        Assert.Equal(new ZelCurrency(-2), new ZelCurrency(-7) / new ZelCurrency(3));   // toward zero
        Assert.Equal(new ZelCurrency(-1), new ZelCurrency(-7) % new ZelCurrency(3));
        Assert.Equal(new ZelCurrency(2), ZelCurrency.DivRem(new ZelCurrency(8), new ZelCurrency(3), out var rem));
        Assert.Equal(new ZelCurrency(2), rem);
        Assert.Equal(new ZelCurrency(1024), new ZelCurrency(1) << 10);
        // The operator & binds tighter than |, so this is (12 & 7) | 2 = 4 | 2 = 6.
        Assert.Equal(new ZelCurrency(6), new ZelCurrency(12) & new ZelCurrency(7) | new ZelCurrency(2));
        Assert.Equal(BigInteger.Pow(10, 30), (BigInteger)ZelCurrency.Pow(new ZelCurrency(10), 30));
        Assert.Equal(new ZelCurrency(5), ZelCurrency.Max(new ZelCurrency(1), new ZelCurrency(5), new ZelCurrency(-9)));
        Assert.Equal(new ZelCurrency(-9), ZelCurrency.Min(new ZelCurrency(1), new ZelCurrency(5), new ZelCurrency(-9)));
        Assert.Throws<ArgumentException>(() => ZelCurrency.Max());
        Assert.Throws<ArgumentException>(() => ZelCurrency.Min());
    }

    [Fact]
    public void Comparisons_and_conversions_work_against_machine_integers()
    {
        ZelCurrency big = ulong.MaxValue;
        // This makes 2^64, one past the ulong range, so the comparisons below cannot work by
        // narrowing the big value to a machine integer.
        big += 1;
        Assert.True(big > ulong.MaxValue);
        Assert.True(ulong.MaxValue < big);
        Assert.True(new ZelCurrency(-1) < 0L);
        Assert.True(5L == new ZelCurrency(5));
        Assert.True(new ZelCurrency(5) != 6UL);
        Assert.Equal(0, new ZelCurrency(7).CompareTo(7L));
        Assert.True(new ZelCurrency(7).Equals((object)new ZelCurrency(7)));

        // Conversions from fractional types cut toward zero, so 2.9 gives 2 and -2.9 gives -2, not
        // -3.
        Assert.Equal(new ZelCurrency(2), (ZelCurrency)2.9);
        Assert.Equal(new ZelCurrency(-2), (ZelCurrency)(-2.9m));
        ZelCurrency fromFloat = 3.99f;
        Assert.Equal(new ZelCurrency(3), fromFloat);
        Assert.Equal(new ZelCurrency(300), new ZelCurrency(new ZelCurrency(300).ToByteArray()));
        // Narrowing a value that does not fit must throw instead of keeping the low bits.
        Assert.Throws<OverflowException>(() => (int)big);
        Assert.True(ZelCurrency.TryParse("123", out var parsed) && parsed == 123L);
        Assert.False(ZelCurrency.TryParse("12x", out _));
        Assert.True(ZelCurrency.Zero.IsZero && ZelCurrency.One.IsOne && ZelCurrency.MinusOne.Sign < 0);
    }
}
