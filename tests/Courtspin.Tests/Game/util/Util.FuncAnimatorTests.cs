/*
 * Runs the queueing manager and the move and value animators on a real host, frame by frame.
 * Callbacks write the frame number and their share into a common list, so one comparison checks
 * both timing and values. Starting an animation calls its function at once with the first share,
 * before any frame has run, and later shares come from Step. All animators run on the same host
 * component, so destroying its object ends them.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>
/// Function animators on a real host. Frames are an eighth of a second, so the shares of half a second,
/// a second and a quarter are exact: a frame function over 0.5 s sees 0, 0.25, 0.5, 0.75 and 1.
/// </summary>
public sealed class FuncAnimatorTests : GameHostTest
{
    private const float STEP = 0.125f;

    /// <summary>
    /// An empty component that only gives the animators something to run their routines on.
    /// </summary>
    private sealed class Host_ : Component { }

    private readonly Host_ _host;
    private readonly List<string> _calls = new();
    private int _frame;

    public FuncAnimatorTests()
    {
        _host = new SceneObject("AnimatorHost").AddComponent<Host_>();
        // Started between frames, an animation's first step counts the frame before: make it one of ours.
        Step(1);
        // Set back after the warm-up frame, so that what a test starts first is recorded under
        // frame 0.
        _frame = 0;
    }

    /// <summary>
    /// The number goes up before the frame runs, so calls made during a frame carry that frame's
    /// number. Calls made directly by Start, between frames, carry the number of the frame just
    /// finished.
    /// </summary>
    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _frame++;
            Host.Frame(STEP);
        }
    }

    private Action<float> Record(string name) => r => _calls.Add($"{_frame}:{name}{r:0.###}");

    [Fact]
    public void A_queue_runs_its_animations_one_after_another_each_from_the_frame_the_last_one_ended()
    {
        //  frame   0    1    2    3    4 … 12   13   14
        //  f       0   .25  .5  .75   1
        //  delay                       0 …  1
        //  g                                0   .5    1
        var manager = new Util.FuncAnimatorManager(_host)
            .Queue(0.5f, Record("f"))
            .Delay(1.0f)
            .Queue(0.25f, Record("g"));
        // In frames of 0.125 s the parts last 4, 8 and 2 frames, so g begins at 4 + 8 = 12 and
        // ends at 14. Twenty steps go past the end to show that nothing more is called.
        manager.Start();
        Step(20);

        Assert.Equal(new[] { "0:f0", "1:f0.25", "2:f0.5", "3:f0.75", "4:f1", "12:g0", "13:g0.5", "14:g1" }, _calls);
        Assert.Equal(0, manager.QueuedCount);
    }

    [Fact]
    public void Animations_of_no_duration_end_at_once_and_start_the_next_which_the_manager_still_controls()
    {
        var manager = new Util.FuncAnimatorManager(_host)
            .Queue(0f, Record("a"))
            .Queue(-1f, Record("b"))
            .Queue(0.5f, Record("c"))
            .Start();
        Step(1);
        // By now a, b and the start of c have all run inside Start, and c has had one more frame.
        // If Stop reached only the animation that was started directly, c would go on to 0.5 in
        // frame 2.
        manager.Stop();
        Step(3);

        Assert.Equal(new[] { "0:a1", "0:b1", "0:c0", "1:c0.25" }, _calls);
    }

    [Fact]
    public void Stopping_keeps_the_queue_and_a_later_start_goes_on_with_the_next_animation()
    {
        var manager = new Util.FuncAnimatorManager(_host)
            .Queue(0.5f, Record("f"))
            .Queue(0.25f, Record("g"));
        manager.Start();
        Step(1);
        manager.Stop();
        // A second stop in a row must neither fail nor take anything from the queue.
        manager.Stop();
        Step(3);
        Assert.Equal(1, manager.QueuedCount);

        // The interrupted f was taken from the queue when it started, so it does not resume. Only
        // g is left, and it starts at frame 1 + 3 = 4.
        manager.Start();
        Step(3);

        Assert.Equal(new[] { "0:f0", "1:f0.25", "4:g0", "5:g0.5", "6:g1" }, _calls);
    }

    [Fact]
    public void Starting_an_animation_stops_the_running_one()
    {
        var manager = new Util.FuncAnimatorManager(_host);
        manager.Start(Record("f"), 1f);
        Step(1);
        // Frame 1 holds both the last call of f, at 0.125 of its second, and the first call of g,
        // because g starts between frames.
        manager.Start(Record("g"), 0.25f);
        Step(3);

        Assert.Equal(new[] { "0:f0", "1:f0.125", "1:g0", "2:g0.5", "3:g1" }, _calls);
    }

    [Fact]
    public void An_animation_ends_with_its_host()
    {
        var manager = new Util.FuncAnimatorManager(_host);
        manager.Start(Record("f"), 1f);
        Step(1);
        // Frame 2 still delivers its share of 0.25, since the object lives until that frame is
        // over; frame 3 delivers nothing.
        SceneObject.Destroy(_host.SceneObject); // at the end of the next frame
        Step(3);
        Assert.Equal(new[] { "0:f0", "1:f0.125", "2:f0.25" }, _calls);
    }

    [Fact]
    public void The_saved_transform_is_the_object_as_it_was()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 3, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        var manager = new Util.FuncAnimatorManager(_host, child);
        // Moved after the manager was built, so the values below can only come from what the
        // constructor saved. The world position is the parent's (1, 0, 0) plus the local (0, 3, 0)
        // scaled by 2, which is (1, 6, 0).
        child.Transform.LocalPosition = Vector3.Zero;
        var info = manager.Info;

        Assert.Equal(new Vector3(1, 6, 0), info.position);
        Assert.Equal(new Vector3(0, 3, 0), info.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), info.lossyScale);
        Assert.Equal(Vector3.One, info.localScale);
        Assert.Equal(90f, info.localEulerAngles.Y, 3);
        // Without a target object the saved position is zero.
        Assert.Equal(Vector3.Zero, new Util.FuncAnimatorManager(_host).Info.position);
    }

    [Fact]
    public void A_new_move_starts_from_where_the_last_one_stopped()
    {
        var box = new SceneObject("Box");
        var mover = new Util.MoveAnimator(box, _host);
        mover.MovePos(new Vector3(8, 0, 0), 1f);
        // Two frames are a quarter of the second, so the box is at 8 * 0.25 = 2. The next move
        // runs from there, and one frame of its half second raises y by 4 * 0.25 = 1.
        Step(2);
        Assert.Equal(new Vector3(2, 0, 0), box.Transform.Position);

        mover.MovePos(new Vector3(2, 4, 0), 0.5f);
        Step(1);
        Assert.Equal(new Vector3(2, 1, 0), box.Transform.Position);
        Step(10);
        Assert.Equal(new Vector3(2, 4, 0), box.Transform.Position);
    }

    [Fact]
    public void A_move_to_the_last_target_is_ignored_even_after_a_stop_and_so_is_a_first_move_to_the_origin()
    {
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(5, 5, 5);
        var mover = new Util.MoveAnimator(box, _host);
        // A new target is compared with the last target, not with the box's position. That last
        // target begins as zero, so this call does nothing although the box stands at (5, 5, 5).
        mover.MovePos(Vector3.Zero, 0.5f);
        Step(5);
        Assert.Equal(new Vector3(5, 5, 5), box.Transform.Position);

        mover.MovePos(new Vector3(9, 5, 5), 0.5f);
        Step(2);
        mover.Stop();
        Assert.Equal(new Vector3(7, 5, 5), box.Transform.Position);
        // Half of the way from 5 to 9 was done when the mover stopped at 7. The target (9, 5, 5)
        // is still remembered, so asking for it again leaves the box at 7.
        mover.MovePos(new Vector3(9, 5, 5), 0.5f);
        Step(5);
        Assert.Equal(new Vector3(7, 5, 5), box.Transform.Position);
    }

    [Fact]
    public void Local_moves_ease_and_are_clamped_to_the_target()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var box = new SceneObject("Box");
        box.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var mover = new Util.MoveAnimator(box, _host);
        var seen = new List<float>();
        // An easing that overshoots: the move still stops at the target.
        mover.MoveLocalPos(new Vector3(4, 0, 0), 0.5f, r => r * 2f);
        // The position is read before each step, so the first entry is the one set by the call
        // itself. The eased shares are 0, 0.5, 1 and 1.5; the last would put x at 6 and is held at
        // 4.
        for (int i = 0; i < 4; i++)
        {
            seen.Add(box.Transform.LocalPosition.X);
            Step(1);
        }
        Assert.Equal(new[] { 0f, 2f, 4f, 4f }, seen);
        Assert.Equal(new Vector3(4, 10, 0), box.Transform.Position);
    }

    [Fact]
    public void A_move_of_no_duration_lands_at_once()
    {
        var box = new SceneObject("Box");
        // No frame is run here: the position has to be set before the call returns.
        new Util.MoveAnimator(box, _host).MovePos(new Vector3(3, 2, 1), 0f);
        Assert.Equal(new Vector3(3, 2, 1), box.Transform.Position);
    }

    [Fact]
    public void A_value_animation_reports_every_frame_and_a_new_target_starts_from_where_the_value_is()
    {
        var values = new List<float>();
        var animator = new Util.ValueAnimator(_host, 0f);
        animator.MoveValue(10f, 1f, values.Add);
        // Four frames are half of the second, so the value is at 5. The 5 appears twice because
        // the new animation reports its own starting value at once.
        Step(4);
        animator.MoveValue(0f, 0.25f, values.Add);
        Step(3);

        Assert.Equal(new[] { 0f, 1.25f, 2.5f, 3.75f, 5f, 5f, 2.5f, 0f }, values);
        Assert.Contains(Host.Log.Recent, e => e.Message == "movevalue : 0 => 10");
        Assert.Contains(Host.Log.Recent, e => e.Message == "movevalue : 5 => 0");
    }

    [Fact]
    public void A_target_within_a_twentieth_is_taken_without_animating()
    {
        var values = new List<float>();
        var animator = new Util.ValueAnimator(_host, 10f);
        // The distance of 0.04 is below the limit of 0.05, so the target is stored but the
        // callback is not called.
        animator.MoveValue(10.04f, 1f, values.Add);
        animator.MoveValue(10.04f, 1f, values.Add);
        Step(3);
        Assert.Empty(values);

        // The small step moved the target: 10.1 is now only 0.06 away from it, and animates from 10.
        animator.MoveValue(10.1f, 0.25f, values.Add);
        Step(2);
        // Rounded because steps between 10 and 10.1 are not exact in float.
        Assert.Equal(new[] { 10f, 10.05f, 10.1f }, values.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_stopped_value_stays_where_it_is()
    {
        var values = new List<float>();
        var animator = new Util.ValueAnimator(_host, 0f);
        animator.MoveValue(8f, 1f, values.Add);
        Step(2);
        animator.Stop();
        Step(3);
        // With no duration only the final value is reported. The starting value of 2, where the
        // stop left it, shows in the log line.
        animator.MoveValue(0f, 0f, values.Add);
        Assert.Equal(new[] { 0f, 1f, 2f, 0f }, values);
        Assert.Contains(Host.Log.Recent, e => e.Message == "movevalue : 2 => 0");
    }
}
