/*
 * Calls WelcomeBackRule with fixed settings, a fixed present and a fixed income, so the expected
 * amounts can be worked out by hand. Away turns an absence into quit-time text and Decide reads
 * that text back, so writing and reading are tested along with the sum. Other cases pass text that
 * is empty, unreadable, in the local format or at another offset.
 */
using System.Globalization;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>The welcome-back rule on its own: what a launch offers for a saved quit time and a court's income.</summary>
public class WelcomeBackRuleTests
{
    private static readonly WelcomeBackSettings SETTINGS = new() { OfflineMinSeconds = 60, OfflineCapSeconds = 7200, FirstLoginBonus = 100 };
    /// <summary>
    /// The offset is not zero, so code that ignored it would be two hours out.
    /// </summary>
    private static readonly DateTimeOffset NOW = new(2026, 4, 2, 10, 0, 0, TimeSpan.FromHours(2));
    private const double INCOME = 12.5;

    /// <summary>
    /// A negative number gives a quit time after NOW, as when the clock was turned back.
    /// </summary>
    private static string Away(double seconds) => WelcomeBackRule.FormatQuitTime(NOW.AddSeconds(-seconds));

    // Just below, at and above the minimum and the cap, and a clock turned back.
    [Theory]
    [InlineData(59.0, 0)]
    [InlineData(60.0, 750)]
    [InlineData(3600.0, 45_000)]
    [InlineData(7199.0, 89_987)]
    [InlineData(7200.0, 90_000)]
    [InlineData(7201.0, 90_000)]
    [InlineData(86_400.0 * 30, 90_000)]
    [InlineData(-3600.0, 0)]
    public void Offline_earnings_are_the_income_times_the_time_away_held_to_the_cap(double awaySeconds, int expected)
    {
        // The time is capped first and the product cut to whole coins: 7199 × 12.5 = 89,987.5 pays
        // 89,987, and thirty days pay 7200 × 12.5 = 90,000.
        var offer = WelcomeBackRule.Decide(SETTINGS, firstLoginTaken: true, Away(awaySeconds), NOW, INCOME);
        Assert.Equal(expected == 0 ? WelcomeBackOffer.NONE : new WelcomeBackOffer(WelcomeBackKind.Offline, expected), offer);
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.01, false)]    // 0.01 × 60 s is no whole coin
    [InlineData(1.0 / 60.0, true)]
    public void An_amount_below_one_coin_is_not_offered(double income, bool offered)
        => Assert.Equal(offered, WelcomeBackRule.Decide(SETTINGS, true, Away(60), NOW, income).Kind == WelcomeBackKind.Offline);

    /// <summary>
    /// 1e12 × 3600 is far beyond an int, so the amount must be clamped and not wrap round.
    /// </summary>
    [Fact]
    public void A_huge_income_is_held_to_the_largest_amount_the_screen_takes()
        => Assert.Equal(int.MaxValue, WelcomeBackRule.Decide(SETTINGS, true, Away(3600), NOW, 1e12).Amount);

    /// <summary>
    /// The minimum date counts as no quit time, just like empty text.
    /// </summary>
    public static TheoryData<string, bool, WelcomeBackOffer> NoQuitTime => new()
    {
        { "", false, new WelcomeBackOffer(WelcomeBackKind.FirstLogin, 100) },
        { DateTime.MinValue.ToString(CultureInfo.CurrentCulture), false, new WelcomeBackOffer(WelcomeBackKind.FirstLogin, 100) },
        { DateTime.MinValue.ToString(CultureInfo.CurrentCulture), true, WelcomeBackOffer.NONE },
        { "not a time", false, WelcomeBackOffer.NONE },
        { "2026-99-99T10:00:00+02:00", false, WelcomeBackOffer.NONE },
    };

    [Theory]
    [MemberData(nameof(NoQuitTime))]
    public void Without_a_saved_quit_time_the_first_login_bonus_is_offered_once_and_an_unreadable_one_offers_nothing(string quit, bool taken, WelcomeBackOffer expected)
        => Assert.Equal(expected, WelcomeBackRule.Decide(SETTINGS, taken, quit, NOW, INCOME));

    [Fact]
    public void Quit_times_of_older_saves_are_read_as_the_devices_local_time()
    {
        // The platform's local date-time text of one hour ago, as saves before the ISO format hold it.
        var local = NOW.AddHours(-1).DateTime;
        // This text carries no offset, so the reader has to be given one.
        string old = local.ToString(CultureInfo.CurrentCulture);
        Assert.Equal(WelcomeBackRule.QuitTimeText.Read, WelcomeBackRule.ReadQuitTime(old, NOW.Offset, out var quit));
        Assert.Equal(NOW.AddHours(-1), quit);
        Assert.Equal(new WelcomeBackOffer(WelcomeBackKind.Offline, 45_000), WelcomeBackRule.Decide(SETTINGS, true, old, NOW, INCOME));
    }

    [Fact]
    public void A_quit_time_written_at_another_offset_is_the_same_instant()
    {
        // 09:00 at +02:00 is 02:00 at -05:00; both are one hour before NOW, which pays 3600 × 12.5
        // = 45,000.
        string elsewhere = WelcomeBackRule.FormatQuitTime(NOW.AddHours(-1).ToOffset(TimeSpan.FromHours(-5)));
        Assert.EndsWith("-05:00", elsewhere);
        Assert.Equal(45_000, WelcomeBackRule.Decide(SETTINGS, true, elsewhere, NOW, INCOME).Amount);
    }
}
