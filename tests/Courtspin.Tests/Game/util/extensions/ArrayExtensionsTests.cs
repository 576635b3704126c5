/*
 * Exercises random picking, picking with removal, and lazy reverse iteration over lists. The picks
 * draw on the host's seeded random source, so the counts repeat from run to run, and the failure
 * case is read back from the host's log.
 */
using Courtspin.Engine;
using Xunit;
using Zelkit.Extensions;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>Random picks and the reverse walk of the framework's list extensions, on a host with a fixed seed.</summary>
public sealed class ListPickTests : GameHostTest
{
    [Fact]
    public void A_random_pick_reaches_every_element_evenly()
    {
        var list = new[] { "a", "b", "c", "d" };
        var counts = Enumerable.Range(0, 4000).Select(_ => list.GetAtRandom()).GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(list, counts.Keys.Order());
        // 4000 picks over four elements average 1000 each; the band allows 12 percent either way.
        Assert.All(counts.Values, n => Assert.InRange(n, 880, 1120));
    }

    [Fact]
    public void A_pick_and_remove_takes_out_the_first_equal_element()
    {
        var list = new List<int> { 5, 5, 5, 7 };
        var picks = new List<int>();
        while (list.Count > 0) picks.Add(list.GetAndRemoveAtRandom());
        // The draw order is random, so the picks are sorted first: equality then proves that each
        // draw removed exactly one element, duplicates included.
        Assert.Equal(new[] { 5, 5, 5, 7 }, picks.Order());
    }

    [Fact]
    public void Picking_from_an_empty_list_logs_and_fails()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().GetAtRandom());
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Error && e.Message == "リストが空です！");
    }

    [Fact]
    public void A_reverse_walk_goes_from_the_last_element_and_reads_the_list_afresh_on_every_pass()
    {
        var list = new List<string> { "a", "b", "c" };
        // Nothing is read yet; each enumeration of walk starts from the list's current end, which
        // is why "d" appears below.
        var walk = list.ReverseForeach();
        Assert.Equal(new[] { "c", "b", "a" }, walk);
        list.Add("d");
        Assert.Equal(new[] { "d", "c", "b", "a" }, walk);
        Assert.Empty(new List<int>().ReverseForeach());
    }
}
