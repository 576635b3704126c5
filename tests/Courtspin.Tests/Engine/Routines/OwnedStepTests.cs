/*
 * Checks that asynchronous waits tied to an owner end with it: when the owner goes, the waiting
 * method is cancelled, runs its cleanup and does not resume. Tests start a step, end or pause its
 * owner, run frames, and compare the shared Log, in which entries may carry the number of frames
 * since the start. Other tests cover awaiting a cancelled step, waits owned by the host itself,
 * tween timing and allocation. A task runs up to its first pending await at once, so its first
 * entry is logged before the starting call returns.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Routines;

public class OwnedStepTests : OwnerTest
{
    public enum Wait { NextFrame, DelayMs, DelayMsUnscaled, Until, While, TweenDone }

    /// <summary>
    /// Must be set before Waiting starts, because At subtracts it when each entry is made.
    /// </summary>
    private int _startFrame;

    private string At(string what) => $"{what}@{Time.FrameCount - _startFrame}";

    private sealed class LogOnDispose(Action onDispose) : IDisposable
    {
        public void Dispose() => onDispose();
    }

    /// <summary>One wait of the given kind that would not end on its own for a long time, inside a using and a finally.</summary>
    private async GameTask Waiting(Owner owner, Wait wait)
    {
        // Declared outside the try, so it is disposed after the finally block; the expected logs
        // rely on \"finally\" coming before \"using\".
        using var scope = new LogOnDispose(() => Log.Add(At("using")));
        try
        {
            Log.Add(At("waiting"));
            // The condition notes it if it is ever asked about a destroyed owner: cancellation must come first.
            Func<bool> holds = () => { if (owner.IsDestroyed) Log.Add("condition asked after the owner went"); return false; };
            switch (wait)
            {
                case Wait.NextFrame: await Steps.NextFrame(owner); break;
                case Wait.DelayMs: await Steps.DelayMs(owner, 5000); break;
                case Wait.DelayMsUnscaled: await Steps.DelayMs(owner, 5000, unscaled: true); break;
                case Wait.Until: await Steps.Until(owner, holds); break;
                // The condition is negated so that While keeps waiting, since holds returns false.
                case Wait.While: await Steps.While(owner, () => !holds()); break;
                // A tween of the owner's own object: it dies with the owner, which must cancel, not resume.
                case Wait.TweenDone: await Steps.TweenDone(owner, owner.Transform.MoveXTo(5f, 10f)); break;
            }
            Log.Add(At("resumed"));
        }
        finally { Log.Add(At("finally")); }
    }

    public static TheoryData<Wait, OwnerEnd> WaitsAndEnds()
    {
        var data = new TheoryData<Wait, OwnerEnd>();
        // Crosses every wait with every way to end, so a new value in either enum is tested
        // without further changes.
        foreach (var wait in Enum.GetValues<Wait>())
            foreach (var end in Enum.GetValues<OwnerEnd>())
                data.Add(wait, end);
        return data;
    }

    [Theory]
    [MemberData(nameof(WaitsAndEnds))]
    public void A_step_whose_owner_goes_mid_wait_unwinds_that_frame_and_never_resumes(Wait wait, OwnerEnd end)
    {
        var owner = SpawnOwnerFor(end);
        GameTask task = default;
        // Started and ended in the same Update, so even a next-frame wait is still pending when the owner goes.
        owner.OnNextUpdate = () =>
        {
            _startFrame = Time.FrameCount;
            task = Waiting(owner, wait);
            // Disposing the host is left until the frame has finished. No new frame has begun by
            // then, so the cleanup is still logged at 0.
            if (end != OwnerEnd.HostDisposed) End(owner, end);
        };
        Frames(1);
        if (end == OwnerEnd.HostDisposed) End(owner, end);
        else Frames(700); // well past the 5 s delays and the 10 s tween

        // If the owner is destroyed, its own callbacks come before the step unwinds. For the other
        // ends they are not expected at all.
        string[] expected = DestroysTheOwner(end)
            ? ["waiting@0", "OnDisable", "OnDestroy", "finally@0", "using@0"]
            : ["waiting@0", "finally@0", "using@0"];
        Assert.Equal(expected, Log);
        Assert.True(task.IsCanceled);
        // Cancellation is a normal end and must not be logged as an error.
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    public enum Awaiter { WhileTheInnerWaits, AfterTheInnerEnded, CatchesAndGoesOn }

    [Theory]
    [InlineData(Awaiter.WhileTheInnerWaits, new[] { "inner waits", "inner finally", "outer finally" }, true)]
    [InlineData(Awaiter.AfterTheInnerEnded, new[] { "inner waits", "inner finally", "outer finally" }, true)]
    [InlineData(Awaiter.CatchesAndGoesOn, new[] { "inner waits", "inner finally", "outer caught", "outer goes on" }, false)]
    public void Awaiting_a_cancelled_step_passes_the_cancellation_on(Awaiter how, string[] expected, bool outerCanceled)
    {
        var doomed = SpawnOwner();
        // A separate owner, so that the outer step can still wait after the inner step's owner is
        // gone.
        var outerOwner = new SceneObject("Survivor").AddComponent<Owner>();
        outerOwner.Log = Log;
        Frames(1);

        async GameTask Inner()
        {
            try { Log.Add("inner waits"); await Steps.DelayMs(doomed, 5000); Log.Add("inner resumed"); }
            finally { Log.Add("inner finally"); }
        }
        async GameTask Outer(GameTask inner)
        {
            try
            {
                if (how == Awaiter.CatchesAndGoesOn)
                {
                    try { await inner; }
                    catch (OperationCanceledException) { Log.Add("outer caught"); }
                    // A real wait after the catch shows that the outer step is fully usable again
                    // and not merely finishing.
                    await Steps.NextFrame(outerOwner);
                    Log.Add("outer goes on");
                    return;
                }
                await inner;
                Log.Add("outer resumed");
            }
            finally { if (how != Awaiter.CatchesAndGoesOn) Log.Add("outer finally"); }
        }

        var inner = Inner();
        GameTask outer = default;
        // In the AfterTheInnerEnded case the outer step starts later, on a task that is already
        // cancelled, so both orders of awaiting are covered.
        if (how != Awaiter.AfterTheInnerEnded) outer = Outer(inner);
        SceneObject.Destroy(doomed.SceneObject);
        Frames(2);
        if (how == Awaiter.AfterTheInnerEnded) outer = Outer(inner);
        Frames(2);

        // The owner's callbacks are not the subject here; removing them leaves the order of the
        // two steps.
        Log.RemoveAll(e => e is "OnDisable" or "OnDestroy");
        Assert.Equal(expected, Log);
        Assert.True(outer.IsCompleted);
        Assert.Equal(outerCanceled, outer.IsCanceled);
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    [Fact]
    public void Awaiting_with_an_owner_that_is_already_gone_cancels_at_once()
    {
        var owner = SpawnOwner();
        SceneObject.DestroyImmediate(owner.SceneObject);
        // Removes what the destruction logged, so the list holds just the step's own entries.
        Log.Clear();
        _startFrame = Time.FrameCount;

        var task = Waiting(owner, Wait.DelayMs);
        task.Forget();

        // Checked before any frame runs: the cancellation must happen inside the call to Waiting.
        // The code up to the await still runs, hence the first entry.
        Assert.Equal(new[] { "waiting@0", "finally@0", "using@0" }, Log);
        Frames(3);
        Assert.Equal(3, Log.Count);
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    public enum Pause { Disabled, Deactivated }

    [Theory]
    [InlineData(Pause.Disabled)]
    [InlineData(Pause.Deactivated)]
    public void A_step_outlives_its_owner_being_disabled(Pause pause)
    {
        var owner = SpawnOwner();
        _startFrame = Time.FrameCount;
        Waiting(owner, Wait.NextFrame).Forget();
        if (pause == Pause.Disabled) owner.Enabled = false;
        else owner.SceneObject.SetActive(false);
        Frames(2);

        // Disabling logs OnDisable but does not cancel; the wait still ends one frame after it
        // began.
        Assert.Equal(new[] { "waiting@0", "OnDisable", "resumed@1", "finally@1", "using@1" }, Log);
    }

    [Fact]
    public void A_host_owned_step_outlives_every_object_and_scene_and_ends_with_the_host()
    {
        var owner = SpawnOwner();
        bool released = false;
        async GameTask HostWork()
        {
            // The host is passed as owner, so neither the destroyed object nor the scene change
            // below may end this wait.
            try { Log.Add("waiting"); await Steps.Until(Host, () => released); Log.Add("resumed"); }
            finally { Log.Add("finally"); }
        }
        async GameTask HostWorkForever()
        {
            try { await Steps.Until(Host, () => false); Log.Add("resumed forever?"); }
            finally { Log.Add("forever finally"); }
        }
        HostWork().Forget();
        HostWorkForever().Forget();
        SceneObject.Destroy(owner.SceneObject);
        Host.Scenes.LoadSceneAsync("Test", LoadSceneMode.Single);
        Frames(3);
        // The condition reads this captured variable, so the wait ends in the next frame.
        released = true;
        Frames(1);
        Assert.Equal(new[] { "waiting", "OnDisable", "OnDestroy", "resumed", "finally" }, Log);

        // The second step is still waiting, and disposing its owner, the host, must run its
        // finally block before returning.
        Host.Dispose();
        Assert.Equal("forever finally", Log[^1]);
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    [Fact]
    public void An_owned_tween_wait_resumes_in_the_same_frame_as_a_plain_one()
    {
        var owner = SpawnOwner();
        var tween = owner.Transform.MoveXTo(3f, 0.5f);
        async GameTask Owned() { await Steps.TweenDone(owner, tween); Log.Add($"owned@{Time.FrameCount}"); }
        async GameTask Plain() { await tween; Log.Add($"plain@{Time.FrameCount}"); }
        Owned().Forget();
        Plain().Forget();
        Frames(40);

        Assert.Equal(2, Log.Count);
        // The replacement makes the entries equal if both carry the same frame number. It also
        // requires the plain wait to log first, although the owned one was started first.
        Assert.Equal(Log[0].Replace("plain", "owned"), Log[1]);
    }

    public static TheoryData<Wait> Waits => new(Enum.GetValues<Wait>());

    [Theory]
    [MemberData(nameof(Waits))]
    public void Owned_waits_in_steady_play_allocate_nothing(Wait wait)
    {
        var owner = SpawnOwner();
        int startedAt = 0;
        // Both delegates are created once, outside the measured loop, because creating them per
        // pulse would itself allocate. They read the current startedAt through the capture.
        Func<bool> after = () => Time.FrameCount > startedAt;
        Func<bool> notAfter = () => Time.FrameCount <= startedAt;

        async GameTask Pulse()
        {
            switch (wait)
            {
                case Wait.NextFrame: await Steps.NextFrame(owner); break;
                case Wait.DelayMs: await Steps.DelayMs(owner, 10); break;
                case Wait.DelayMsUnscaled: await Steps.DelayMs(owner, 10, unscaled: true); break;
                case Wait.Until: await Steps.Until(owner, after); break;
                case Wait.While: await Steps.While(owner, notAfter); break;
                case Wait.TweenDone: await Steps.TweenDone(owner, owner.Transform.MoveXTo(Time.FrameCount, 0.01f)); break;
            }
        }
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                startedAt = Time.FrameCount;
                Pulse().Forget();
                // One frame per pulse is enough for each kind of wait, as the delays and the tween
                // last just 10 ms.
                Frames(1);
            }
        }

        // A first round lets one-time allocations happen before measuring.
        Run(200);
        // A wait still pending here would mean that pulses pile up, and the measurement would no
        // longer describe a steady state.
        Assert.Equal(0, Host.StepScheduler.PendingCount);
        // Counts this thread alone, so tests running in parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
