/*
 * Checks text helpers for line breaks, capped amounts and cutting text into pieces, each by plain
 * input and output. Grouping commas depend on the culture, so the constructor sets the invariant
 * one for the case and Dispose restores the one found at the start.
 */
using System.Globalization;
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

public sealed class StringUtilTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public StringUtilTests() { CultureInfo.CurrentCulture = CultureInfo.InvariantCulture; }

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    [Theory]
    [InlineData("a\r\nb\rc\nd", "abcd")]
    [InlineData("\n\r\r\n", "")]
    [InlineData("plain", "plain")]
    public void Line_ends_are_removed(string text, string expected) => Assert.Equal(expected, StringUtil.RemoveEndLine(text));

    /// <summary>
    /// "\\n" here is two characters, a backslash and an n, as typed in a data file. Only that pair
    /// is touched: a real line break stays, and so does a backslash before another letter.
    /// </summary>
    [Theory]
    [InlineData("one\\ntwo", "onetwo", "one\ntwo")]
    [InlineData("\\n\\n", "", "\n\n")]
    [InlineData("a\nb", "a\nb", "a\nb")]
    [InlineData("back\\slash", "back\\slash", "back\\slash")]
    public void Written_line_breaks_are_removed_or_made_real(string text, string single, string multiple)
    {
        Assert.Equal(single, StringUtil.SingleLine(text));
        Assert.Equal(multiple, StringUtil.MultipleLine(text));
    }

    /// <summary>
    /// The cap is the largest number with that many digits, applied to the size and not the sign:
    /// five digits turn -1234567 into -99,999. Zero digits leave just 0. int.MinValue has no
    /// positive int counterpart, and ten nines exceed an int, so that row needs wider arithmetic.
    /// </summary>
    [Theory]
    [InlineData(1234567, 5, "99,999")]
    [InlineData(1234567, 7, "1,234,567")]
    [InlineData(1234567, 6, "999,999")]
    [InlineData(99999, 5, "99,999")]
    [InlineData(100000, 5, "99,999")]
    [InlineData(0, 1, "0")]
    [InlineData(0, 0, "0")]
    [InlineData(7, 0, "0")]
    [InlineData(-1234567, 5, "-99,999")]
    [InlineData(-1234, 5, "-1,234")]
    [InlineData(int.MinValue, 10, "-2,147,483,648")]
    [InlineData(int.MaxValue, 9, "999,999,999")]
    public void Amounts_beyond_the_digits_shown_become_all_nines(int currency, int maxDigits, string expected)
        => Assert.Equal(expected, StringUtil.FormatCurrency(currency, maxDigits));

    /// <summary>
    /// The last piece may be shorter, and a text that divides evenly gets no empty piece at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 4, "abcd|efgh|ij")]
    [InlineData("abcdefgh", 4, "abcd|efgh")]
    [InlineData("ab", 4, "ab")]
    [InlineData("abc", 1, "a|b|c")]
    public void A_text_is_cut_into_pieces_of_a_length(string text, int length, string pieces)
        => Assert.Equal(pieces.Split('|'), StringUtil.SubstringAtLength(text, length));

    [Fact]
    public void An_empty_text_has_no_pieces_and_a_length_of_zero_is_refused()
    {
        // Kept out of the rows above because splitting an empty string gives one empty piece, not
        // none.
        Assert.Empty(StringUtil.SubstringAtLength("", 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtil.SubstringAtLength("abc", 0));
    }
}
