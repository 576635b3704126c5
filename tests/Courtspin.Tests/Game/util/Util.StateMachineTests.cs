/*
 * Checks a state machine that counts frames and time since the last change and offers flags that
 * hold once per state or sub-state. An owner component updates it during host frames, while the
 * tests change state between frames. State changes restart the measures and call two callbacks,
 * whose calls are collected as text. Sub-state steps restart the measures too, but without the
 * callbacks.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>The frame-counting state machine, driven once per frame by a component as its owner would.</summary>
public sealed class FrameStateMachineTests : GameHostTest
{
    private enum Phase { Idle, Run, Done }

    /// <summary>Updates its machine every frame with the frame's scaled time.</summary>
    private sealed class Owner : Component
    {
        /// <summary>
        /// Starts in Idle, so the tests that need a real change go to Run or Done first.
        /// </summary>
        public readonly Util.StateMachine<Phase> Machine = new(Phase.Idle);
        protected internal override void Update() => Machine.Update(Time.DeltaTime);
    }

    private readonly Util.StateMachine<Phase> _machine;
    private readonly List<string> _changes = new();

    public FrameStateMachineTests()
    {
        _machine = new SceneObject("Owner").AddComponent<Owner>().Machine;
        // The first callback runs before the states are shifted and receives the old pair, the
        // second receives the new pair. That is why the first change reads "before Idle->Idle" and
        // then "after Idle->Run".
        _machine.BeforeChangeStateFunc = (prev, cur) => _changes.Add($"before {prev}->{cur}");
        _machine.AfterChangeStateFunc = (prev, cur) => _changes.Add($"after {prev}->{cur}");
    }

    [Fact]
    public void A_change_calls_both_callbacks_and_restarts_the_measures()
    {
        Frames(5);
        Assert.Equal((5, Phase.Idle), (_machine.FrameCounter, _machine.CurrentState));

        _machine.ChangeState(Phase.Run);
        // Changing twice without a frame between shows that the previous state is the last one
        // set, Run, even though no update ever ran in it.
        _machine.ChangeState(Phase.Done);

        Assert.Equal(new[] { "before Idle->Idle", "after Idle->Run", "before Idle->Run", "after Run->Done" }, _changes);
        Assert.Equal((Phase.Run, Phase.Done), (_machine.PrevState, _machine.CurrentState));
        Assert.Equal((0, 0f, 0), (_machine.FrameCounter, _machine.ElapsedTime, _machine.SubStateCount));
        Assert.True(_machine.IsCurrentState(Phase.Done));
    }

    [Fact]
    public void A_change_to_the_current_state_changes_nothing()
    {
        Frames(3);
        // Reading IsFirst uses it up, and so does asking IsOnce(1). Both must still be used up
        // after the call below, which shows that a change to the same state does not arm them
        // again.
        bool first = _machine.IsFirst;
        _machine.IsOnce(1);

        _machine.ChangeState(Phase.Idle);

        Assert.Empty(_changes);
        Assert.True(first);
        Assert.Equal(3, _machine.FrameCounter);
        Assert.False(_machine.IsFirst);
        Assert.False(_machine.IsOnce(1));
    }

    [Fact]
    public void The_first_update_after_a_change_is_the_first_frame_and_the_second_is_not()
    {
        // These frames use up the first frame of the starting state, so a true value below can
        // only come from the change.
        Frames(2);
        _machine.ChangeState(Phase.Run);
        var firstFrame = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            Frames(1);
            firstFrame.Add(_machine.FirstFrame);
        }
        Assert.Equal(new[] { true, false, false }, firstFrame);
    }

    [Fact]
    public void Elapsed_time_follows_the_scaled_time_given_and_unscaled_time_never_restarts()
    {
        Host.Clock.TimeScale = 0.5f;
        Frames(60);
        _machine.ChangeState(Phase.Run);
        // At half speed 30 frames of 1/60 s add 0.25 s of scaled time. The unscaled measure also
        // keeps the 60 frames before the change: 90 / 60 = 1.5.
        Frames(30);

        Assert.Equal(30, _machine.FrameCounter);
        Assert.Equal(0.25f, _machine.ElapsedTime, 4);
        Assert.Equal(1.5f, _machine.UnscaledElapsedTime, 4);
    }

    [Fact]
    public void Once_flags_and_the_first_flag_hold_per_state_and_per_sub_state()
    {
        _machine.ChangeState(Phase.Run);
        var seen = new List<(bool once3, bool once3Again, bool once4, bool first, bool firstAgain, bool prepare)>();
        for (int sub = 0; sub < 2; sub++)
        {
            // The values are read from left to right, and the order matters: the second IsOnce(3)
            // and the second IsFirst are false because the reads before them used the flags up.
            // IsOnce(4) shows that numbers are tracked separately.
            seen.Add((_machine.IsOnce(3), _machine.IsOnce(3), _machine.IsOnce(4), _machine.IsFirst, _machine.IsFirst, _machine.IsPrepare));
            // Ending the preparation also moves on to the next sub-state, which is why the count
            // is 1 after the loop and the flags are armed again in the second round.
            if (sub == 0) _machine.EndPrepare();
        }

        Assert.Equal(new[] { (true, false, true, true, false, true), (true, false, true, true, false, false) }, seen);
        Assert.Equal(1, _machine.SubStateCount);
        _machine.NextSubState();
        Assert.Equal(2, _machine.SubStateCount);
        // Going back to the start brings the preparation phase back and arms the once flags again.
        _machine.StartOver();
        Assert.True(_machine.IsPrepare);
        Assert.True(_machine.IsOnce(3));
    }

    [Fact]
    public void A_sub_state_step_restarts_frames_and_time_but_not_the_state()
    {
        _machine.ChangeState(Phase.Run);
        Frames(10);
        _machine.NextSubState();
        Frames(2);

        Assert.Equal((Phase.Run, 2, 1), (_machine.CurrentState, _machine.FrameCounter, _machine.SubStateCount));
        // Only the two frames after the step count; the ten before it are gone from both measures.
        Assert.Equal(2f / 60f, _machine.ElapsedTime, 5);
        Assert.Equal(new[] { "before Idle->Idle", "after Idle->Run" }, _changes);
    }

    [Fact]
    public void The_random_value_stays_within_a_state_and_is_drawn_again_after_a_change()
    {
        float before = _machine.Rand;
        Assert.Equal(before, _machine.Rand);

        var values = new HashSet<float> { before };
        // Run and Done are each entered twice, so a value stored per state would repeat and leave
        // fewer than five in the set.
        foreach (var phase in new[] { Phase.Run, Phase.Done, Phase.Run, Phase.Done })
        {
            _machine.ChangeState(phase);
            float r = _machine.Rand;
            Assert.Equal(r, _machine.Rand);
            Assert.InRange(r, 0f, 0.9999999f);
            values.Add(r);
        }
        Assert.Equal(5, values.Count);
    }

    [Fact]
    public void With_debugging_on_every_change_and_sub_state_step_is_logged()
    {
        _machine.isDebug = true;
        _machine.DebugObjectName = "Gate";
        _machine.ChangeState(Phase.Run);
        _machine.NextSubState();
        _machine.DebugObjectName = "";
        // This reset adds no line of its own, even with debugging on. An empty object name drops
        // the whole first line, including its line break.
        _machine.ResetState(true);
        _machine.ChangeState(Phase.Done);

        var lines = Host.Log.Recent.Select(e => e.Message).ToArray();
        Assert.Equal(new[] { "Gate \nPhase : Run - resetcount : 0", "Gate \nPhase : Run - resetcount : 0", "Phase : Done - resetcount : 0" }, lines);
    }
}
