/*
 * Checks the array helpers: Shuffle, which returns a new array in an order drawn from the current
 * host's random numbers, and ToStringCsv. Order, repeatability and even spread are tested
 * separately, since a shuffle could meet one and miss another.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

public sealed class ArrayExtensionsTests : GameHostTest
{
    [Fact]
    public void A_shuffle_is_a_reordered_copy_and_leaves_the_array_alone()
    {
        var numbers = Enumerable.Range(1, 20).ToArray();
        var shuffled = numbers.Shuffle();

        Assert.Equal(Enumerable.Range(1, 20), numbers);
        Assert.NotSame(numbers, shuffled);
        Assert.Equal(numbers, shuffled.Order());
        Assert.NotEqual(numbers, shuffled);
    }

    [Fact]
    public void Shuffles_repeat_for_a_seed()
    {
        var numbers = Enumerable.Range(1, 20).ToArray();
        // Shuffle takes no random source as an argument, so its order has to come from the host
        // built here with the given seed.
        int[] ShuffleWithSeed(int seed)
        {
            using var host = new GameHost(new HostOptions { Seed = seed });
            return numbers.Shuffle();
        }
        Assert.Equal(ShuffleWithSeed(7), ShuffleWithSeed(7));
        Assert.NotEqual(ShuffleWithSeed(7), ShuffleWithSeed(8));
        // The hosts built above are disposed by now, so the fixture's own host is made current
        // again.
        Host.MakeCurrent();
    }

    [Fact]
    public void Every_order_of_three_comes_up_about_equally_often()
    {
        var counts = new Dictionary<string, int>();
        var abc = new[] { 'a', 'b', 'c' };
        for (int i = 0; i < 6000; i++)
        {
            var key = new string(abc.Shuffle());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // An even spread gives 6000 / 6 = 1000 per order; the margin of 150 is about five standard
        // deviations.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void Shuffling_one_element_or_none_gives_a_copy()
    {
        var one = new[] { "only" };
        var copy = one.Shuffle();
        Assert.Equal(one, copy);
        Assert.NotSame(one, copy);
        Assert.Empty(Array.Empty<int>().Shuffle());
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, "1,2,3")]
    [InlineData(new[] { 42 }, "42")]
    [InlineData(new int[0], "")]
    [InlineData(new[] { -1, 0 }, "-1,0")]
    public void Csv_text_joins_the_elements_with_commas(int[] values, string expected)
        => Assert.Equal(expected, values.ToStringCsv());

    /// <summary>
    /// With a decimal comma the two numbers could not be told from four.
    /// </summary>
    [Fact]
    public void Csv_text_of_fractions_uses_a_point()
        => Assert.Equal("1.5,0.25", new[] { 1.5f, 0.25f }.ToStringCsv());
}
