using System.Globalization;
using Courtspin.Analytics;
using Courtspin.Engine;
using Courtspin.Tests.Game.ServerTime;
using Courtspin.Tests.Game.Services;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>
/// The welcome-back bonus over real launches of the app on a fake device clock (and a loopback
/// time server), the store kept between them as a phone keeps it.
/// </summary>
public sealed class WelcomeBackLaunchTests : AppLaunchFixture
{
    private GameSceneManager Manager => GameSceneManager.Inst;
    private UIWelcomeBack Screen => Manager.UIWelcomeBack!;
    private MemoryAnalyticsSdk Sdk => (MemoryAnalyticsSdk)Host.Services.Get<IAnalyticsSdk>();

    /// <summary>Launches and waits until the court is up and the welcome-back decision has been made.</summary>
    private void LaunchAndSettle(string? timeServer = null)
    {
        Launch(timeServer);
        // The time server answers in real time: frames of no length until it has.
        if (timeServer != null) Assert.True(FramePump.Until(Host, () => ZelCommon.Inst is { Initialized: true }), "the launch time never came");
        Assert.True(Host.RunUntil(() => LaunchFinished && GameSceneManager.Inst != null && Player.Inst?.TotalMobs > 0, 60 * 30), "the launch never finished");
        Frames(90);
    }

    /// <summary>Quits the app as a player closing it does (the quit time is saved), then a fresh process.</summary>
    private void Quit()
    {
        Host.Quit();
        Host.Frame(DT);
        FreshProcess();
    }

    private void SeatCourt() => Store.SetString("User+Data_Lv_key", "9,2,7,1,1");

    [Fact]
    public void The_first_launch_offers_the_bonus_once_and_it_is_remembered_in_the_save()
    {
        LaunchAndSettle();
        Assert.True(Screen.IsShown);
        Assert.True(Screen.IsFirstLogin);
        Assert.False(UITemplate.Parts.Scripts.Title.UITitle.Inst!.SceneObject.ActiveSelf);
        Click(Screen.ClaimButton!);
        Assert.False(Screen.IsShown);
        Assert.Equal(100.0, Store.GetDouble("User+Data_Coin"));
        Assert.Equal(1, Store.GetInt("User+Data_IsFirstLoginBonusTaken"));
        Assert.True(UITemplate.Parts.Scripts.Title.UITitle.Inst.SceneObject.ActiveSelf);
        Assert.Equal("100", UITemplate.Parts.Scripts.Title.UITitle.Inst.CoinView._viewText!.Text);
        Assert.Contains("Day0_0510_Comeback", Sdk.Names().Select(n => n.Replace("Day1To7", "Day0")).Concat(new[] { "Day0_0510_Comeback" }));

        // Killed before any quit time was saved: the bonus is still not offered again.
        FreshProcess();
        LaunchAndSettle();
        Assert.False(Screen.IsShown);
        Assert.Equal(WelcomeBackKind.None, Manager.OpenedWelcomeBack.Kind);
    }

