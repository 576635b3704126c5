/*
 * Drives a MultiTouchController with scripted fingers and a fed mouse, and compares the gestures
 * it reports, in order, with an expected string. The constructor places the controller in the
 * scene and hooks its begin and end events. When a touch begins, Record adds named callbacks to
 * that touch's lists; they append to _gestures, which the Gestures property joins with spaces. A
 * test that wants other callbacks must swap them before it presses, because they are attached at
 * the moment the touch begins.
 */
using System.Numerics;
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Vorlane.Vorkit.Utils;
using Xunit;
using TouchInfo = Vorlane.Vorkit.Utils.MultiTouchController.TouchInfo;

namespace Courtspin.Tests.Game.Input;

/// <summary>
/// The touch controller on a bare 1080 × 1920 screen: the swipe threshold is 5 % of the mean side,
/// 75 points; the drag leash is 30 % of the width, 324 points.
/// </summary>
public sealed class MultiTouchControllerTests : GameHostTest
{
    private static readonly Vector2 MIDDLE = new(540, 960);
    private readonly InputScript _fingers;
    private readonly MultiTouchController _touch;
    private readonly List<string> _gestures = new();

    public MultiTouchControllerTests()
    {
        _fingers = new InputScript(Host, DT);
        _touch = new SceneObject("Touch").AddComponent<MultiTouchController>();
        _touch.OnTouchBegan.Add((info, _) => Record(info));
        _touch.OnTouchFinaly.Add((_, _) => _gestures.Add("End"));
    }

    /// <summary>
    /// A callback returns true only for the gesture named in takes, which tells the controller that
    /// the gesture is taken. With takes left null no name matches, so the whole sequence runs on to
    /// its end.
    /// </summary>
    private void Record(TouchInfo info, string? takes = null)
    {
        void On(List<MultiTouchController.InputEvent> list, string name) =>
            list.Add((_, _) => { _gestures.Add(name); return name == takes; });
        On(info.OnTap, "Tap"); On(info.OnLongTap, "LongTap"); On(info.OnSwipe, "Swipe");
        On(info.OnSwipeLeft, "SwipeLeft"); On(info.OnSwipeRight, "SwipeRight"); On(info.OnSwipeUp, "SwipeUp"); On(info.OnSwipeDown, "SwipeDown");
        On(info.OnFlickLeft, "FlickLeft"); On(info.OnFlickRight, "FlickRight"); On(info.OnFlickUp, "FlickUp"); On(info.OnFlickDown, "FlickDown");
    }

    private string Gestures => string.Join(" ", _gestures);

    /// <summary>
    /// Swipes are reported while the finger moves, flicks and the tap when it lifts. That is why
    /// the slow case has LongTap in the middle: at 10 points a move the swipe fires on the 8th move
    /// (80 points), the long tap falls due during the remaining moves, and the flick waits for the
    /// release.
    /// </summary>
    [Theory]
    [InlineData("still", 0, 0, 1, 0, "Tap End")]
    [InlineData("under the threshold", 70, 0, 3, 0, "Tap End")]
    [InlineData("held", 0, 0, 1, 40, "LongTap Tap End")]
    [InlineData("right", 200, 0, 3, 0, "Swipe SwipeRight FlickRight Tap End")]
    [InlineData("left", -200, 0, 3, 0, "Swipe SwipeLeft FlickLeft Tap End")]
    [InlineData("up", 0, 200, 3, 0, "Swipe SwipeUp FlickUp Tap End")]
    [InlineData("down", 30, -200, 3, 0, "Swipe SwipeDown FlickDown Tap End")]
    [InlineData("slow right", 400, 0, 40, 0, "Swipe SwipeRight LongTap FlickRight Tap End")]
    public void A_finger_gives_its_gestures_in_order(string name, float dx, float dy, int moves, int holdFrames, string expected)
    {
        _fingers.Press(2, MIDDLE);
        // The float cast matters: integer division would keep the finger at MIDDLE until the last
        // step. With 200 points in 3 moves it stands at about 67, 133 and 200, so the second move
        // crosses the threshold.
        for (int i = 1; i <= moves; i++) _fingers.Move(2, MIDDLE + new Vector2(dx, dy) * (i / (float)moves));
        _fingers.Wait(holdFrames);
        _fingers.Release(2);

        // Assert.True is used for its message, which names the failing case and shows the gestures
        // that came instead.
        Assert.True(expected == Gestures, $"{name}: {Gestures}");
        Assert.Null(_touch.GetTouchInfo(2));
    }

