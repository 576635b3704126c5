/*
 * Checks how sequences place child tweens, intervals and callbacks on one timeline, and how
 * pausing, looping, killing, completing or destroying a target carries over between a sequence and
 * its children. Tests build a sequence, advance the host with Frames, then compare values,
 * positions or the order of entries in _log. A frame is 1/60 s, so 0.5 s is 30 frames, and the
 * frame numbers in the assertions follow from that.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Tweening;

public class SequenceTests : HostTest
{
    private readonly List<string> _log = new();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Joined_per_axis_moves_compose_into_one_flight()
    {
        // The arc of a throw: up to 1.55 times the height change at half time, down to it at the end.
        var curve = new AnimationCurve { Keys = new[] { new Keyframe(0f, 0f), new Keyframe(0.5f, 1.55f), new Keyframe(1f, 1f) } };
        // The parent's offset puts the ball at (1, 1, 2) in world space, so a mix-up of local and
        // world positions would show.
        var parent = new SceneObject("Hand").Transform;
        parent.Position = new Vector3(0, 1, 0);
        var ball = new SceneObject("Ball").Transform;
        ball.SetParent(parent);
        ball.LocalPosition = new Vector3(1, 0, 2);
        var start = ball.Position;
        var target = new Vector3(5, 3, -4);
        int completions = 0;

        Tweens.Sequence()
            .Append(ball.MoveXTo(target.X, 0.5f).SetEase(Ease.Linear))
            .Join(ball.MoveZTo(target.Z, 0.5f).SetEase(Ease.Linear))
            .Join(ball.MoveYTo(target.Y, 0.5f).SetEase(curve))
            .OnComplete(() => completions++);

        Frames(1);
        // One frame is 1/30 of the flight. Each axis must already follow its own ease, though
        // three separate tweens write to the same position.
        Near(start + (target - start) * new Vector3(1f / 30f, curve.Evaluate(1f / 30f), 1f / 30f), ball.Position);
        Frames(14); // 0.25 s: halfway along x and z, at the top of the arc in y
        // Works out to (3, 4.1, -1): y is 1 + 2 · 1.55.
        Near(new Vector3((start.X + target.X) / 2, start.Y + (target.Y - start.Y) * 1.55f, (start.Z + target.Z) / 2), ball.Position);
        Assert.Equal(0, completions);
        Frames(15); // 0.5 s
        Near(target, ball.Position);
        Assert.Equal(1, completions);
        // Ten frames past the end show that nothing moves on and OnComplete isn't fired again.
        Frames(10);
        Near(target, ball.Position);
        Assert.Equal(1, completions);
        Assert.Equal(0, Host.Tweens.ActiveCount);
    }

    [Fact]
    public void Append_join_insert_prepend_intervals_and_callbacks_lay_out_one_timeline()
    {
        // OnStart logs the frame in which the child first runs, which is all the layout check
        // needs from it.
        Tween Mark(string name, float duration) => Tweens.Float(0, 1, duration, _ => { }).OnStart(() => _log.Add($"{name}@{Time.FrameCount}"));
        var seq = Tweens.Sequence()
            .Append(Mark("A", 0.5f))                              // 0
            .AppendInterval(0.25f)                                // 0.5 .. 0.75
            .AppendCallback(() => _log.Add($"cb1@{Time.FrameCount}")) // 0.75
            .Append(Mark("B", 0.5f))                              // 0.75
            .Join(Mark("C", 0.25f))                               // 0.75, with B
            .Insert(0.1f, Mark("D", 0.1f))                        // 0.1
            .InsertCallback(0.2f, () => _log.Add($"cb2@{Time.FrameCount}"))
            .Prepend(Mark("E", 0.5f))                             // everything above moves 0.5 s later
            .OnComplete(() => _log.Add($"done@{Time.FrameCount}"));
        // E 0.5 + A 0.5 + interval 0.25 + B 0.5. C ends before B, and D lies inside A, so neither
        // adds length.
        Assert.Equal(1.75f, seq.Duration, 1e-5f);

        Frames(120);
        // At 60 fps a child at t seconds first runs in frame 60·t (frame 1 covers the first 1/60 s).
        Assert.Equal(new[] { "E@1", "A@30", "D@36", "cb2@42", "cb1@75", "B@75", "C@75", "done@105" }, _log);
    }

    [Fact]
    public void A_child_starts_from_where_the_previous_step_left_the_value()
    {
        var t = new SceneObject("T").Transform;
        var seq = Tweens.Sequence()
            .Append(t.MoveXTo(2f, 0.25f).SetEase(Ease.Linear))
            .Append(t.MoveXTo(6f, 0.25f).SetEase(Ease.Linear));
        Frames(15);
        Assert.Equal(2f, t.Position.X, 1e-4f);
        Frames(8);
        // The second move captures 2 when its turn comes. Had it captured 0 at creation, these 8
        // of 15 frames would give 3.2.
        Assert.Equal(2f + 4f * 8f / 15f, t.Position.X, 1e-3f);
        Frames(7);
        Assert.Equal(6f, t.Position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Children_belong_to_the_sequence_and_pause_with_it()
    {
        float v = 0;
        var child = Tweens.Float(0, 1, 0.5f, x => v = x).SetEase(Ease.Linear);
        var seq = Tweens.Sequence().AppendInterval(0.25f).Append(child);
        Frames(15);
        Assert.Equal(0f, v, 1e-5f); // just reached on the timeline; on its own it would be halfway
        seq.Pause();
        // A child obeys its sequence: playing it by hand must not get it past the paused timeline.
        child.Play();
        Frames(30);
        Assert.Equal(0f, v, 1e-5f);
        seq.Play();
        Frames(15);
        Assert.Equal(0.5f, v, 1e-4f);
        Assert.True(child.IsPlaying);
        // The child isn't counted beside the sequence that owns it.
        Assert.Equal(1, Host.Tweens.ActiveCount);

        // A tween cannot be owned twice.
        Tweens.Sequence().Append(child);
        // The second Append is refused with a warning, so the child plays out its last 15 frames
        // in the first sequence.
        Frames(15);
        Assert.Equal(1f, v);
        Assert.False(child.IsActive);
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Warning);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_without_completing_them()
    {
        var t = new SceneObject("T").Transform;
        Tween x = default, y = default;
        // x and y pick up the child handles inside the chain, so they can be checked after the
        // kill.
        var seq = Tweens.Sequence()
            .Append(x = t.MoveXTo(4f, 0.5f).OnComplete(() => _log.Add("x complete")).OnKill(() => _log.Add("x killed")))
            .Append(y = t.MoveYTo(4f, 0.5f).OnComplete(() => _log.Add("y complete")))
            .AppendCallback(() => _log.Add("callback"))
            .OnComplete(() => _log.Add("seq complete"));
        // 0.25 s in, x is on its way and y hasn't started.
        Frames(15);
        seq.Kill();
        var p = t.Position;
        Frames(60);
        Assert.Equal(p, t.Position);
        Assert.Equal(0f, p.Y);
        Assert.False(x.IsActive);
        Assert.False(y.IsActive);
        // x's OnComplete, the timeline callback and the sequence's OnComplete must stay silent.
        Assert.Equal(new[] { "x killed" }, _log);
    }

    [Fact]
    public void Completing_a_sequence_lands_every_child_and_fires_the_remaining_callbacks()
    {
        var t = new SceneObject("T").Transform;
        var seq = Tweens.Sequence()
            .Append(t.MoveXTo(4f, 0.5f).OnComplete(() => _log.Add("x complete")))
            .Append(t.MoveYTo(4f, 0.5f).OnComplete(() => _log.Add("y complete")))
            .AppendCallback(() => _log.Add("callback"))
            .OnComplete(() => _log.Add("seq complete"));
        // Frame 40 lies 10 frames into the y move: "x complete" is already logged, and the other
        // three entries must come from the kill, in timeline order.
        Frames(40);
        seq.Kill(complete: true);
        Assert.Equal(new Vector3(4, 4, 0), t.Position);
        Assert.Equal(new[] { "x complete", "y complete", "callback", "seq complete" }, _log);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.2f, 1f)]
    [InlineData(LoopType.Yoyo, 0.8f, 0f)]
    public void Sequence_loops_replay_the_timeline(LoopType type, float at0_6s, float atEnd)
    {
        float v = float.NaN;
        int callbacks = 0, completions = 0;
        Tweens.Sequence()
            .AppendCallback(() => callbacks++)
            .Append(Tweens.Float(0, 1, 0.5f, x => v = x).SetEase(Ease.Linear))
            .SetLoops(2, type)
            .OnComplete(() => completions++);
        Frames(36);
        // 0.6 s is 0.1 s into the second loop: 0.2 going up again, or 1 - 0.2 = 0.8 on the way
        // back.
        Assert.Equal(at0_6s, v, 1e-3f);
        Frames(24);
        Assert.Equal(atEnd, v);
        Assert.Equal(1, completions);
        // Callbacks fire going forward: at the start of each Restart loop, once for there-and-back.
        Assert.Equal(type == LoopType.Restart ? 2 : 1, callbacks);
    }

    [Fact]
    public void Sequence_ease_shapes_its_timeline_and_delay_holds_it()
    {
        float v = float.NaN;
        Tweens.Sequence()
            .Append(Tweens.Float(0, 1, 0.5f, x => v = x).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad)
            .SetDelay(0.5f);
        Frames(29);
        Assert.True(float.IsNaN(v)); // still in the delay: the child has not even started
        Frames(16);
        // 45 frames minus 30 of delay is half the timeline. InQuad makes that 0.25 of 0.5 s, and
        // the linear child then reads 0.25.
        Assert.Equal(0.25f, v, 1e-3f); // timeline at 0.5² of its length
        Frames(15);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Destroying_a_childs_object_stops_the_whole_sequence_quietly()
    {
        var t = new SceneObject("T").Transform;
        var other = new SceneObject("Other").Transform;
        var seq = Tweens.Sequence()
            .Append(t.MoveXTo(4f, 0.5f))
            .Join(other.MoveXTo(4f, 0.5f))
            .AppendCallback(() => _log.Add("callback"))
            .OnComplete(() => _log.Add("complete"))
            .OnKill(() => _log.Add("killed"));
        Frames(10);
        Assert.True(Tweens.IsTweening(t));
        // Only one of the two targets goes, yet the sequence dies as a whole, so other has to stop
        // too.
        SceneObject.DestroyImmediate(t.SceneObject);
        float otherX = other.Position.X;
        Frames(60);
        Assert.False(seq.IsActive);
        Assert.Equal(otherX, other.Position.X);
        Assert.Equal(new[] { "killed" }, _log);
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    [Fact]
    public void Killing_by_target_takes_the_sequence_holding_its_tween()
    {
        var ball = new SceneObject("Ball").Transform;
        var seq = Tweens.Sequence().Append(ball.MoveXTo(1f, 0.5f)).OnComplete(() => _log.Add("complete"));
        Frames(5);
        Assert.True(Tweens.IsTweening(ball));
        // The count is 1, for the sequence; complete: true reaches it through the child and
        // finishes it.
        Assert.Equal(1, Tweens.Kill(ball, complete: true));
        Assert.Equal(1f, ball.Position.X);
        Assert.False(seq.IsActive);
        Assert.Equal(new[] { "complete" }, _log);
    }

    [Fact]
    public void Callbacks_on_the_timeline_may_restart_the_sequence_they_belong_to()
    {
        var arrow = new SceneObject("Arrow").Transform;
        Sequence seq = default;
        int runs = 0;
        void Play()
        {
            // On the first call seq is a default handle and Kill does nothing; later calls kill
            // the sequence whose callback is running right now.
            seq.Kill();
            arrow.LocalPosition = new Vector3(0, -1, 0);
            seq = Tweens.Sequence()
                .Append(arrow.LocalMoveYTo(1f, 0.25f))
                .AppendCallback(() => { if (++runs < 3) Play(); });
        }
        Play();
        // Three runs of 15 frames, plus a frame or so for each restart, fit well within 60.
        Frames(60);
        Assert.Equal(3, runs);
        Assert.Equal(1f, arrow.LocalPosition.Y);
        Assert.False(seq.IsActive);
        Assert.Equal(0, Host.Tweens.ActiveCount);
    }

    [Fact]
    public void Awaiting_a_sequence_that_is_killed_resumes()
    {
        var seq = Tweens.Sequence().AppendInterval(5f);
        async GameTask Wait() { await seq; _log.Add($"resumed@{Time.FrameCount}"); }
        Wait().Forget();
        Frames(3);
        Tweens.KillAll();
        // The kill itself doesn't run the continuation; the next frame does, hence resumed@4.
        Frames(1);
        Assert.Equal(new[] { "resumed@4" }, _log);
    }
}
