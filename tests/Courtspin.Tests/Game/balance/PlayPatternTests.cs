/*
 * Checks how a written play pattern is parsed into stretches of play and time away, how a
 * malformed one is refused, and how a parsed one is laid over a run of a given length. TryParse
 * yields either a pattern or an error text, and Over repeats and cuts the pattern to fill the
 * minutes. Show turns the stretches into short text so that the cases can be read at a glance.
 */
using Courtspin.Balance;
using Xunit;

namespace Courtspin.Tests.Game.Balance;

public class PlayPatternTests
{
    // A stretch as text: "P20" is 20 minutes of play, "A480" 8 hours away.
    private static string Show(IEnumerable<PlayPattern.Stretch> stretches)
        => string.Join(" ", stretches.Select(s => (s.Playing ? "P" : "A") + s.Minutes));

    [Theory]
    [InlineData("20m play, 8h away, 20m play, 30m away, 1h play", "P20 A480 P20 A30 P60")]
    [InlineData("1h30m play,2d away", "P90 A2880")]
    [InlineData("  60s play ,  1m play, 1m away", "P2 A1")]      // seconds that come to whole minutes; neighbours join
    [InlineData("10m away, 5m play", "A10 P5")]
    public void A_pattern_reads_as_the_designer_wrote_it(string text, string stretches)
    {
        Assert.True(PlayPattern.TryParse(text, out var pattern, out var error), error);
        Assert.Equal(stretches, Show(pattern.Stretches));
    }

    /// <summary>
    /// The expected text is only a part of the message. Stretches are numbered from 1, and an empty
    /// one between two commas counts. A time that is too long is refused like one that is badly
    /// written.
    /// </summary>
    [Theory]
    [InlineData("20m nap", "stretch 1 ('20m nap'): a stretch is a time and 'play' or 'away'")]
    [InlineData("20m play, 8 away", "stretch 2 ('8 away'): '8' is not a time")]
    [InlineData("20m play, 8x away", "stretch 2 ('8x away'): '8x' is not a time such as 20m, 8h, 1h30m or 90s (units s, m, h, d)")]
    [InlineData("30s play", "'30s' is not a whole number of minutes")]
    [InlineData("0m play", "a stretch lasts at least a minute")]
    [InlineData("20m play,, 1h away", "stretch 2 ('')")]
    [InlineData("", "stretch 1 ('')")]
    [InlineData("8h away", "--pattern has no play in it")]
    [InlineData("9999999h play", "is not a time")]
    public void A_malformed_pattern_is_refused_naming_the_stretch(string text, string says)
    {
        Assert.False(PlayPattern.TryParse(text, out _, out var error));
        Assert.Contains(says, error);
    }

    /// <summary>
    /// In the first case two rounds of 30 minutes fill 60 of the 75, and the third is cut to 15
    /// minutes of play. In the third case the closing 5 minutes meet the opening 5 of the next
    /// round and become P10.
    /// </summary>
    [Theory]
    [InlineData("20m play, 10m away", 75, "P20 A10 P20 A10 P15")]       // repeated, the last stretch cut
    [InlineData("20m play, 10m away", 25, "P20 A5")]
    [InlineData("5m play, 10m away, 5m play", 40, "P5 A10 P10 A10 P5")] // the end and the start join when it repeats
    [InlineData("20m play", 90, "P90")]                                 // play alone: one session
    public void A_pattern_is_laid_over_the_length_of_the_run(string text, int minutes, string stretches)
    {
        Assert.True(PlayPattern.TryParse(text, out var pattern, out _));
        Assert.Equal(stretches, Show(pattern.Over(minutes)));
        Assert.Equal(minutes, pattern.Over(minutes).Sum(s => s.Minutes));
    }
}
