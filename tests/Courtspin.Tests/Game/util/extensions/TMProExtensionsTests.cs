/*
 * Checks the helpers that turn numbers and names into sprite tags and write them to a label.
 * Expected text is assembled by the local Tag method, independently of the code under test. The
 * Set methods replace the label's text, the Add methods extend it, and both return the label so
 * that its Text can be read in the same expression.
 */
using Courtspin.Engine;
using Xunit;
using Zelkit.Extensions;

namespace Courtspin.Tests.Game.Utilities;

public sealed class TMProExtensionsTests : GameHostTest
{
    private static string Tag(object name) => $"<sprite name=\"{name}\">";

    private readonly UIText _label;

    public TMProExtensionsTests() { _label = new SceneObject("Label").AddComponent<UIText>(); }

    /// <summary>
    /// Zero still yields one tag, inner and trailing zeros are kept, and int.MaxValue covers the
    /// longest case of ten digits.
    /// </summary>
    [Theory]
    [InlineData(305, "3,0,5")]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(1000, "1,0,0,0")]
    [InlineData(int.MaxValue, "2,1,4,7,4,8,3,6,4,7")]
    public void A_number_is_one_tag_per_digit_most_significant_first(int value, string digits)
    {
        var expected = string.Concat(digits.Split(',').Select(Tag));
        Assert.Equal(expected, TMProExtensions.ValueFormatStr(value));
        Assert.Equal(expected, _label.SetSpriteNumber(value).Text);
    }

    [Fact]
    public void A_negative_number_has_no_digit_sprites()
        => Assert.Throws<ArgumentOutOfRangeException>(() => TMProExtensions.ValueFormatStr(-1));

    [Fact]
    public void Labels_are_set_and_appended_to_with_numbers_and_named_sprites()
    {
        // The digits of the number come first, followed by the named sprites in argument order.
        Assert.Equal(Tag(4) + Tag(2) + Tag("coin") + Tag("x"), _label.SetSpriteNumber(42, "coin", "x").Text);
        Assert.Equal(Tag(4) + Tag(2) + Tag("coin") + Tag("x") + Tag(9), _label.AddSpriteNumber(9).Text);
        Assert.Equal(Tag("star") + Tag("star"), _label.SetSpriteText("star", "star").Text);
        Assert.Equal(Tag("star") + Tag("star") + Tag("gem"), _label.AddSpriteText("gem").Text);
        // With no names the text is cleared, and the same label comes back.
        Assert.Same(_label, _label.SetSpriteText());
        Assert.Equal("", _label.Text);
        Assert.Equal(Tag("coin"), TMProExtensions.Format("coin"));
        Assert.Equal(Tag(12), TMProExtensions.Format(12));
    }

    [Fact]
    public void Rewriting_a_number_label_allocates_nothing()
    {
        // Warm-up calls let one-time allocations happen before measuring; nine digits is longer
        // than any value in the measured loop.
        for (int i = 0; i < 3; i++) _label.SetSpriteNumber(987654321);
        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) _label.SetSpriteNumber(i * 7919);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 999 * 7919 = 7911081 was the last value written, so the label was really updated without
        // allocating.
        Assert.Equal(TMProExtensions.ValueFormatStr(999 * 7919), _label.Text);
    }
}
