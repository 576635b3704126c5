/*
 * Checks what the scene manager reports and saves as time passes, and how it begins play and obeys
 * the vibration setting. The threshold tests boot a stage, collect SessionTimeReached in a list
 * and step frames until the manager's own elapsed time nears a target. The other tests call the
 * host or the manager directly and compare stored text, phase or counters.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>
/// Session-time thresholds (30, 60, 90, 300, 600, 900 s) as the session manager reports them:
///
///   t:   0 ....... 30 ....... 60 ..... 90 .......... 300 ......... 600 ... 900
///   sent:          (none)     60       90            300           600     900
/// </summary>
public class SessionTimeTests : GameTest
{
    private readonly List<int> _sent = new();

    /// <summary>
    /// The stage is set inside the boot callback, while the handler is added after it, because it
    /// needs the manager of the booted scene.
    /// </summary>
    private void BootAndListen(int stageId = 1)
    {
        Boot(() => User.Data.StageID = stageId);
        GameSceneManager.Inst.SessionTimeReached += _sent.Add;
    }

    /// <summary>
    /// Runs a frame only if it would still end at or before the target, so a target of 59.9 cannot
    /// reach the threshold at 60. The small margin absorbs float rounding.
    /// </summary>
    private void RunUntilElapsed(float seconds)
    {
        while (GameSceneManager.Inst.ElapsedTime + DT <= seconds + 1e-4f) Host.Frame(DT);
    }

    [Fact]
    public void Nothing_at_thirty_seconds_then_one_event_per_threshold()
    {
        BootAndListen();
        RunUntilElapsed(59.9f);
        Assert.Empty(_sent);
        RunUntilElapsed(60.05f);
        Assert.Equal(new[] { 60 }, _sent);
        RunUntilElapsed(905f);
        Assert.Equal(new[] { 60, 90, 300, 600, 900 }, _sent);
    }

    [Fact]
    public void A_long_stall_consumes_every_threshold_it_passes_and_reports_the_last()
    {
        BootAndListen();
        RunUntilElapsed(50f);
        Host.Frame(400f);                   // one frame of 400 s
        // The stall takes the time from about 50 s to about 450 s, past 60, 90 and 300. Only 300
        // is reported, and 60 and 90 must not follow later.
        Assert.Equal(new[] { 300 }, _sent);
        RunUntilElapsed(601f);
        Assert.Equal(new[] { 300, 600 }, _sent);
    }

    [Fact]
    public void Later_stages_send_no_session_time()
    {
        BootAndListen(stageId: 2);
        RunUntilElapsed(100f);
        Assert.Empty(_sent);
    }
}

public class PauseAndBeginTests : GameTest
{
    /// <summary>
    /// Now stays put until a test sets it. It has no kind, so UtcNow converts it as the machine's
    /// local time.
    /// </summary>
    private sealed class FakeClock : Zelkit.Utils.IDeviceClock
    {
        public DateTime Now { get; set; } = new(2026, 12, 23, 9, 0, 0);
        public DateTime UtcNow => Now.ToUniversalTime();
        public DateTime Today => Now.Date;
    }

    [Fact]
    public void Pausing_saves_the_quit_time_each_time_and_resuming_does_not()
    {
        var store = new MemoryKeyValueStore();
        var clock = new FakeClock();
        Boot(store: store, clock: clock);
        Assert.True(Host.RunUntil(() => ZelCommon.Inst is { Initialized: true }, 120));
        string Stored() => store.GetString("User+Data_LastQuitDateTime");
        // The quit time is the time manager's now (device time here: no time server), ISO 8601 with the device's offset.
        string Now() => WelcomeBackRule.FormatQuitTime(GameSceneManager.Inst.Now());

        Host.Pause(true);
        string firstPause = Stored();
        Assert.Equal(Now(), firstPause);
        Assert.Equal(WelcomeBackRule.QuitTimeText.Read, WelcomeBackRule.ReadQuitTime(firstPause, TimeSpan.Zero, out var first));
        Host.Pause(false);
        Seconds(300);
        Assert.Equal(firstPause, Stored());
        Host.Pause(true);
        Assert.Equal(Now(), Stored());
        WelcomeBackRule.ReadQuitTime(Stored(), TimeSpan.Zero, out var second);
        // The fake clock never moves, so the 300 s between the two saved times come from the
        // frames run, with a second allowed either way.
        Assert.InRange((second - first).TotalSeconds, 299, 301);
        Assert.Equal(Stored(), User.Data.LastQuitDateTime);
    }

    [Fact]
    public void The_game_begin_callback_starts_play_with_exactly_one_tap_boost()
    {
        Boot();
        Assert.Equal(GameParams.Phase.START, GameParams.State.Inst.Phase);
        GameSceneManager.Inst.OnGameBegin();
        Assert.Equal(GameParams.Phase.PLAY, GameParams.State.Inst.Phase);
        Assert.True(Stage.IsInBoost);
        Assert.Equal(1, Stage.BoostCount);
    }

    [Fact]
    public void Vibration_follows_the_saved_setting()
    {
        Boot();
        // The counter is static, so the test measures the change from here and does not expect
        // zero.
        int before = GameSceneManager.VibrationCount;
        User.Data.IsVibrationActive = false;
        GameSceneManager.Vibrate(20, 1519);
        Assert.Equal(before, GameSceneManager.VibrationCount);
        User.Data.IsVibrationActive = true;
        GameSceneManager.Vibrate(20, 1519);
        Assert.Equal(before + 1, GameSceneManager.VibrationCount);
    }
}