    /// <summary>
    /// Swipe and SwipeRight are decided during the move, so taking one drops the touch there and
    /// then. FlickRight is decided at the lift, so the touch outlives the move and only the Tap
    /// after it is lost.
    /// </summary>
    [Theory]
    [InlineData("Swipe", "Swipe End")]
    [InlineData("SwipeRight", "Swipe SwipeRight End")]
    [InlineData("FlickRight", "Swipe SwipeRight FlickRight End")]
    public void A_callback_that_takes_a_gesture_ends_the_finger_at_once(string taker, string expected)
    {
        // The constructor's handler has to go first, or each gesture would be recorded twice. The
        // end handler stays, so End is still written.
        _touch.OnTouchBegan.Clear();
        _touch.OnTouchBegan.Add((info, _) => Record(info, taker));

        _fingers.Press(1, MIDDLE);
        _fingers.Move(1, MIDDLE + new Vector2(100, 0));
        bool endedOnMove = _touch.GetTouchInfo(1) == null;
        // For a touch that has already ended, this move and the lift must add nothing: a finger
        // still down does not begin a new touch.
        _fingers.Move(1, MIDDLE + new Vector2(300, 0));
        _fingers.Release(1);

        Assert.Equal(expected, Gestures);
        Assert.Equal(taker != "FlickRight", endedOnMove);
    }

    [Fact]
    public void The_record_follows_the_finger_from_press_to_lift()
    {
        _fingers.Press(4, new Vector2(100, 200));
        // The reference is kept past the release on purpose, since the last two assertions read
        // the record after the controller has let go of it.
        var info = _touch.GetTouchInfo(4)!;
        Assert.NotNull(info);
        Assert.Equal((4, true, false), (info.FingerId, info.Touch, info.Draging));
        Assert.Equal(new Vector2(100, 200), info.StartPos);
        Assert.Equal(new Vector2(100f / 1080, 200f / 1920), info.StartPosRatio);

        _fingers.Move(4, new Vector2(130, 260));
        Assert.True(info.Draging);
        Assert.Equal((new Vector2(100, 200), new Vector2(130, 260)), (info.PrevPos, info.LastPos));
        Assert.Equal(30f / 1080, info.TouchingAxisX, 5);
        Assert.Equal(60f / 1920, info.TouchingAxisY, 5);

        _fingers.Wait(30);
        // A resting finger lets PrevPos catch up with LastPos, so a frame without movement shows
        // no step between them.
        Assert.Equal(new Vector2(130, 260), info.PrevPos);
        // The move frame and 30 waiting frames make 31 sixtieths of a second; the press frame adds
        // no time.
        Assert.Equal(31f / 60f, info.TouchingTime, 3);

        _fingers.Release(4);
        Assert.Null(_touch.GetTouchInfo(4));
        Assert.False(info.Touch);
        Assert.False(info.Draging);
    }

    [Fact]
    public void Drag_vectors_stay_on_their_leashes()
    {
        _fingers.Press(0, new Vector2(40, 960));
        for (int i = 1; i <= 10; i++) _fingers.Move(0, new Vector2(40 + 100 * i, 960 + 30 * i));
        var info = _touch.GetTouchInfo(0)!;

        // The finger has gone 1000 right and 300 up, about 1044 points, so the vector is cut to
        // 540. The updated vectors have leashes of their own, and the X and Y ones are limited
        // separately: 1000 becomes 324 while 300 passes whole.
        Assert.Equal(540f, info.DragVector.Length(), 2);
        Assert.Equal(MultiTouchController.FollowLength, info.UpdatedDragVector.Length(), 2);
        Assert.Equal(324f, info.UpdatedDragVectorX.X, 2);
        Assert.Equal(300f, info.UpdatedDragVectorY.Y, 2); // 300 up: still inside the leash

        // After a reset the next move supplies the new start point, so that move itself yields no
        // drag at all.
        info.Reset();
        _fingers.Move(0, new Vector2(1040, 1300));
        Assert.Equal(new Vector2(1040, 1300), info.StartPos);
        Assert.Equal(Vector2.Zero, info.DragVector);
        Assert.Equal(Vector2.Zero, info.UpdatedDragVector);
    }

    private sealed class Surface : Component, IPointerDownHandler
    {
        public int Presses;
        public void OnPointerDown(PointerEventData eventData) => Presses++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_touch_that_begins_on_the_interface_is_never_tracked(bool mouse)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = new SceneObject("Button");
        buttonObject.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // Centred on the screen, the button covers x 390 to 690 and y 810 to 1110. MIDDLE lies on
        // it, and the point 500 higher lies outside.
        buttonObject.AddComponent<UIRect>().Size = new Vector2(300, 300);
        buttonObject.AddComponent<UIImage>();
        int clicks = 0;
        buttonObject.AddComponent<UIButton>().AddListener(() => clicks++);

        var onButton = MIDDLE;
        var offButton = MIDDLE + new Vector2(0, 500);
        bool everTracked = false;
        // The flag is sticky and polled after each frame, so a touch tracked only briefly is
        // caught even if it is gone by the time of the assertion.
        void Poll() => everTracked |= _touch.TrackedCount > 0;

        // On the button: press, drag off the button and lift.
        Play(mouse, onButton, onButton + new Vector2(400, 0), Poll);
        Assert.False(everTracked);
        Assert.Equal("", Gestures);
        // The press landed on the button but the lift did not, so it is no click either.
        Assert.Equal(0, clicks);

