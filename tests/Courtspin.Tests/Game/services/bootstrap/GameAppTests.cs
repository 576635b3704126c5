/*
 * Checks that a game host owns both its services and its scene objects. One test boots, disposes
 * and boots again in the same process, and uses a table of static references to see which host the
 * objects behind them belong to. The other keeps two hosts alive and switches the current one, so
 * that static calls must reach the services of the host made current last.
 */
using Courtspin.Analytics;
using Courtspin.Engine;
using Courtspin.Tests.Game.ServerTime;
using UITemplate.Parts.Scripts.Title;
using Vorlane.Vorkit.Utils;
using Xunit;
using Zelkit.Log;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Services;

/// <summary>Hosts built by the game: each has its own services, and its objects go with it.</summary>
public sealed class GameAppTests : AppLaunchFixture
{
    // Every class-level reference to a scene object the game's parts reach each other through.
    private static readonly (string Name, Func<Component?> Read)[] INSTANCES =
    {
        ("GameSceneManager", () => GameSceneManager.Inst),
        ("Player", () => Player.Inst),
        ("UITitle", () => UITitle.Inst),
        ("EffectManager", () => EffectManager.Inst),
        ("MultiTouchController", () => MultiTouchController.Inst),
        ("LogBase", () => LogBase.Inst),
        ("ZelCommon", () => ZelCommon.Inst),
        ("SoundManager", () => SoundManager.Inst),
        ("AudioManager", () => AudioManager.Inst),
        ("TimeManager", () => TimeManager.Inst),
        ("AdsManager", () => AdsManager.Inst),
        ("AnalyticsManager", () => AnalyticsManager.Inst),
    };

    /// <summary>
    /// Lists the names whose reference is set and whose object passes the test. They keep the order
    /// of INSTANCES, so a caller can compare the result with the table's own names. The pattern
    /// looks at the reference itself, not at an overloaded equality operator.
    /// </summary>
    private static List<string> Refer(Func<Component, bool> to)
    {
        var names = new List<string>();
        foreach (var (name, read) in INSTANCES)
            if (read() is { } c && to(c)) names.Add(name);
        return names;
    }

    [Fact]
    public void A_disposed_host_takes_its_objects_with_it_and_the_next_host_sees_only_its_own()
    {
        BootMain();
        // The next boot puts another host in Host, so the first is kept here for the comparisons
        // after it.
        var first = Host;
        Assert.Equal(INSTANCES.Select(i => i.Name), Refer(c => c.BelongsTo(first)));

        first.Dispose();
        // The test accepts any object, so a single reference that is still set fails here,
        // whichever host it belongs to.
        Assert.Empty(Refer(_ => true));

        // The same process, without any reset in between: a second run of the app.
        BootMain();
        Assert.NotSame(first, Host);
        Assert.Empty(Refer(c => c.BelongsTo(first)));
        Assert.Equal(INSTANCES.Select(i => i.Name), Refer(c => c.BelongsTo(Host)));
    }

    [Fact]
    public void Two_hosts_alive_at_once_each_use_their_own_services()
    {
        var clockA = new FakeDeviceClock(new DateTime(2026, 1, 1, 8, 0, 0));
        var clockB = new FakeDeviceClock(new DateTime(2030, 6, 6, 20, 0, 0));
        var motorA = new RecordingVibrator();
        var motorB = new RecordingVibrator();
        var a = CreateHost(new GameOptions { InMemoryStore = true, DeviceClock = clockA, Vibrator = motorA });
        var b = CreateHost(new GameOptions { InMemoryStore = true, DeviceClock = clockB, Vibrator = motorB });

        a.MakeCurrent();
        // The calls differ in number and length, once 20 ms for a and twice 30 ms for b (60 in
        // total), so a call that reached the wrong motor would change both pairs below.
        Vibrator.Vibrate(20, 1519);
        AnalyticsManager.SendLogEvent("on_a", null);
        var nowA = DeviceClock.Current.Now;
        b.MakeCurrent();
        Vibrator.Vibrate(30, 1519);
        Vibrator.Vibrate(30, 1519);
        var nowB = DeviceClock.Current.Now;

        Assert.Equal((1, 20L), (motorA.Count, motorA.TotalMilliseconds));
        Assert.Equal((2, 60L), (motorB.Count, motorB.TotalMilliseconds));
        Assert.Equal((clockA.Now, clockB.Now), (nowA, nowB));
        Assert.Equal(new[] { "on_a" }, ((MemoryAnalyticsSdk)a.Services.Get<IAnalyticsSdk>()).Names());
        // The event was sent while a was current, so it must not show in b, even though b already
        // existed then.
        Assert.Empty(((MemoryAnalyticsSdk)b.Services.Get<IAnalyticsSdk>()).Names());
        Assert.NotSame(a.Services.Get<IReviewManager>(), b.Services.Get<IReviewManager>());
    }
}
