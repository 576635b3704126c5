/*
 * Checks that a routine which ends early has the cleanup code of its whole iterator stack run, in
 * a fixed order relative to its owner's hooks. Outer yields Inner to make a stack of two, and both
 * write to the Log list that the owner's OnDisable and OnDestroy also use, so one comparison
 * covers what ran and when. The first theory takes an end and its expected log from Ends, brings
 * that end about, runs more frames where it can and compares. The other tests cover a finally
 * block that throws while the owner is being disabled, and a yielded value that isn't a wait.
 */
using System.Collections;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Routines;

public class RoutineEndTests : OwnerTest
{
    /// <summary>How a routine stops being run: its owner goes away, or it is stopped, from outside or from inside.</summary>
    public enum RoutineEnd
    {
        Stopped,
        AllStopped,
        OwnerDisabled,
        ObjectDeactivated,
        StopsItself,
        DisablesItsOwner,
        OwnerDestroyed,
        OwnerDestroyedImmediately,
        ParentDestroyed,
        SceneUnloaded,
        SceneReplaced,
        PersistentDestroyed,
        HostDisposed,
    }

    private static readonly string[] Begun = { "outer", "inner" };
    /// <summary>
    /// Inner's try block sits inside its using scope, so its finally runs first, the scope's
    /// Dispose second and Outer's finally last.
    /// </summary>
    private static readonly string[] Unwound = { "inner finally", "inner using", "outer finally" };

