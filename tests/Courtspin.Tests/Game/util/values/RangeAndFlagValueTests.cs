/*
 * Covers a number kept between two bounds, in int and float form, and a 32-bit set of flags
 * addressed by mask or by name. The range tests follow the clamped value, its ratio and the change
 * flag that CheckUpdated reads and resets. The flag tests go from raw masks to names, whose bit is
 * given by their place in the constructor's list.
 */
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

public sealed class RangeValueTests
{
    [Fact]
    public void A_full_range_stays_full_when_raised_and_empties_when_lowered_past_its_minimum()
    {
        // With one argument the range runs from 0 to that number and starts full.
        var hp = new RangeIntValue(10);
        Assert.Equal((0, 10, 10), (hp.Min, hp.Max, hp.Value));
        Assert.Equal(10, hp.Increase(5));
        Assert.True(hp.IsMax);
        Assert.Equal(0, hp.Decrease(15));
        Assert.True(hp.IsMin);
        Assert.False(hp.IsMax);
    }

    [Theory]
    [InlineData(2, 8, 9, 8)]
    [InlineData(2, 8, 1, 2)]
    [InlineData(2, 8, 5, 5)]
    [InlineData(2, 8, 8, 8)]
    [InlineData(2, 8, 2, 2)]
    public void A_value_given_outside_the_range_is_clamped_into_it(int min, int max, int value, int expected)
    {
        Assert.Equal(expected, new RangeIntValue(min, max, value).Value);
        Assert.Equal(expected, new RangeFloatValue(min, max, value).Value);
        // The starting 0 lies below the range and is clamped to 2 first; Update then clamps the
        // new value and returns the result.
        Assert.Equal(expected, new RangeIntValue(min, max, 0).Update(value));
    }

    [Fact]
    public void Every_write_raises_the_change_flag_once()
    {
        var stamina = new RangeFloatValue(0f, 1f, 0.5f);
        var changes = new List<bool>
        {
            stamina.CheckUpdated(),     // the constructor wrote the value
            stamina.CheckUpdated(),
        };
        stamina.Increase(0.25f);
        changes.Add(stamina.CheckUpdated());
        changes.Add(stamina.CheckUpdated());
        // The value is 0.75 and already in range, so nothing changes, yet the flag goes up: it
        // records writes, not differences.
        stamina.Adjust();
        changes.Add(stamina.CheckUpdated());
        stamina.ForceMin();
        changes.Add(stamina.CheckUpdated());
        // Reading the value's state must not count as a write, hence the final false.
        _ = stamina.IsMax;
        _ = stamina.MaxRatio;
        changes.Add(stamina.CheckUpdated());

        Assert.Equal(new[] { true, false, true, false, true, true, false }, changes);
        Assert.Equal(0f, stamina.ForceMin());
        Assert.Equal(1f, stamina.ForceMax());
    }

    /// <summary>
    /// The ratio is (value - min) / (max - min), so 10 in 10..20 gives 0 and not a half. The row
    /// with 1 of 3 would give 0 if the int form divided as integers.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 5, 0.5f)]
    [InlineData(10, 20, 10, 0f)]
    [InlineData(-4, 4, 4, 1f)]
    [InlineData(0, 3, 1, 1f / 3f)]
    public void The_ratio_says_where_the_value_stands_in_the_range(int min, int max, int value, float ratio)
    {
        Assert.Equal(ratio, new RangeIntValue(min, max, value).MaxRatio, 6);
        Assert.Equal(ratio, new RangeFloatValue(min, max, value).MaxRatio, 6);
    }

    [Theory]
    [InlineData(0, "0th")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(21, "21th")]
    public void Ordinals_name_the_first_three_and_add_th_to_every_other(int value, string expected)
    {
        var rank = new RangeIntValue(0, 100, value);
        Assert.Equal(expected, rank.ToOrdinalNumber());
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), rank.ToString());
    }
}

public sealed class FlagValueTests
{
    [Fact]
    public void Masks_set_clear_and_test_bits()
    {
        var flags = new MultiFlagsValue();
        Assert.True(flags.AllCleared);
        flags.Set(0b0110);
        flags.Clear(0b0010);
        // 0110 without 0010 leaves 0100. Check on a mask is true if any bit is shared: 0101 and
        // 1100 share that bit, 0011 does not.
        Assert.Equal((0b0100u, true, false, true), (flags.Value, flags.Check(0b0101), flags.Check(0b0011), flags.Check(0b1100)));
        flags.ClearAll();
        Assert.Equal(MultiFlagsValue.Zero, flags.Value);
    }

    [Fact]
    public void Named_flags_are_bits_in_list_order()
    {
        var flags = new MultiStringFlagsValue("A", "B", "C");
        flags.Set("A", "C");
        Assert.Equal(5u, flags.Value.Value);
        // Names must all be set, unlike the bits of a mask: A is set but B is not. An empty list
        // passes because nothing is missing, and an unknown name makes the check fail.
        Assert.False(flags.Check("A", "B"));
        Assert.True(flags.Check("A", "C"));
        Assert.True(flags.Check());
        Assert.False(flags.Check("A", "Nope"));

        // An unknown name has no bit, so setting or clearing it changes nothing; clearing C takes
        // 4 from 5 and leaves 1.
        flags.Set("Nope");
        flags.Clear("C", "Nope");
        Assert.Equal(1u, flags.Value.Value);
        Assert.Equal((1u, 4u, 0u), (flags.GetFlagFromName("A"), flags.GetFlagFromName("C"), flags.GetFlagFromName("Nope")));
    }

    [Fact]
    public void Only_the_first_32_names_have_bits_of_their_own()
    {
        var names = Enumerable.Range(0, 34).Select(i => "F" + i).ToArray();
        var flags = new MultiStringFlagsValue(names);
        Assert.Equal(0x8000_0000u, flags.GetFlagFromName("F31"));
        // Shifting a uint uses only the low five bits of the count, so place 32 lands on bit 0 and
        // place 33 on bit 1. F32 therefore shares its bit with F0, and setting one sets both.
        Assert.Equal(1u, flags.GetFlagFromName("F32"));
        Assert.Equal(2u, flags.GetFlagFromName("F33"));

        flags.Set("F32");
        Assert.True(flags.Check("F0"));
        Assert.Equal(1u, flags.Value.Value);
    }

    [Fact]
    public void A_repeated_name_stands_for_its_first_place()
    {
        var flags = new MultiStringFlagsValue("A", "B", "A");
        // The second A sits in place 2 and would give 4; the first place gives 1.
        Assert.Equal(1u, flags.GetFlagFromName("A"));
    }
}
