/*
 * Feeds mouse and finger input to a small TouchBase subclass, Follower, and checks which hooks are
 * called and what snapshot each one receives. Follower writes the hook name to Calls and the
 * snapshot to Infos in the same step, so an index means the same call in both lists. It also opens
 * protected state of the base to the tests. Each input call runs frames on the host, so the
 * journal is up to date when it returns. Positions are checked in screen points and in canvas
 * units measured from the centre.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Input;

/// <summary>
/// The single-touch base on a bare 1080 × 1920 screen, through the engine's real input: the leash is a
/// tenth of the width, 108 points. Without a canvas rectangle the canvas is the screen, centred.
/// </summary>
public sealed class TouchBaseTests : GameHostTest
{
    /// <summary>Writes every hook call into a journal with the snapshot it was given.</summary>
    private sealed class Follower : TouchBase
    {
        public readonly List<string> Calls = new();
        public readonly List<TouchInfo> Infos = new();
        public int Inits;

        /// <summary>
        /// Write-only access to the protected switch, so a test can turn following off and on from
        /// outside.
        /// </summary>
        public bool CanTap { set => _canTap = value; }
        public int FramesFollowed => frameCounter;
        public float SecondsFollowed => unScaledelapsedTime;

        protected override void init() => Inits++;
        protected override void OnTouchStart(TouchInfo info) => Note("start", info);
        protected override void OnTouchMove(TouchInfo info) => Note("move", info);
        protected override void OnTouchEnd(TouchInfo info) => Note("end", info);

        private void Note(string hook, TouchInfo info)
        {
            Calls.Add(hook);
            Infos.Add(info);
        }
    }

    private readonly InputScript _fingers;
    private readonly Follower _follower;

    public TouchBaseTests()
    {
        _fingers = new InputScript(Host, DT);
        _follower = new SceneObject("Follower").AddComponent<Follower>();
    }

    private string Calls => string.Join(" ", _follower.Calls);
    /// <summary>
    /// The newest snapshot. It throws while no hook has been called, so read it only after a press
    /// has been followed.
    /// </summary>
    private TouchBase.TouchInfo Last => _follower.Infos[^1];

    private void Mouse(Vector2 at, bool down)
    {
        Host.Input.FeedMouse(at, down);
        Host.Frame(DT);
    }

    [Fact]
    public void With_the_mouse_the_press_frame_starts_and_moves_and_the_release_frame_ends()
    {
        var at = new Vector2(300, 500);
        Mouse(at, true);
        // With the mouse, the press frame calls both hooks, although the pointer has not moved
        // yet. A finger gets its move hook only when it moves, as the next test shows.
        Assert.Equal("start move", Calls);
        Mouse(at + new Vector2(40, 0), true);
        Mouse(at + new Vector2(40, 0), false);

        Assert.Equal("start move move end", Calls);
        Assert.Equal(new Vector3(340, 500, 0), Last.ScreenLastPos);
        // Without a canvas rectangle the scale is 1 and only the origin shifts by half the screen:
        // (340, 500) becomes (-200, -460).
        Assert.Equal(new Vector3(340 - 540, 500 - 960, 0), Last.CanvasLastPos);
    }

    [Fact]
    public void A_finger_that_never_moves_only_starts_and_ends()
    {
        _fingers.Press(0, new Vector2(200, 200));
        _fingers.Wait(5);
        _fingers.Release(0);
        Assert.Equal("start end", Calls);
        Assert.Equal(new Vector3(200, 200, 0), Last.ScreenStartPos);
        Assert.Equal(Last.ScreenStartPos, Last.ScreenLastPos);
    }

    [Fact]
    public void Only_the_first_finger_is_followed()
    {
        _fingers.Press(0, new Vector2(200, 200));
        _fingers.Press(1, new Vector2(900, 900));
        // The second finger's press, move and lift all happen while finger 0 is down, and none of
        // them may reach the journal.
        _fingers.Move(1, new Vector2(950, 900));
        _fingers.Release(1);
        _fingers.Move(0, new Vector2(260, 200));
        _fingers.Release(0);

        Assert.Equal("start move end", Calls);
        // Index 1 is the only move call, the one of finger 0 from x 200 to x 260.
        var move = _follower.Infos[1];
        Assert.Equal((new Vector3(200, 200, 0), new Vector3(260, 200, 0)), (move.ScreenBeforePos, move.ScreenLastPos));
        Assert.Equal((new Vector3(-340, -760, 0), new Vector3(-280, -760, 0)), (move.CanvasBeforePos, move.CanvasLastPos));
    }

    [Fact]
    public void The_start_anchor_trails_the_finger_a_tenth_of_the_width_behind()
    {
        var start = new Vector2(100, 400);
        _fingers.Press(0, start);
        var anchors = new List<float>();
        // The finger reaches x 208, 316 and 424. The first step is exactly the leash length, so
        // the anchor stays at 100; after that it sits at 316 - 108 = 208 and 424 - 108 = 316.
        foreach (float share in new[] { 0.1f, 0.2f, 0.3f })
        {
            _fingers.Move(0, start + new Vector2(1080 * share, 0));
            anchors.Add(Last.ScreenStartModPos.X);
        }

        // Within the leash the anchor stays put; beyond it, it is pulled along 108 points behind.
        Assert.Equal(new[] { 100f, 208f, 316f }, anchors.Select(a => MathF.Round(a, 3)));
        Assert.Equal(424f, Last.ScreenLastPos.X, 3);
        Assert.Equal(Last.ScreenLastPos.X - 108f, Last.CanvasStartModPos.X + 540f, 3);
        Assert.Equal((108f, 108f), (Last.ScreenModLength, Last.CanvasModLength));
        // Only the Mod position is dragged along; the true start point stays where the finger went
        // down.
        Assert.Equal(new Vector3(100, 400, 0), Last.ScreenStartPos);
    }

    [Fact]
    public void While_tapping_is_off_nothing_is_followed_and_nothing_is_counted()
    {
        Frames(3);
        Assert.Equal((3, 1), (_follower.FramesFollowed, _follower.Inits));
        _follower.CanTap = false;
        _fingers.Press(0, new Vector2(200, 200));
        _fingers.Move(0, new Vector2(400, 200));
        _fingers.Release(0);
        Assert.Equal("", Calls);
        // The press, move and lift frames ran with tapping off, so neither the frame counter nor
        // the time went on from the first three frames.
        Assert.Equal(3, _follower.FramesFollowed);
        Assert.Equal(3 * DT, _follower.SecondsFollowed, 5);

        _follower.CanTap = true;
        _fingers.Tap(new Vector2(10, 10));
        Assert.Equal("start end", Calls);
        // A tap takes two frames, one for the press and one for the release, which brings 3 to 5.
        Assert.Equal(5, _follower.FramesFollowed);
    }

    [Fact]
    public void A_press_after_a_cancelled_touch_starts_afresh()
    {
        _fingers.Press(0, new Vector2(200, 200));
        // The cancelled touch gets no end call, as the journal below shows. A subclass must
        // therefore be ready for a second start without an end between, and the new finger may
        // have another id.
        Host.Input.CancelTouches();
        Host.Frame(DT);
        _fingers.Press(5, new Vector2(700, 1200));

        Assert.Equal("start start", Calls);
        Assert.Equal(new Vector3(700, 1200, 0), Last.ScreenStartPos);
        Assert.Equal(new Vector3(700, 1200, 0), Last.ScreenStartModPos);
    }

    [Fact]
    public void Canvas_coordinates_follow_the_canvas_rectangle_size()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var area = new SceneObject("Area");
        area.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        area.AddComponent<UIRect>().Size = new Vector2(540, 960);
        // Half the screen's size on both sides gives a scale of 0.5, which applies to positions
        // and to the leash. The z value is passed through unscaled, hence the 7 that comes back.
        _follower.CanvasRect = area.GetComponent<UIRect>();

        // s = 960 / 1920: the screen's corners are the corners of a 540 × 960 canvas around its centre.
        Assert.Equal(new Vector3(-270, -480, 7), _follower.screenPixelToCanvasUI(new Vector3(0, 0, 7)));
        Assert.Equal(new Vector3(270, 480, 0), _follower.screenPixelToCanvasUI(new Vector3(1080, 1920, 0)));

        _fingers.Press(0, new Vector2(540, 960));
        _fingers.Move(0, new Vector2(540 + 200, 960));
        // The 108-point leash becomes 54 canvas units. The finger is 200 points right of the
        // centre, which is 100 units, so the canvas anchor trails at 100 - 54 = 46 and the screen
        // anchor at 740 - 108 = 632.
        Assert.Equal(54f, Last.CanvasModLength);
        Assert.Equal(new Vector3(100, 0, 0), Last.CanvasLastPos);
        Assert.Equal(46f, Last.CanvasStartModPos.X, 3);
        Assert.Equal(new Vector3(200 - 108 + 540, 960, 0), Last.ScreenStartModPos);
    }

    [Fact]
    public void The_snapshot_tells_how_many_interface_elements_are_under_the_touch()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The panel spans x 340 to 740 and the badge on it 490 to 590. The touch at 540 is over
        // both, at 690 over the panel alone, and at 840 over neither.
        var panel = Image(canvas, "Panel", 0, 0, 400, 400);
        Image(panel, "Badge", 0, 0, 100, 100);

        _fingers.Press(0, new Vector2(540, 960));
        _fingers.Move(0, new Vector2(540 + 150, 960));
        _fingers.Move(0, new Vector2(540 + 300, 960));
        _fingers.Release(0);

        Assert.Equal(new[] { (true, 2), (true, 1), (false, 0), (false, 0) }, _follower.Infos.Select(i => (i.isTouchUI, i.TouchUICount)));
        // The last result is an empty list and not null once a touch has been followed off the
        // interface.
        Assert.Empty(_follower.LastTouchRayCastResult!);
    }

    private static SceneObject Image(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Set after parenting, so x and y are offsets from the parent and not from the screen.
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent<UIRect>().Size = new Vector2(w, h);
        o.AddComponent<UIImage>();
        return o;
    }
}
