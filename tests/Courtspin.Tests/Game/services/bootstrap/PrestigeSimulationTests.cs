/*
 * Runs the headless simulation over long spans and checks stage progress and the welcome-back
 * offer in both the result object and its JSON. The first test is one six-hour run in memory. The
 * second makes two runs that share a data folder and a loopback time server, with the server's
 * clock moved an hour between them.
 */
using System.Globalization;
using Courtspin.Tests.Game.ServerTime;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>simulate's prestige player and the welcome-back offer between two runs.</summary>
public class PrestigeSimulationTests : GameTest
{
    [Fact]
    public void Six_hours_of_prestige_play_clear_a_stage_and_each_clear_starts_the_next_stage()
    {
        var result = Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 6 * 3600, Seed = 4, InMemoryStore = true, Strategy = "prestige", WatchAds = true });
        Assert.True(result.StagesCleared >= 1, result.ToJson());
        // Play starts on stage 1 and each clear adds one, so two clears must end on stage 3.
        Assert.Equal(1 + result.StagesCleared, result.Stage);
        Assert.Contains("\"stage\":" + result.Stage.ToString(CultureInfo.InvariantCulture), result.ToJson());
        Assert.Contains("\"welcomeBack\":{\"kind\":\"firstLogin\",\"amount\":100,\"boosted\":false}", result.ToJson());
    }

    [Fact]
    public void Two_runs_an_hour_apart_on_the_time_server_offer_an_hours_income()
    {
        using var server = new LoopbackTimeServer();
        long t0 = 1_780_000_000;
        server.Body = t0.ToString(CultureInfo.InvariantCulture);
        var dir = Directory.CreateTempSubdirectory("courtspin-away-");
        try
        {
            var first = Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 240, DataDir = dir.FullName, Strategy = "greedy", TimeServer = server.Url });
            // Drops the state held in the process, so the second run knows the first only through
            // the data folder.
            FreshProcess();
            server.Body = (t0 + 3600).ToString(CultureInfo.InvariantCulture);
            var second = Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 30, DataDir = dir.FullName, Strategy = "none", TimeServer = server.Url, WatchAds = true });

            Assert.Equal(WelcomeBackKind.Offline, second.WelcomeBack.Kind);
            Assert.True(second.WelcomeBackBoosted);
            // The first run played four minutes of the hour; the rest was time away.
            double hour = first.IncomePerSecond * 3600;
            Assert.InRange(second.WelcomeBack.Amount, hour * 0.9, hour * 1.0);
            // Time away is 3600 - 240 = 3360 seconds, about 0.93 of the hour, which also fits the
            // wider range above. The amount stays the plain income although the offer was boosted.
            Assert.InRange(second.WelcomeBack.Amount, first.IncomePerSecond * (3600 - 240) * 0.99, first.IncomePerSecond * (3600 - 240) * 1.01);
            Assert.Contains("\"welcomeBack\":{\"kind\":\"offline\",\"amount\":" + second.WelcomeBack.Amount.ToString(CultureInfo.InvariantCulture) + ",\"boosted\":true}", second.ToJson());
        }
        finally
        {
            FreshProcess();
            // A folder that cannot be deleted is left behind and does not fail the test.
            try { dir.Delete(true); } catch (IOException) { }
        }
    }
}