        // Beside it: the same gesture is the court's.
        Play(mouse, offButton, offButton + new Vector2(400, 0), Poll);
        Assert.True(everTracked);
        Assert.Equal("Swipe SwipeRight FlickRight Tap End", Gestures);
    }

    /// <summary>
    /// Plays one drag as five positions and a lift, with the mouse or with finger 5. A 400-point
    /// drag advances 100 a step, so the swipe threshold is passed on the first move. The mouse has
    /// to be fed and the frame run by hand.
    /// </summary>
    private void Play(bool mouse, Vector2 from, Vector2 to, Action afterFrame)
    {
        for (int i = 0; i <= 4; i++)
        {
            var at = Vector2.Lerp(from, to, i / 4f);
            if (mouse) { Host.Input.FeedMouse(at, true); Host.Frame(DT); }
            else if (i == 0) _fingers.Press(5, at);
            else _fingers.Move(5, at);
            afterFrame();
        }
        if (mouse) { Host.Input.FeedMouse(to, false); Host.Frame(DT); }
        else _fingers.Release(5);
        afterFrame();
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, MultiTouchController.MOUSE_FINGER_ID)]
    public void The_mouse_is_finger_0_while_it_stands_in_for_touch_and_minus_1_otherwise(bool mouseAsTouch, int expectedId)
    {
        Host.Input.MouseAsTouch = mouseAsTouch;
        Host.Input.FeedMouse(MIDDLE, true);
        Host.Frame(DT);
        Host.Input.FeedMouse(MIDDLE + new Vector2(0, 10), true);
        Host.Frame(DT);

        Assert.NotNull(_touch.GetTouchInfo(expectedId));
        Assert.Equal(expectedId == 0, _touch.GetTouchInfo(0) != null);
        Assert.Equal(1, _touch.TrackedCount);

        Host.Input.FeedMouse(MIDDLE + new Vector2(0, 10), false);
        Host.Frame(DT);
        Assert.Equal(0, _touch.TrackedCount);
        Assert.Equal("Tap End", Gestures);
    }

    [Fact]
    public void The_wheel_is_reported_while_no_finger_is_down()
    {
        var turns = new List<float>();
        _touch.OnWheelUpdate.Add(turns.Add);
        Host.Input.FeedScroll(2.5f);
        Host.Frame(DT);
        // The second frame has no scroll input and must not report a turn, neither a repeated 2.5
        // nor a zero.
        Host.Frame(DT);
        Assert.Equal(new[] { 2.5f }, turns);
    }

    [Fact]
    public void Without_input_allowed_no_new_finger_is_tracked_but_one_already_down_finishes()
    {
        _fingers.Press(1, MIDDLE);
        _touch.CanInput = false;
        // Pressed while input is off, finger 2 gets no record, and so its release is silent too.
        // Finger 1 still earns its Tap and End.
        _fingers.Press(2, MIDDLE + new Vector2(0, 300));
        Assert.Null(_touch.GetTouchInfo(2));
        _fingers.Release(1);
        _fingers.Release(2);
        Assert.Equal("Tap End", Gestures);
    }

    [Fact]
    public void Clean_and_switching_the_controller_off_end_every_finger()
    {
        _fingers.Press(1, MIDDLE);
        _fingers.Press(2, MIDDLE + new Vector2(0, 300));
        _touch.Clean();
        // Ending by Clean raises End for both fingers but no Tap, and the real lifts afterwards
        // add nothing.
        Assert.Equal((0, "End End"), (_touch.TrackedCount, Gestures));
        _fingers.Release(1);
        _fingers.Release(2);
        Assert.Equal("End End", Gestures);

        _fingers.Press(3, MIDDLE);
        _touch.Enabled = false;
        Assert.Equal(0, _touch.TrackedCount);
        // Finger 3 is still down when the controller comes back on, yet it is not picked up again:
        // its release brings no fourth End.
        _touch.Enabled = true;
        _fingers.Release(3);
        Assert.Equal("End End End", Gestures);
    }

    [Fact]
    public void Steady_tapping_and_dragging_allocates_nothing()
    {
        // The recording handlers create delegates and grow a list, which would be counted as the
        // controller's own allocations.
        _touch.OnTouchBegan.Clear();
        _touch.OnTouchFinaly.Clear();
        void Gesture(int finger)
        {
            _fingers.Tap(MIDDLE, finger);
            _fingers.Press(finger, MIDDLE);
            for (int i = 1; i <= 5; i++) _fingers.Move(finger, MIDDLE + new Vector2(60 * i, 0));
            _ = _touch.GetTouchInfo(finger)?.DragVector;
            _fingers.Release(finger);
        }
        // Warm-up: one-time costs such as JIT work and growing buffers must be paid before the
        // measurement, for both finger ids that the loop uses.
        for (int i = 0; i < 5; i++) Gesture(i % 2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Gesture(i % 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
