/*
 * Checks on which frame awaited steps and routines resume, and what becomes of their failures. The
 * tests start a task or routine, advance the host with Frames, and compare logged frame numbers or
 * the host's error log. GameTask methods wait through Steps, while routines are iterators run by a
 * component and stop when it is destroyed. The second class covers a wait that begins inside
 * Update, where the current frame is still in progress.
 */
using System.Collections;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Core;

public class StepsAndRoutinesTests : HostTest
{
    private sealed class Host_ : Component { }

    private readonly List<string> _log = new();

    private async GameTask WaitSequence()
    {
        _log.Add($"start@{Time.FrameCount}");
        await Steps.NextFrame(Host);
        _log.Add($"next@{Time.FrameCount}");
        await Steps.DelayMs(Host, 100);
        _log.Add($"delay@{Time.FrameCount}");
        // Read when the delay ends at frame 8, so the condition first holds at frame 11.
        int until = Time.FrameCount + 3;
        await Steps.Until(Host, () => Time.FrameCount >= until);
        _log.Add($"until@{Time.FrameCount}");
    }

    [Fact]
    public void Awaited_steps_resume_on_the_frames_they_name()
    {
        Frames(1); // frame 1
        WaitSequence().Forget();
        Frames(20);
        // 100 ms at 60 fps is six frames after the frame that asked.
        Assert.Equal(new[] { "start@1", "next@2", "delay@8", "until@11" }, _log);
    }

    [Fact]
    public void Delays_are_in_scaled_game_time()
    {
        Host.Clock.TimeScale = 0f;
        bool done = false;
        async GameTask Wait() { await Steps.DelayMs(Host, 50); done = true; }
        Wait().Forget();
        Frames(30);
        Assert.False(done);
        Host.Clock.TimeScale = 1f;
        // At 60 fps, 50 ms is three frames of game time, so four are enough once time moves again.
        // The thirty frames at scale zero count for nothing.
        Frames(4);
        Assert.True(done);
    }

    [Fact]
    public void A_failing_forgotten_task_is_logged_not_swallowed()
    {
        // The throw comes after a frame wait, when the caller of Forget has long returned, so the
        // host's log is where the failure can show up.
        async GameTask Fail() { await Steps.NextFrame(Host); throw new InvalidOperationException("lost?"); }
        Fail().Forget();
        Frames(2);
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Error && e.Message.Contains("lost?"));
    }

    [Fact]
    public void An_awaiting_task_receives_the_inner_failure()
    {
        async GameTask Inner() { await Steps.NextFrame(Host); throw new InvalidOperationException("inner"); }
        string? caught = null;
        async GameTask Outer() { try { await Inner(); } catch (InvalidOperationException e) { caught = e.Message; } }
        Outer().Forget();
        Frames(3);
        Assert.Equal("inner", caught);
        // A failure that an awaiting task catches counts as handled and must not reach the log as
        // well.
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    [Fact]
    public void Steady_next_frame_waits_allocate_nothing()
    {
        async GameTask Pulse() { await Steps.NextFrame(Host); }
        var o = new SceneObject("O");
        // Warm-up: first-time costs such as compilation and caches fall in this loop and stay out
        // of the measured one. A wait resumes within the Frames call that follows it, so the
        // pulses don't pile up.
        for (int i = 0; i < 200; i++) { Pulse().Forget(); Frames(1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { Pulse().Forget(); Frames(1); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.NotNull(o);
    }

    private IEnumerator Routine(List<string> log)
    {
        log.Add($"a@{Time.FrameCount}");
        yield return null;
        log.Add($"b@{Time.FrameCount}");
        yield return new WaitForSeconds(0.5f);
        log.Add($"c@{Time.FrameCount}");
        yield return Nested(log);
        log.Add($"e@{Time.FrameCount}");
    }

    private IEnumerator Nested(List<string> log)
    {
        yield return WaitForEndOfFrame.Instance;
        log.Add($"d@{Time.FrameCount}");
    }

    [Fact]
    public void Routines_wait_for_frames_seconds_and_nested_routines()
    {
        var owner = new SceneObject("Owner").AddComponent<Host_>();
        Frames(1);
        var log = new List<string>();
        owner.StartRoutine(Routine(log));
        Frames(40);
        // StartRoutine runs the first step at once, hence a@1. Half a second at 60 fps is 30
        // frames, which takes b@2 to c@32. The nested routine starts, waits for the end of the
        // frame and hands back to its parent without costing another frame.
        Assert.Equal(new[] { "a@1", "b@2", "c@32", "d@32", "e@32" }, log);
    }

    [Fact]
    public void Routines_end_with_their_component()
    {
        var owner = new SceneObject("Owner").AddComponent<Host_>();
        var log = new List<string>();
        IEnumerator Forever() { while (true) { log.Add("tick"); yield return null; } }
        owner.StartRoutine(Forever());
        Frames(3);
        SceneObject.Destroy(owner.SceneObject);
        Frames(3);
        // Destroy is deferred, so a tick may still come after it; the count is taken once the
        // object has gone.
        int ticks = log.Count;
        Frames(3);
        Assert.Equal(ticks, log.Count);
    }
}

public class NextFrameFromUpdateTests : HostTest
{
    private sealed class Asker : Component
    {
        public readonly List<int> Resumed = new();
        public int AskedAt = -1;
        protected internal override void Update()
        {
            // The initial -1 marks that no wait has been asked for, so a single wait is started
            // however many frames run.
            if (AskedAt >= 0) return;
            AskedAt = Time.FrameCount;
            Wait().Forget();
        }
        private async GameTask Wait() { await Steps.NextFrame(this); Resumed.Add(Time.FrameCount); }
    }

    [Fact]
    public void A_next_frame_wait_started_in_update_resumes_on_the_following_frame()
    {
        var asker = new SceneObject("A").AddComponent<Asker>();
        Frames(3);
        // A wait asked for in frame 1 must give exactly one entry, 2. Resuming later in the asking
        // frame would give 1.
        Assert.Equal(new[] { asker.AskedAt + 1 }, asker.Resumed);
    }
}