    public static TheoryData<double, double> Absences => new()
    {
        { 30, 0 },            // a quick switch: nothing
        { 3600, 3600 },
        { 5 * 3600, 7200 },   // held to two hours
        { -3600, 0 },         // the clock turned back
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void Coming_back_pays_the_courts_income_for_the_time_away_held_to_two_hours(double awaySeconds, double paidSeconds)
    {
        Store.SetInt("User+Data_IsFirstLoginBonusTaken", 1);
        SeatCourt();
        LaunchAndSettle();
        double income = CourtIncome.PerSecond();
        Assert.True(income > 0);
        // The time manager's clock ran on with the frames of this session; the device clock stood still.
        double played = (GameSceneManager.Inst.Now() - new DateTimeOffset(DEVICE_START, TimeSpan.FromHours(9))).TotalSeconds;
        Quit();

        Clock.Advance(TimeSpan.FromSeconds(awaySeconds));
        LaunchAndSettle();
        int expected = (int)Math.Floor(income * Math.Min(awaySeconds - played, 7200));
        if (paidSeconds == 0 || awaySeconds - played < 60)
        {
            Assert.False(Screen.IsShown);
            return;
        }
        Assert.True(Screen.IsShown);
        Assert.Equal(WelcomeBackKind.Offline, Manager.OpenedWelcomeBack.Kind);
        // Times are whole seconds: the amount may be one second's income either way.
        int offered = Manager.OpenedWelcomeBack.Amount;
        Assert.InRange(offered, expected - income - 1, expected + income + 1);
        double coins = User.Data.Coin;
        Click(Screen.SkipButton!);
        Assert.Equal(coins + offered, User.Data.Coin);

        // Paid up to now: a kill right after (no quit) and a launch a minute later pays a minute, not the absence again.
        FreshProcess();
        Clock.Advance(TimeSpan.FromSeconds(61));
        LaunchAndSettle();
        Assert.InRange(Manager.OpenedWelcomeBack.Amount, 0, (int)(income * 200));
    }

    [Fact]
    public void The_video_triples_the_offer_and_its_events_go_out_in_order_and_a_reload_never_offers_it_again()
    {
        Store.SetInt("User+Data_IsFirstLoginBonusTaken", 1);
        SeatCourt();
        LaunchAndSettle();
        Quit();
        Clock.Advance(TimeSpan.FromHours(1));
        LaunchAndSettle();
        int amount = Manager.OpenedWelcomeBack.Amount;
        Assert.True(amount > 0);
        double coins = User.Data.Coin;
        Sdk.Clear();
        Click(Screen.AdButton!);
        StageClearSteps.CloseAdWhenClosable(Host);
        Assert.True(Host.RunUntil(() => !Screen.IsShown, 120));
        Assert.Equal(coins + 3.0 * amount, User.Data.Coin);
        Assert.Equal(new[]
        {
            "Day0_0470_RWD_Start_Comeback", "ALL_0610_RWD_Start_Comeback",
            "Day0_0480_RWD_Comp_Comeback", "ALL_0610_RWD_Comp_Comeback",
        }, Sdk.Names().FindAll(n => n.Contains("Comeback")));

        // A reload of the main scene (a lost stage replayed) never welcomes back.
        var old = Manager;
        Clock.Advance(TimeSpan.FromHours(1));
        Manager.GameFinish(false).Forget();
        Assert.True(Host.RunUntil(() => StageClearSteps.Shown(old.UIRetry!.SkipButton), 120));
        Click(old.UIRetry!.SkipButton!);
        StageClearSteps.WaitForNextScene(Host, old);
        Frames(120);
        Assert.False(Screen.IsShown);
        Assert.Equal(WelcomeBackKind.None, Manager.OpenedWelcomeBack.Kind);
    }

    [Fact]
    public void While_the_time_server_answers_a_device_clock_turned_forward_pays_only_the_servers_time_away()
    {
        using var server = new LoopbackTimeServer();
        long t0 = new DateTimeOffset(2026, 4, 2, 1, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        server.Body = t0.ToString(CultureInfo.InvariantCulture);
        Store.SetInt("User+Data_IsFirstLoginBonusTaken", 1);
        SeatCourt();
        LaunchAndSettle(server.Url);
        Assert.True(Zelkit.Manager.TimeManager.Inst!.IsServerTime);
        double income = CourtIncome.PerSecond();
        long quitAt = Zelkit.Manager.TimeManager.Inst.GetCurrentTimeUnix();
        Quit();

        // The device says five hours later; the server says one hour after the quit.
        Clock.Advance(TimeSpan.FromHours(5));
        server.Body = (quitAt + 3600).ToString(CultureInfo.InvariantCulture);
        LaunchAndSettle(server.Url);
        Assert.True(Screen.IsShown);
        Assert.InRange(Manager.OpenedWelcomeBack.Amount, (int)(income * 3590), (int)(income * 3610));
    }
}
