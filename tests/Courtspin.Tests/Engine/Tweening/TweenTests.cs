/*
 * Covers single tweens: when they run and land, loops and delays, kill and complete, pooled
 * handles, callbacks that change the running set, destroyed targets, time scale and awaiting. Most
 * tests create a tween, step the host with Frames at 60 frames a second, and compare the value or
 * the log. A tween made between two Frames calls first runs in the next frame, so one of 0.5 s
 * ends on the 30th. A transform tween captures its start value when it first runs, after any
 * delay, not at creation. Handles may still be called after their tween has ended, but then do
 * nothing.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Tweening;

public class TweenTests : HostTest
{
    private readonly List<string> _log = new();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static Transform Obj(string name, Vector3 position = default)
    {
        var t = new SceneObject(name).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>Starts a tween from inside Update, so the frame of creation is a real frame.</summary>
    private sealed class StartsTweenInUpdate : Component
    {
        public int AtFrame;
        public Action? Start_;
        protected internal override void Update()
        {
            // FrameCount equals AtFrame in a single frame, so the action is invoked once.
            if (Time.FrameCount == AtFrame) Start_?.Invoke();
        }
    }

    // ---- timing -----------------------------------------------------------------------------

    [Fact]
    public void A_tween_runs_from_the_frame_after_its_creation_and_lands_on_its_end_in_the_last_one()
    {
        var values = new List<(int frame, float value)>();
        int completedAt = -1;
        var starter = new SceneObject("S").AddComponent<StartsTweenInUpdate>();
        starter.AtFrame = 3;
        starter.Start_ = () => Tweens.Float(0f, 10f, 0.5f, v => values.Add((Time.FrameCount, v)))
            .SetEase(Ease.Linear)
            .OnComplete(() => completedAt = Time.FrameCount);

        Frames(40);

        // Created in frame 3's Update: first advanced in frame 4, done 30 frames (0.5 s) later.
        Assert.Equal(4, values[0].frame);
        // The first run already moves by one frame's share, 1/30 of the way, rather than reporting
        // the start value.
        Assert.Equal(10f / 30f, values[0].value, 1e-4f);
        Assert.Equal(30, values.Count);
        // Frames 4 to 33 are the 30 frames of 0.5 s; the last one writes exactly 10 and also fires
        // OnComplete.
        Assert.Equal((33, 10f), values[^1]);
        Assert.Equal(33, completedAt);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        float v = -1;
        Tweens.Float(0f, 1f, 1f, x => v = x);
        // Half of the 1 s tween, where OutQuad gives 0.75 and a linear ease would give 0.5.
        Frames(30);
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, 0.5f), v, 1e-4f);
    }

    public static TheoryData<string> TransformCases => new()
    {
        "MoveTo", "MoveXTo", "MoveYTo", "MoveZTo", "LocalMoveTo", "LocalMoveXTo", "LocalMoveYTo", "LocalMoveZTo",
        "ScaleTo", "ScaleToUniform", "RotateTo", "LocalRotateTo", "LocalRotateQuaternionTo",
    };

    [Theory]
    [MemberData(nameof(TransformCases))]
    public void Transform_tweens_reach_their_end_values_under_a_moved_turned_scaled_parent(string kind)
    {
        // Offset, quarter turn and scale together make local and world values differ under the
        // parent, so a tween that writes to the wrong space misses its end.
        var parent = Obj("Parent", new Vector3(10, 0, 0));
        parent.Rotation = MathEx.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = Obj("T");
        t.SetParent(parent);
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = MathEx.FromEuler(0, 30, 0);
        // Taken before the tween runs: single-axis cases must keep the other two coordinates at
        // these values.
        var startWorld = t.Position;
        var startLocal = t.LocalPosition;

        // How far the transform still is from where the tween must land.
        Func<float> error = kind switch
        {
            "MoveTo" => Start(t.MoveTo(new Vector3(5, 6, 7), 0.5f), () => Vector3.Distance(new Vector3(5, 6, 7), t.Position)),
            "MoveXTo" => Start(t.MoveXTo(-4, 0.5f), () => Vector3.Distance(startWorld with { X = -4 }, t.Position)),
            "MoveYTo" => Start(t.MoveYTo(-4, 0.5f), () => Vector3.Distance(startWorld with { Y = -4 }, t.Position)),
            "MoveZTo" => Start(t.MoveZTo(-4, 0.5f), () => Vector3.Distance(startWorld with { Z = -4 }, t.Position)),
            "LocalMoveTo" => Start(t.LocalMoveTo(new Vector3(5, 6, 7), 0.5f), () => Vector3.Distance(new Vector3(5, 6, 7), t.LocalPosition)),
            "LocalMoveXTo" => Start(t.LocalMoveXTo(-4, 0.5f), () => Vector3.Distance(startLocal with { X = -4 }, t.LocalPosition)),
            "LocalMoveYTo" => Start(t.LocalMoveYTo(-4, 0.5f), () => Vector3.Distance(startLocal with { Y = -4 }, t.LocalPosition)),
            "LocalMoveZTo" => Start(t.LocalMoveZTo(-4, 0.5f), () => Vector3.Distance(startLocal with { Z = -4 }, t.LocalPosition)),
            "ScaleTo" => Start(t.ScaleTo(new Vector3(1, 2, 3), 0.5f), () => Vector3.Distance(new Vector3(1, 2, 3), t.LocalScale)),
            "ScaleToUniform" => Start(t.ScaleTo(3f, 0.5f), () => Vector3.Distance(new Vector3(3f), t.LocalScale)),
            "RotateTo" => Start(t.RotateTo(new Vector3(0, 180, 20), 0.5f), () => Angle(MathEx.FromEuler(0, 180, 20), t.Rotation)),
            "LocalRotateTo" => Start(t.LocalRotateTo(new Vector3(45, 0, 0), 0.5f), () => Angle(MathEx.FromEuler(45, 0, 0), t.LocalRotation)),
            "LocalRotateQuaternionTo" => Start(t.LocalRotateQuaternionTo(MathEx.FromEuler(0, -60, 0), 0.5f), () => Angle(MathEx.FromEuler(0, -60, 0), t.LocalRotation)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // The switch has created the one tween for this case, but no frame has run, so this is the
        // full distance.
        float before = error();

        Frames(29);
        // After 29 of 30 frames OutQuad has (1/30)² left, about 0.0011 of the way. That is under
        // the 1 % limit, and the lower bound shows the end isn't reached early.
        Assert.InRange(error(), 2e-4f, before * 0.01f); // nearly there (OutQuad), not yet landed
        Frames(1);
        Assert.True(error() < 1e-4f, $"{kind} is {error()} away from its end");
        Assert.False(Tweens.IsTweening(t));
    }

    /// <summary>
    /// Drops the tween and returns the measure. Passing the tween as an argument is what creates
    /// it, inside the chosen switch arm only.
    /// </summary>
    private static Func<float> Start(Tween _, Func<float> error) => error;

    /// <summary>Angle in degrees between two rotations.</summary>
    private static float Angle(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * MathEx.RAD2DEG;

    [Fact]
    public void Delay_waits_and_the_start_value_is_captured_after_it()
    {
        var t = Obj("T");
        int startedAt = -1;
        // 0.25 s of delay is 15 frames, and OnStart reports the frame in which the delay is over.
        t.MoveXTo(10f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear).OnStart(() => startedAt = Time.FrameCount);
        Frames(10);
        t.Position = new Vector3(5, 0, 0); // moved by someone else during the delay
        Frames(5);
        Assert.Equal(15, startedAt);
        // The start frame sits at progress 0, so the value is the captured 5.
        Assert.Equal(5f, t.Position.X, 1e-4f);
        Frames(15);
        Assert.Equal(7.5f, t.Position.X, 1e-3f); // halfway from 5, not from 0
        Frames(15);
        Assert.Equal(10f, t.Position.X);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 0.2f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 0.8f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0.8f, 0f)]
    [InlineData(LoopType.Incremental, 3, 1.2f, 3f)]
    public void Loops_restart_yoyo_and_increment(LoopType type, int loops, float at0_6s, float atEnd)
    {
        float v = float.NaN;
        int completions = 0;
        var tween = Tweens.Float(0f, 1f, 0.5f, x => v = x).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        // 0.6 s, or 0.1 s into the second loop, where Restart reads 0.2, Yoyo 1 - 0.2 = 0.8 and
        // Incremental 1 + 0.2.
        Frames(36);
        Assert.Equal(at0_6s, v, 1e-3f);
        // Stops one frame before the end: with 3 loops, 90 - 37 = 53 more frames reach frame 89,
        // and the 90th completes.
        Frames(30 * loops - 36 - 1);
        Assert.True(tween.IsActive);
        Frames(1);
        Assert.Equal(atEnd, v);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Infinite_loops_never_complete_until_killed()
    {
        int completions = 0;
        var tween = Tweens.Float(0f, 1f, 0.1f, _ => { }).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        // A hundred passes of 0.1 s, with -1 standing for no loop limit.
        Seconds(10);
        Assert.True(tween.IsPlaying);
        tween.Kill();
        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
    }

    // ---- kill and complete ------------------------------------------------------------------

    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_skips_on_complete()
    {
        var t = Obj("T");
        var tween = t.MoveXTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => _log.Add("complete")).OnKill(() => _log.Add("kill"));
        Frames(30);
        tween.Kill();
        // Read after the kill but before more frames, so it holds the value the tween left behind:
        // 30 of 60 frames, 5.
        float x = t.Position.X;
        Frames(60);
        Assert.Equal(5f, x, 1e-3f);
        Assert.Equal(x, t.Position.X);
        Assert.Equal(new[] { "kill" }, _log);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Host.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_then_completes_then_dies()
    {
        var t = Obj("T");
        // The callback logs the position it sees, which proves the jump to 10 comes before
        // OnComplete.
        var tween = t.MoveXTo(10f, 1f).OnComplete(() => _log.Add($"complete at {t.Position.X}")).OnKill(() => _log.Add("kill"));
        Frames(10);
        tween.Kill(complete: true);
        Assert.Equal(new[] { "complete at 10", "kill" }, _log);
        Assert.False(tween.IsActive);
        Frames(60);
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void Complete_without_auto_kill_keeps_the_finished_tween_until_killed()
    {
        float v = 0;
        var tween = Tweens.Float(0f, 4f, 1f, x => v = x).SetAutoKill(false).OnComplete(() => _log.Add("complete"));
        tween.Complete(); // before it ever ran: captures, lands on the end
        Assert.Equal(4f, v);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        Frames(10);
        // The tween is finished yet alive, so a second Complete must not fire OnComplete again.
        tween.Complete();
        Assert.Equal(new[] { "complete" }, _log);
        tween.Kill(complete: true); // already complete: no second OnComplete
        Assert.Equal(new[] { "complete" }, _log);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_handle_to_a_recycled_tween_is_harmlessly_inactive()
    {
        var a = Obj("A");
        var b = Obj("B");
        var old = a.MoveXTo(1f, 0.1f);
        // 6 frames finish the 0.1 s move and return its object to the pool.
        Frames(6);
        Assert.False(old.IsActive);
        var fresh = b.MoveXTo(3f, 0.5f).SetEase(Ease.Linear);
        // The rest of the test rests on this: if the pool handed out another object, the stale
        // calls below would prove nothing.
        Assert.Same(old.Core, fresh.Core); // the pooled object was reused

        old.Kill(complete: true);
        old.Pause();
        // Setters on the stale handle must not reach b's tween, which shares the Core: five loops
        // or a new callback would show up below.
        old.SetEase(Ease.OutElastic).SetLoops(5).OnComplete(() => _log.Add("old"));
        Assert.False(old.IsPlaying);
        Assert.Equal(0f, old.Duration);
        // Handles that were never given a tween take the same quiet path.
        default(Tween).Kill();
        default(Sequence).Kill(complete: true);

        Assert.True(fresh.IsPlaying);
        Frames(30);
        Assert.Equal(3f, b.Position.X);
        Assert.Equal(1f, a.Position.X);
        Assert.Empty(_log);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        float v = 0;
        var tween = Tweens.Float(0f, 1f, 0.5f, x => v = x).SetEase(Ease.Linear);
        Frames(15);
        tween.Pause();
        Frames(100);
        // Held at 15 of 30 frames for 100 frames, so the resumed tween needs just the other 15.
        Assert.Equal(0.5f, v, 1e-4f);
        Assert.False(tween.IsPlaying);
        tween.Play();
        Frames(15);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Relative_end_value_is_a_change_from_the_captured_start()
    {
        var t = Obj("T", new Vector3(3, 0, 0));
        t.MoveXTo(2f, 0.2f).SetRelative();
        t.Position = new Vector3(4, 0, 0); // before the first run: the start is captured later
        Frames(12);
        // Captured start 4 plus 2. Capturing at creation would have given 3 + 2 = 5.
        Assert.Equal(6f, t.Position.X);
    }

    [Fact]
    public void Value_tweens_drive_getters_and_setters_of_every_type()
    {
        // The lambdas below capture these locals, so the tweens read and write them directly.
        float f = 1; Vector2 v2 = Vector2.Zero; Vector3 v3 = Vector3.One; ColorF c = ColorF.Black;
        Tweens.To(() => f, x => f = x, 3f, 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => v2, x => v2 = x, new Vector2(2, -2), 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => v3, x => v3 = x, new Vector3(3, 5, 7), 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => c, x => c = x, new ColorF(1, 0.5f, 0, 0), 0.5f).SetEase(Ease.Linear);
        Frames(15);
        Assert.Equal(2f, f, 1e-4f);
        Assert.True(Vector2.Distance(new Vector2(1, -1), v2) < 1e-4f);
        Near(new Vector3(2, 3, 4), v3);
        // Alpha runs from Black's 1 to 0, so it passes 0.5 as well.
        Assert.Equal(0.5f, c.R, 1e-4f); Assert.Equal(0.25f, c.G, 1e-4f); Assert.Equal(0.5f, c.A, 1e-4f);
        Frames(15);
        Assert.Equal(3f, f);
        Assert.Equal(new Vector2(2, -2), v2);
        Assert.Equal(new Vector3(3, 5, 7), v3);
        Assert.Equal(new ColorF(1, 0.5f, 0, 0), c);
    }

    [Fact]
    public void Punch_and_shake_swing_around_the_start_and_end_exactly_on_it()
    {
        var t = Obj("T", new Vector3(1, 2, 3));
        t.LocalScale = new Vector3(2, 2, 2);
        // The end state equals the start, so only the peaks recorded in OnUpdate prove there was a
        // swing.
        float maxScale = 0, maxOffset = 0;
        t.PunchScale(new Vector3(1, 1, 1), 0.5f).OnUpdate(() => maxScale = MathF.Max(maxScale, t.LocalScale.X));
        t.ShakePosition(0.5f, 0.3f).OnUpdate(() => maxOffset = MathF.Max(maxOffset, Vector3.Distance(t.LocalPosition, new Vector3(1, 2, 3))));
        Frames(30);
        Assert.InRange(maxScale, 2.5f, 3f);
        // 0.3 on all three axes at once is a distance of 0.3 · √3, about 0.52; that is the upper
        // limit.
        Assert.InRange(maxOffset, 0.05f, 0.3f * MathF.Sqrt(3));
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
    }

    // ---- callbacks --------------------------------------------------------------------------

    [Fact]
    public void Callbacks_can_kill_create_and_complete_tweens_in_the_middle_of_a_pass()
    {
        float a = 0, b = 0, c = 0, e = 0;
        int cFirstFrame = -1;
        Tween ta = default, tb = default, te = default;
        ta = Tweens.Float(0f, 1f, 1f, x => a = x).SetEase(Ease.Linear).OnUpdate(() =>
        {
            // Limits the changes to a single pass, so the frame numbers below are predictable.
            if (Time.FrameCount != 10) return;
            te.Kill();          // later in the list: must not run this frame any more
            ta.Kill();          // itself, from inside its own callback
            Tweens.Float(0f, 1f, 0.5f, x => { if (cFirstFrame < 0) cFirstFrame = Time.FrameCount; c = x; });
        });
        tb = Tweens.Float(0f, 1f, 1f, x => b = x).SetEase(Ease.Linear);
        // td comes after tb in creation order, so tb has already been advanced in frame 5 when it
        // gets completed.
        var td = Tweens.Float(0f, 1f, 1f, _ => { }).OnUpdate(() => { if (Time.FrameCount == 5) tb.Complete(); });
        te = Tweens.Float(0f, 1f, 1f, x => e = x).SetEase(Ease.Linear);

        Frames(10);
        // a was written before its OnUpdate killed it, so it has 10 frames of progress; e lost its
        // turn in frame 10 and stays at 9.
        Assert.Equal(10f / 60f, a, 1e-4f);
        Assert.Equal(9f / 60f, e, 1e-4f);
        Assert.Equal(1f, b); // completed in frame 5 by another tween's callback
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
        Assert.True(td.IsActive);
        Frames(30);
        Assert.Equal(10f / 60f, a, 1e-4f);
        Assert.Equal(9f / 60f, e, 1e-4f);
        Assert.Equal(11, cFirstFrame); // created during frame 10's pass: first runs in frame 11
        Assert.Equal(1f, c);
    }

    [Fact]
    public void On_complete_can_chain_the_next_tween_and_kill_or_complete_itself()
    {
        var t = Obj("T");
        Tween first = default;
        first = t.MoveXTo(1f, 0.1f).OnComplete(() =>
        {
            // Both calls hit a tween that is already completing; if they fired OnComplete again,
            // this callback would call itself without end.
            first.Complete();
            first.Kill(complete: true);
            t.MoveXTo(2f, 0.1f).OnComplete(() => _log.Add($"second at {Time.FrameCount}"));
        });
        Frames(20);
        Assert.Equal(2f, t.Position.X);
        // The first move ends in frame 6; the second, created during that pass, runs from frame 7
        // to 12.
        Assert.Equal(new[] { "second at 12" }, _log);
    }

    [Fact]
    public void Throwing_callbacks_are_logged_and_stop_nothing()
    {
        float a = 0, b = 0;
        Tweens.Float(0f, 1f, 0.5f, x => a = x).OnUpdate(() => throw new InvalidOperationException("boom in update"));
        Tweens.Float(0f, 1f, 0.5f, x => b = x).OnComplete(() => throw new InvalidOperationException("boom in complete"));
        // Unlike a failing OnUpdate, a failing setter ends its tween, so it logs one error rather
        // than 30.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom in setter"), 1f, 0.5f);
        Frames(30);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Equal(30 + 1 + 1, Host.Log.ErrorCount); // every update, the completion, and the setter once (that tween is dropped)
        Assert.Contains(Host.Log.Recent, e => e.Message.Contains("boom in setter"));
        Assert.Equal(0, Host.Tweens.ActiveCount);
    }

    // ---- targets ----------------------------------------------------------------------------

    [Fact]
    public void Destroying_the_target_object_stops_its_tweens_quietly()
    {
        var t = Obj("T");
        // Start_ is left null, so the component does nothing and serves only as a target.
        var owner = new SceneObject("Owner").AddComponent<StartsTweenInUpdate>();
        float v = 0;
        var move = t.MoveXTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => _log.Add("move complete")).OnKill(() => _log.Add("move killed"));
        // A float tween has no object of its own; SetTarget ties its life to owner.
        var value = Tweens.Float(0, 1, 1f, x => v = x).SetTarget(owner).OnComplete(() => _log.Add("value complete"));
        Frames(30);
        SceneObject.Destroy(t.SceneObject);
        SceneObject.Destroy(owner.SceneObject);
        Frames(1); // destroyed at the end of this frame
        float x = t.Position.X, lastV = v;
        Frames(60);
        Assert.Equal(x, t.Position.X);
        Assert.Equal(lastV, v);
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);
        Assert.Equal(new[] { "move killed" }, _log);
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    [Fact]
    public void Kill_and_is_tweening_by_target()
    {
        var a = Obj("A");
        var b = Obj("B");
        // A target need not be a scene object: a plain reference works as a key.
        var marker = new object();
        a.MoveXTo(1f, 1f);
        a.ScaleTo(2f, 1f).OnComplete(() => _log.Add("scale complete"));
        b.MoveXTo(1f, 1f);
        Tweens.Float(0, 1, 1f, _ => { }).SetTarget(marker);
        Frames(1);
        Assert.True(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(marker));

        // Two tweens belong to a, the move and the scale; both jump to their ends, and b's isn't
        // touched.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(new Vector3(2), a.LocalScale);
        Assert.Equal(new[] { "scale complete" }, _log);
        Assert.True(Tweens.IsTweening(b));

        // What is left: b's move and the marker's float.
        Assert.Equal(2, Tweens.KillAll());
        Assert.False(Tweens.IsTweening(b));
        Assert.False(Tweens.IsTweening(marker));
    }

    [Fact]
    public void Delay_calls_back_after_the_game_time()
    {
        Tweens.Delay(0.25f, () => _log.Add($"at {Time.FrameCount}"));
        Frames(30);
        Assert.Equal(new[] { "at 15" }, _log);
    }

    // ---- time -------------------------------------------------------------------------------

    [Fact]
    public void Scaled_tweens_freeze_at_time_scale_zero_unscaled_ones_do_not()
    {
        float scaled = 0, unscaled = 0;
        Host.Clock.TimeScale = 0f;
        Tweens.Float(0, 1, 0.5f, x => scaled = x);
        // SetUpdate(true) puts this tween on unscaled time; the other one keeps to game time,
        // which stands still at scale 0.
        var u = Tweens.Float(0, 1, 0.5f, x => unscaled = x).SetUpdate(true);
        Frames(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.False(u.IsActive);
        Host.Clock.TimeScale = 2f;
        // At scale 2, 15 frames pass 0.5 s of game time, all the frozen tween needs.
        Frames(15);
        Assert.Equal(1f, scaled);
    }

    // ---- awaiting ---------------------------------------------------------------------------

    [Fact]
    public void Awaiting_a_tween_resumes_in_the_frame_it_completes_or_dies()
    {
        var t = Obj("T");
        Tween stopped = default;
        async GameTask Flow()
        {
            _log.Add($"start {Time.FrameCount}");
            await t.MoveXTo(2f, 0.5f);
            _log.Add($"moved {Time.FrameCount} x={t.Position.X}");
            // 10 s is far longer than the test runs, so only the kill can end this wait.
            stopped = t.MoveYTo(5f, 10f);
            await stopped;
            _log.Add($"stopped {Time.FrameCount}");
            await Tweens.Sequence().Append(t.MoveZTo(1f, 0.25f)).AwaitCompletion();
            _log.Add($"sequence {Time.FrameCount} z={t.Position.Z}");
            await default(Tween); // inactive handle: nothing to wait for
            _log.Add("done");
        }
        Frames(1);
        // Runs at once up to the first await, which is why "start 1" carries the current frame.
        Flow().Forget();
        Frames(40);
        // Frame 41 is over, so the waiting code resumes in frame 42.
        stopped.Kill();
        Frames(1); // resumes in this frame's tween pass
        // The sequence, created in frame 42, runs for 15 frames, from 43 to 57.
        Frames(20);
        Assert.Equal(new[] { "start 1", "moved 31 x=2", "stopped 42", "sequence 57 z=1", "done" }, _log);
        Assert.Equal(0, Host.Log.ErrorCount);
    }
}
