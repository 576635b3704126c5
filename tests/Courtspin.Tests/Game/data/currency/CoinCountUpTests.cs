/*
 * Checks a coin label that counts up to a larger total over a set time. Each test starts from 100
 * written by a plain Output, calls CountTo, then advances host frames and reads the label text
 * back as a number. The text is the only evidence of progress, so the totals stay below 1000 while
 * Shown is in use, where no suffix appears.
 */
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Currency;

/// <summary>The coin label counting up to a new total instead of jumping.</summary>
public class CoinCountUpTests : HostTest
{
    private readonly CoinView _view;
    private readonly UIText _label;

    public CoinCountUpTests()
    {
        var o = new SceneObject("Coins");
        _label = o.AddComponent<UIText>();
        _view = o.AddComponent<CoinView>();
        _view._viewText = _label;
        _view._countUpSeconds = 0.5f;
        _view.Output(100f);
    }

    private float Shown => float.Parse(_label.Text, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_larger_total_is_counted_up_to_over_the_count_time_and_then_shown_exactly()
    {
        _view.CountTo(900.0);
        Assert.Equal("100", _label.Text);
        var seen = new List<float>();
        for (int i = 0; i < 25; i++)
        {
            // One frame must pass before each reading, because CountTo leaves the old text in
            // place until the host advances.
            Frames(1);
            seen.Add(Shown);
        }
        Assert.True(_view.IsCounting);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // Index 14 is the fifteenth frame. A linear count from 100 to 900 would be at 500 there,
        // so the lower bound is the midpoint.
        Assert.InRange(seen[14], 500f, 800f);     // an ease-out: more than half way at half time
        Seconds(0.1f);
        Assert.False(_view.IsCounting);
        Assert.Equal("900", _label.Text);
    }

    [Fact]
    public void A_new_total_during_a_count_goes_on_from_what_is_shown_and_a_smaller_one_shows_at_once()
    {
        _view.CountTo(500.0);
        Seconds(0.25f);
        float passed = Shown;
        _view.CountTo(700.0);
        Frames(1);
        // The lower bound is the value shown at the interruption: a restart from 100 would fall
        // below it.
        Assert.InRange(Shown, passed, 700f);
        Seconds(0.6f);
        Assert.Equal("700", _label.Text);

        _view.CountTo(650.0);
        Assert.Equal("650", _label.Text);
        Assert.False(_view.IsCounting);
        _view.CountTo(2000.0);
        Frames(2);
        _view.Output(1200f, "F1");               // any plain write ends a count
        Seconds(1);
        Assert.Equal("1.2K", _label.Text);
    }

    [Fact]
    public void Without_a_count_time_the_total_shows_at_once()
    {
        _view._countUpSeconds = 0f;
        _view.CountTo(4321.0, "F1");
        Assert.Equal("4.3K", _label.Text);
    }
}
