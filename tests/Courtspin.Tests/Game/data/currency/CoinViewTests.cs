using System.Globalization;
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Data;

public class CoinViewTests : GameHostTest
{
    [Theory]
    // whole amounts up to 1000 ignore the caller's format
    [InlineData(0f, "F1", "0")]
    [InlineData(999.4f, "F1", "999")]
    [InlineData(999.5f, "F1", "1000")]
    [InlineData(999.6f, null, "1000")]
    [InlineData(1000f, "F1", "1000")]
    [InlineData(2.5f, null, "3")]
    [InlineData(-2.5f, "F1", "-3")]
    [InlineData(-0.4f, "F1", "0")]
    // each threshold: at it, no suffix or the lower one; just above it, the next suffix
    [InlineData(1000.0001f, "F1", "1.0K")]
    [InlineData(1500f, "F1", "1.5K")]
    [InlineData(1234f, null, "1.234K")]
    [InlineData(1250f, "F2", "1.25K")]
    [InlineData(1050f, "F1", "1.0K")]   // 1050 / 1000 in float is 1.04999995
    [InlineData(1e6f, "F1", "1000.0K")]
    [InlineData(1000001f, "F1", "1.0M")]
    [InlineData(2500000f, "F1", "2.5M")]
    [InlineData(999999f, "F1", "1000.0K")]
    [InlineData(1e9f, "F1", "1000.0M")]
    [InlineData(1.5e9f, "F1", "1.5G")]
    [InlineData(1e12f, "F1", "1000.0G")]
    [InlineData(2e12f, "F1", "2.0T")]
    [InlineData(1e15f, "F1", "1000.0T")]
    [InlineData(3e15f, "F1", "3.0P")]
    [InlineData(3e18f, "F1", "3000.0P")]
    [InlineData(2048f, "F", "2.05K")]
    [InlineData(float.NaN, "F1", "NaN")]
    [InlineData(float.NaN, null, "NaN")]
    public void Amounts_are_shown_by_the_coin_rule(float amount, string? format, string expected)
    {
        Assert.Equal(expected, CoinView.Format(amount, format));
    }

    // The total is a double; the label shows it by the float rule, held inside the float range.
    [Theory]
    [InlineData(10_000_000_237d, "F1", "10.0G")]
    [InlineData(999.6d, "F1", "1000")]
    [InlineData(2500000d, "F1", "2.5M")]
    [InlineData(1e40d, "F1", null)]
    [InlineData(double.PositiveInfinity, "F1", null)]
    [InlineData(double.NaN, "F1", "NaN")]
    public void A_double_total_is_shown_by_the_same_rule(double amount, string format, string? expected)
    {
        var obj = new SceneObject("Coins");
        var label = obj.AddComponent<UIText>();
        var view = obj.AddComponent<CoinView>();
        view._viewText = label;

        view.Output(amount, format);

        // Beyond the float range the label shows the largest float, never "∞".
        Assert.Equal(expected ?? CoinView.Format(float.MaxValue, format), label.Text);
    }

    [Fact]
    public void The_label_shows_the_same_text_and_ignores_the_device_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var obj = new SceneObject("Coins");
            var label = obj.AddComponent<UIText>();
            var view = obj.AddComponent<CoinView>();
            view._viewText = label;

            view.Output(2500000f, "F1");
            Assert.Equal("2.5M", label.Text);
            view.Output(1234f);
            Assert.Equal("1.234K", label.Text);
            view.Output(1500f, "F70");   // longer than the stack buffer
            Assert.Equal(CoinView.Format(1500f, "F70"), label.Text);
            Assert.StartsWith("1.5000", label.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
