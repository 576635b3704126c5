/*
 * Covers the weighted lottery, the typed reference holder and two tiny helpers for creating an
 * object and doing nothing. The lottery reads weights through ILotData, which Prize implements,
 * and draws from the host's seeded random source. The holder tests use Panel, which wraps a
 * Settings object and names itself as its own type argument.
 */
using Courtspin.Engine;
using Xunit;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>The lottery and reference holders, on a host with a fixed seed.</summary>
public sealed class FrameworkPiecesTests : GameHostTest
{
    private sealed record Prize(string Name, float Weight) : Lot.ILotData
    {
        /// <summary>
        /// The lottery sees only this value; it is a relative weight and need not add up to 1 with
        /// the others.
        /// </summary>
        public float GetRatio => Weight;
    }

    [Fact]
    public void The_lottery_picks_in_proportion_to_the_weights_and_never_a_weight_of_zero()
    {
        var prizes = new[] { new Prize("common", 1), new Prize("never", 0), new Prize("likely", 3) };
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 8000; i++)
        {
            var p = Lot.Gacha(prizes);
            counts[p.Name] = counts.GetValueOrDefault(p.Name) + 1;
        }

        Assert.False(counts.ContainsKey("never"));
        // The weights total 4, so 8000 draws should give about 2000 for weight 1 and 6000 for
        // weight 3.
        Assert.InRange(counts["common"], 1800, 2200);
        Assert.InRange(counts["likely"], 5800, 6200);
    }

    [Fact]
    public void With_every_weight_zero_the_lottery_gives_the_first_entry()
    {
        var prizes = new List<Prize> { new("first", 0), new("second", 0) };
        // Fifty draws give the same object, so the zero-total case falls back to the first entry
        // and is not random. An empty list has no such fallback and throws.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Same(prizes[0], Lot.Gacha(prizes)));
        Assert.Throws<ArgumentException>(() => Lot.Gacha(new List<Prize>()));
    }

    private sealed class Settings { public int Volume = 70; }

    private sealed class Panel : ZelReference<Settings, Panel>
    {
        public Panel() { }
        public Panel(Settings s) : base(s) { }
    }

    /// <summary>Names a type it is not: a mistake the holder refuses when it is made.</summary>
    private sealed class Mislabelled : ZelReference<Settings, Panel> { }

    [Fact]
    public void A_reference_holder_hands_out_its_data_and_itself()
    {
        var settings = new Settings();
        var panel = new Panel(settings);
        Assert.Same(settings, panel.GetData());
        Assert.Same(settings, panel.@ref);
        Assert.Same(panel, panel.GetInst());
        Assert.Same(panel, panel.@this);

        var fresh = panel.CreateDataInst();
        Assert.NotSame(settings, fresh);
        // The new data comes from the parameterless constructor, so Volume has its initial 70. The
        // holder keeps its old data until SetData is called.
        Assert.Equal(70, fresh.Volume);
        Assert.Same(settings, panel.GetData());
        panel.SetData(fresh);
        Assert.Same(fresh, panel.GetData());
        Assert.Null(new Panel().GetData());

        // The check runs during construction, so a wrongly declared holder cannot be created at
        // all.
        Assert.Throws<InvalidOperationException>(() => new Mislabelled());
    }

    [Fact]
    public void A_holder_tests_true_and_a_missing_one_false()
    {
        Panel? present = new(), missing = null;
        // The holder itself is the condition here, so a null reference has to be accepted and
        // count as false.
        Assert.Equal((true, false), (present ? true : false, missing ? true : false));
    }

    [Fact]
    public void A_new_object_is_made_into_the_variable_and_returned()
    {
        var made = Memory.New(out Settings into);
        Assert.Same(made, into);
        int untouched = 3;
        Noop.Func(ref untouched);
        Assert.Equal(3, untouched);
    }
}
