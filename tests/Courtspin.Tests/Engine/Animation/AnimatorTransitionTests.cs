/*
 * Tests how an Animator moves between states: by trigger, by bool, at the end of a clip, from Any,
 * and by a direct Play. The constructor builds one controller that all tests use, with a fresh
 * animator for each case. Tests set parameters and then run frames, because transitions are taken
 * during the frame update and at most one per frame. Exact frame counts therefore matter, and most
 * tests run a frame or two first to get into a known state.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Animation;

public sealed class AnimatorTransitionTests : AnimationTest
{
    private readonly Animator _animator;

    public AnimatorTransitionTests()
    {
        var controller = Controller("Idle",
            new[]
            {
                State("Idle", Clip("idle", 1f, loop: true)),
                State("Shoot", Clip("shoot", 0.5f, loop: false)),
                State("Run", Clip("run", 0.8f, loop: true), speed: 2f),
                State("Fall", Clip("fall", 0.3f, loop: false)),
                State("Empty", null),
            },
            OnTrigger("Idle", "Shoot", "Shoot"),
            OnBool("Idle", "Run", "Running", true),
            AtEnd("Shoot", "Idle"),
            OnBool("Run", "Idle", "Running", false),
            AtEnd("Fall", "Idle"),
            OnTrigger("Idle", "Empty", "Nothing"),
            AtEnd("Empty", "Idle"),
            OnTrigger("Any", "Fall", "Hit"));
        (_, _animator, _) = Animated(controller);
    }

    [Fact]
    public void StartsInTheDefaultStateAndAdvancesByFrameTimeTimesSpeeds()
    {
        // Before the first frame no state has been entered, so the name is empty.
        Assert.Equal("", _animator.CurrentStateName);
        Frames(1);
        Assert.True(_animator.IsInState("Idle"));
        Assert.Equal(Animator.StringToHash("Idle"), _animator.CurrentStateHash);
        Assert.NotEqual(Animator.StringToHash("Idle"), Animator.StringToHash("idle"));
        Assert.Equal(DT, _animator.StateTime, 5);

        _animator.SetBool("Running", true);
        _animator.Speed = 0.5f;
        // The switch to Run happens in the first of these frames, and that frame already counts
        // towards Run's time: 3 frames at 0.5 × 2 give 3/60 = 0.05 s.
        Frames(3);
        Assert.True(_animator.IsInState("Run"));
        Assert.Equal(3 * DT * 0.5f * 2f, _animator.StateTime, 5); // animator speed × state speed
    }

    [Fact]
    public void TriggerPlaysAOneShotThatReturnsWhenItEnds()
    {
        Frames(1);
        _animator.SetTrigger("Shoot");
        Frames(1);
        Assert.True(_animator.IsInState("Shoot"));
        Frames(28); // 29 of the 0.5 s clip's 30 frames
        Assert.True(_animator.IsInState("Shoot"));
        // The end falls on a frame boundary, so a few frames of slack keep rounding in the summed
        // time from deciding the result.
        Assert.True(Host.RunUntil(() => _animator.IsInState("Idle"), maxFrames: 3, DT));
        // A trigger still set would start Shoot again from Idle within these 60 frames.
        Frames(60);
        Assert.True(_animator.IsInState("Idle")); // the trigger was consumed
    }

    [Fact]
    public void BoolConditionGoesBothWays()
    {
        _animator.SetBool("Running", true);
        Frames(2);
        Assert.True(_animator.IsInState("Run"));
        Assert.True(_animator.GetBool("Running"));
        _animator.SetBool("Running", false);
        Frames(1);
        Assert.True(_animator.IsInState("Idle"));
    }

    [Fact]
    public void AnyTransitionLeavesEveryStateButNeverReentersItsTarget()
    {
        // Run is entered first, so that Any is tried from a state with no Hit transition of its
        // own.
        _animator.SetBool("Running", true);
        Frames(2);
        _animator.SetTrigger("Hit");
        Frames(1);
        Assert.True(_animator.IsInState("Fall"));
        float before = _animator.StateTime;

        _animator.SetTrigger("Hit"); // not taken while in Fall, so it stays set
        Frames(5);
        Assert.True(_animator.IsInState("Fall"));
        // The growing time shows that Fall went on playing; entering it again would have set the
        // time back.
        Assert.True(_animator.StateTime > before);

        // Fall ends into Idle, where the waiting trigger sends it straight back to Fall.
        _animator.SetBool("Running", false);
        // Fall lasts 18 frames at 0.3 s and six have run, so 30 is ample. Running was cleared so
        // that the waiting Hit is the one condition met in Idle.
        Assert.True(Host.RunUntil(() => _animator.IsInState("Idle"), maxFrames: 30, DT));
        Frames(1);
        Assert.True(_animator.IsInState("Fall"));
    }

    [Theory]
    [InlineData(false, "Shoot")]
    [InlineData(true, "Idle")]
    public void TriggerWaitsUntilATransitionConsumesItOrItIsReset(bool reset, string expected)
    {
        _animator.SetBool("Running", true);
        Frames(2);
        _animator.SetTrigger("Shoot"); // Run has no use for it
        Frames(30);
        Assert.True(_animator.IsInState("Run"));
        if (reset) _animator.ResetTrigger("Shoot");
        _animator.SetBool("Running", false);
        // One frame takes Run back to Idle, and the next can take the waiting Shoot; checking both
        // shows the trigger outlived the 30 frames in Run.
        Frames(1);
        Assert.True(_animator.IsInState("Idle"));
        Frames(1);
        Assert.True(_animator.IsInState(expected));
    }

    [Fact]
    public void StateChangesAtMostOncePerFrame()
    {
        Frames(1);
        _animator.SetTrigger("Nothing");
        Frames(1);
        // Empty has no clip, yet it is still the current state for one frame instead of being
        // passed through in the same update.
        Assert.True(_animator.IsInState("Empty"));
        // A clipless state has ended at once, but its OnEnd waits for the next frame.
        Frames(1);
        Assert.True(_animator.IsInState("Idle"));
    }

    [Fact]
    public void PlayJumpsToAStateAtANormalizedTime()
    {
        Frames(1);
        _animator.SetBool("Running", true); // or Run would go straight back to Idle
        _animator.Play("Run", 0.25f);
        // Play takes effect at once, without a frame: 0.25 of the 0.8 s clip is 0.2 s.
        Assert.True(_animator.IsInState("Run"));
        Assert.Equal(0.2f, _animator.StateTime, 5);
        Frames(1);
        Assert.Equal(0.2f + DT * 2f, _animator.StateTime, 5);

        _animator.Play("Run", 2.5f); // two loops in
        // For a looping clip the normalized time keeps the whole loops, so it reads 2.5 and does
        // not wrap to 0.5.
        Assert.Equal(2.5f, _animator.NormalizedTime, 4);
        Frames(30); // 30 frames at double speed = 1 s = 1.25 loops
        Assert.Equal(3.75f, _animator.NormalizedTime, 3);

        // An unknown state name leaves the current state alone and is reported as a warning.
        _animator.Play("Nowhere");
        Assert.True(_animator.IsInState("Run"));
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Warning && e.Message.Contains("Nowhere"));
    }

    [Fact]
    public void ReenablingRestartsInTheDefaultState()
    {
        _animator.SetBool("Running", true);
        Frames(2);
        // Cleared so that Idle is not left for Run again after the restart; while the animator is
        // disabled, the change must not move it out of Run.
        _animator.SetBool("Running", false);
        _animator.Enabled = false;
        Frames(2);
        Assert.True(_animator.IsInState("Run")); // frozen while disabled
        _animator.Enabled = true;
        Frames(1);
        Assert.True(_animator.IsInState("Idle"));
        // A time of exactly one frame shows that Idle began afresh, with nothing carried over from
        // Run.
        Assert.Equal(DT, _animator.StateTime, 5);
    }
}