    /// <summary>
    /// Joins the parts in order into one flat list: Seq(Begun, ["stops"], Unwound) gives outer,
    /// inner, stops, inner finally, inner using, outer finally.
    /// </summary>
    private static string[] Seq(params string[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// Pairs an end with the complete log it must leave. A new enum value needs a row here to be
    /// tested at all, and a case in the test's switch, or the routine is still running when the
    /// logs are compared.
    /// </summary>
    public static TheoryData<RoutineEnd, string[]> Ends => new()
    {
        // Stopped from outside: unwound at once, innermost first.
        { RoutineEnd.Stopped, Seq(Begun, Unwound) },
        { RoutineEnd.AllStopped, Seq(Begun, Unwound) },
        // The owner stops hosting it: unwound before OnDisable runs.
        { RoutineEnd.OwnerDisabled, Seq(Begun, Unwound, ["OnDisable"]) },
        { RoutineEnd.ObjectDeactivated, Seq(Begun, Unwound, ["OnDisable"]) },
        // Stopped from inside its own step: unwound as soon as that step returns.
        { RoutineEnd.StopsItself, Seq(Begun, ["stops"], Unwound) },
        { RoutineEnd.DisablesItsOwner, Seq(Begun, ["stops", "OnDisable"], Unwound) },
        { RoutineEnd.OwnerDestroyed, Seq(Begun, Unwound, ["OnDisable", "OnDestroy"]) },
        { RoutineEnd.OwnerDestroyedImmediately, Seq(Begun, Unwound, ["OnDisable", "OnDestroy"]) },
        { RoutineEnd.ParentDestroyed, Seq(Begun, Unwound, ["OnDisable", "OnDestroy"]) },
        { RoutineEnd.SceneUnloaded, Seq(Begun, Unwound, ["OnDisable", "OnDestroy"]) },
        { RoutineEnd.SceneReplaced, Seq(Begun, Unwound, ["OnDisable", "OnDestroy"]) },
        { RoutineEnd.PersistentDestroyed, Seq(Begun, Unwound, ["OnDisable", "OnDestroy"]) },
        { RoutineEnd.HostDisposed, Seq(Begun, Unwound) },
    };

    /// <summary>
    /// Set by the test between frames and taken by Inner on its next step, so that the action runs
    /// from within the routine it stops.
    /// </summary>
    private Action? _fromInside;

    private IEnumerator Outer()
    {
        Log.Add("outer");
        try
        {
            // Inner loops without end, so the line after this one would run just if Outer were
            // resumed instead of unwound; the extra log entry would then fail the comparison.
            yield return Inner();
            Log.Add("outer after inner");
        }
        finally { Log.Add("outer finally"); }
    }

    private IEnumerator Inner()
    {
        Log.Add("inner");
        using var scope = new LogOnDispose(Log, "inner using");
        try
        {
            while (true)
            {
                yield return null;
                if (_fromInside == null) continue;
                Log.Add("stops");
                var a = _fromInside;
                // Cleared before the call so that the action runs once, even if the loop were to
                // come round again.
                _fromInside = null;
                // The iterator is still executing here, so its finally blocks have to wait until
                // it reaches the next yield. That is why OnDisable is logged before the unwinding
                // for DisablesItsOwner but after it for OwnerDisabled.
                a();
            }
        }
        finally { Log.Add("inner finally"); }
    }

    private sealed class LogOnDispose(List<string> log, string text) : IDisposable
    {
        public void Dispose() => log.Add(text);
    }

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_routine_that_ends_unwinds_every_iterator_on_its_stack(RoutineEnd end, string[] expected)
    {
        var owner = SpawnOwner(persistent: end == RoutineEnd.PersistentDestroyed);
        var routine = owner.StartRoutine(Outer());
        // Leaves Inner suspended at its yield with _fromInside still null, so the end meets a live
        // stack of two iterators.
        Frames(2);

        switch (end)
        {
            case RoutineEnd.Stopped: owner.StopRoutine(routine); break;
            case RoutineEnd.AllStopped: owner.StopAllRoutines(); break;
            case RoutineEnd.OwnerDisabled: owner.Enabled = false; break;
            // Deactivates the parent rather than the owner's own object, so the owner is disabled
            // through the hierarchy.
            case RoutineEnd.ObjectDeactivated: owner.SceneObject.Transform.Parent!.SceneObject.SetActive(false); break;
            case RoutineEnd.StopsItself: _fromInside = () => owner.StopRoutine(routine); break;
            case RoutineEnd.DisablesItsOwner: _fromInside = () => owner.Enabled = false; break;
            case RoutineEnd.OwnerDestroyed: End(owner, OwnerEnd.Destroyed); break;
            case RoutineEnd.OwnerDestroyedImmediately: End(owner, OwnerEnd.DestroyedImmediately); break;
            case RoutineEnd.ParentDestroyed: End(owner, OwnerEnd.ParentDestroyed); break;
            case RoutineEnd.SceneUnloaded: End(owner, OwnerEnd.SceneUnloaded); break;
            case RoutineEnd.SceneReplaced: End(owner, OwnerEnd.SceneReplaced); break;
            case RoutineEnd.PersistentDestroyed: End(owner, OwnerEnd.PersistentDestroyed); break;
            case RoutineEnd.HostDisposed: End(owner, OwnerEnd.HostDisposed); break;
        }
        // Deferred ends, such as Destroy, a scene load or an action left in _fromInside, take
        // effect during these frames. A disposed host is given no more frames.
        if (!Host.IsDisposed) Frames(3);

        Assert.Equal(expected, Log);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    [Fact]
    public void A_failing_finally_during_disposal_is_logged_and_the_rest_still_unwinds()
    {
        var owner = SpawnOwner();
        IEnumerator Failing()
        {
            // The loop has no exit of its own, so the finally block is reached through disposal.
            try { while (true) yield return null; }
            finally { Log.Add("failing finally"); throw new InvalidOperationException("cleanup failed"); }
        }
        IEnumerator Around()
        {
            try { yield return Failing(); }
            finally { Log.Add("around finally"); }
        }
        // Started before the healthy routine and on the same owner, so its failure comes while the
        // second one still has to be unwound.
        var first = owner.StartRoutine(Around());
        var second = owner.StartRoutine(Outer());
        Frames(1);

        // Disabling from Update: the failure must neither escape the frame nor stop the second routine's cleanup.
        owner.OnNextUpdate = () => { owner.Enabled = false; Log.Add("disabled"); };
        Frames(2);

        // "around finally" shows that the outer iterator is unwound although the inner one threw,
        // and "disabled" shows that the exception did not come out of the Enabled setter into the
        // callback.
        Assert.Equal(new[] { "outer", "inner", "failing finally", "around finally", "inner finally", "inner using", "outer finally", "OnDisable", "disabled" }, Log);
        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        Assert.Equal(1, Host.Log.ErrorCount);
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Error && e.Message.Contains("cleanup failed"));
    }

    public enum Yielded { Number, WholeNumber, Text, Task, PlainObject }

    [Theory]
    [InlineData(Yielded.Number, "System.Single")]
    [InlineData(Yielded.WholeNumber, "System.Int32")]
    [InlineData(Yielded.Text, "System.String")]
    [InlineData(Yielded.Task, "Courtspin.Engine.GameTask")]
    [InlineData(Yielded.PlainObject, "System.Object")]
    public void Yielding_something_that_is_not_a_wait_is_an_error_that_ends_the_routine(Yielded kind, string typeName)
    {
        object value = kind switch
        {
            Yielded.Number => 0.5f,
            Yielded.WholeNumber => 3,
            Yielded.Text => "wait",
            Yielded.Task => GameTask.CompletedTask,
            _ => new object(),
        };
        IEnumerator Body()
        {
            try
            {
                Log.Add("before");
                yield return value;
                Log.Add("after");
            }
            finally { Log.Add("finally"); }
        }
        var owner = SpawnOwner();
        var routine = owner.StartRoutine(Body());
        Frames(3);

        // The missing "after" shows that the body is not resumed past the bad value; "finally"
        // shows that it is still disposed.
        Assert.Equal(new[] { "before", "finally" }, Log);
        Assert.False(routine.IsRunning);
        var error = Assert.Single(Host.Log.Recent, e => e.Kind == LogKind.Error);
        Assert.Contains(typeName, error.Message);
    }
}
