/*
 * Plays a simulated 120-second session into a temporary data folder, then reads the analytics
 * database back and checks that the expected names come in the given order. Seed and strategy are
 * fixed, and the folder is deleted whether or not the checks pass.
 */
using Courtspin.Analytics;
using Xunit;

namespace Courtspin.Tests.Game.Analytics;

/// <summary>The names a player's first session must produce, in order, from a real headless session.</summary>
public class FirstSessionEventsTests : Courtspin.Tests.Game.GameTest
{
    [Fact]
    public void A_first_session_with_taps_and_purchases_sends_its_events_in_order()
    {
        var dir = Path.Combine(Path.GetTempPath(), "courtspin-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 120, Seed = 2, DataDir = dir, Strategy = "greedy" });
            // The list below includes an add-money upgrade event, so a run that bought nothing is
            // reported here first.
            Assert.True(result.Purchases > 0);
            var names = LocalAnalyticsSdk.ReadEvents(Path.Combine(dir, "analytics.db")).Select(e => e.Name).ToList();

            string[] expectedInOrder =
            {
                "Day0_0020_GameLoading_0", "Day0_0020_GameLoading_25", "Day0_0020_GameLoading_50",
                "Day0_0020_GameLoading_75", "Day0_0010_Spla", "Day0_0030_HomeDisplay", "Day0_0020_GameLoading_100",
                // The first tap starts the tap boost (its count goes out) before the first-play events.
                "Day0_0130_St001_Tap_count_001", "ALL_0130_St001_Tap_count_001", "Day0_0040_1stPlay", "ALL_0600_1stPlay",
                "ALL_0702_ADDMONEY_02", "0531_PlayTime_60", "0532_PlayTime_90",
            };
            int at = -1;
            foreach (var name in expectedInOrder)
            {
                // Each search starts after the previous match, so other events may lie between but
                // none may be out of order. A missing name gives -1, which is never above at, not
                // even at its starting value of -1.
                int next = names.FindIndex(at + 1, n => n == name || n.EndsWith(name, StringComparison.Ordinal));
                Assert.True(next > at, $"'{name}' missing or out of order in: {string.Join(", ", names)}");
                at = next;
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
