/*
 * Plays the headless game with rewarded videos on and off, then compares the boosts in the JSON
 * result with the analytics events written to disk. Run does the shared work: a new process state,
 * a temporary data folder, one simulation, and the event names read back from that folder.
 */
using System.Text.Json;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>The headless player with and without rewarded videos, as <c>simulate --watch-ads</c> runs it.</summary>
public class WatchAdsSimulationTests : GameTest
{
    /// <summary>
    /// Returns the parsed result and the event names in the order the lines were written. Each call
    /// has its own folder, so two calls with equal arguments start from the same empty save.
    /// </summary>
    private static (JsonElement json, List<string> events) Run(bool watchAds, float seconds)
    {
        var dir = Directory.CreateTempSubdirectory("courtspin-watch");
        try
        {
            FreshProcess();
            var json = Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = seconds, Seed = 1, DataDir = dir.FullName, WatchAds = watchAds }).ToJson();
            var lines = new StringWriter();
            Courtspin.Analytics.LocalAnalyticsSdk.WriteEventLines(dir.FullName, lines, _ => { });
            var names = new List<string>();
            // Each line is one JSON object; empty pieces from the split are dropped because they
            // would not parse.
            foreach (var line in lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                names.Add(JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!);
            // Clone makes the element independent of its JsonDocument, so it can be returned on
            // its own.
            return (JsonDocument.Parse(json).RootElement.Clone(), names);
        }
        finally
        {
            FreshProcess();
            dir.Delete(recursive: true);
        }
    }

    private static int Boosts(JsonElement json, string kind) => json.GetProperty("boosts").GetProperty(kind).GetInt32();

    /// <summary>
    /// Over 600 seconds each of the four boosts has to be granted at least once, and both sources
    /// must show in the events: names ending in _tab for the bar and in _popup for the pop-ups.
    /// </summary>
    [Fact]
    public void Watching_every_video_for_ten_minutes_takes_every_boost_from_the_bar_and_the_pop_ups()
    {
        var (json, events) = Run(watchAds: true, 600);
        foreach (var kind in new[] { "speed", "specialMoney", "income", "addMoney" }) Assert.True(Boosts(json, kind) > 0, kind + " was never granted");
        Assert.InRange(json.GetProperty("popUps").GetInt32(), 3, 5);
        Assert.Contains("Day0_0090_St001_SPEEDUP_tab", events);
        Assert.Contains("Day0_0100_St001_SPMONEY_tab", events);
        Assert.Contains("Day0_0110_St001_2xINCOME_tab", events);
        Assert.Contains(events, e => e.EndsWith("_popup", StringComparison.Ordinal));
        // The keys scripts already read are all still there, and the run repeats for its seed.
        foreach (var key in new[] { "frames", "ballsThrown", "ballsScored", "coins", "shootersByLevel", "levels" }) Assert.True(json.TryGetProperty(key, out _), key);
        // Compares the full JSON text of a second run, so any difference in counts or order fails.
        Assert.Equal(json.ToString(), Run(watchAds: true, 600).json.ToString());
    }

    [Fact]
    public void Without_videos_the_pop_ups_are_skipped_and_the_bar_is_left_alone()
    {
        var (json, events) = Run(watchAds: false, 400);
        foreach (var kind in new[] { "speed", "specialMoney", "income", "addMoney" }) Assert.Equal(0, Boosts(json, kind));
        // Pop-ups are still counted when they are skipped: three within 400 seconds, with no boost
        // granted.
        Assert.Equal(3, json.GetProperty("popUps").GetInt32());
        // && binds tighter than ||, so a _popup name is refused outright, while a _tab name is
        // refused if it also holds "_St0".
        Assert.DoesNotContain(events, e => e.EndsWith("_popup", StringComparison.Ordinal) || e.EndsWith("_tab", StringComparison.Ordinal) && e.Contains("_St0", StringComparison.Ordinal));
    }
}
