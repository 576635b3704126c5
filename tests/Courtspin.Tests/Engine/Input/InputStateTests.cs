/*
 * Checks how fed touches, mouse, keys and scroll turn into the per-frame state that game code
 * reads. Feeding only queues changes; each Frames call runs frames that take them in, and when one
 * finger or button changes several times before a frame, the changes are spread over the frames
 * that follow. The phase cases are data rows played by a single test, with a component recording
 * what its Update sees. The drag test uses InputScript instead, which feeds and runs the frame in
 * one call.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Input;

public class InputStateTests : HostTest
{
    private static readonly Vector2 A = new(100, 200);
    private static readonly Vector2 B = new(160, 260);
    /// <summary>
    /// Lies 1700 units from A, so a tap here after one at A counts from one again.
    /// </summary>
    private static readonly Vector2 FAR = new(900, 1700);

    /// <summary>Writes what game code sees of the touches in each frame's Update, e.g. "1:Stationary 2:Began#1".</summary>
    private sealed class TouchRecorder : Component
    {
        public readonly List<string> Frames = new();

        protected internal override void Update()
        {
            var parts = new List<string>();
            for (int i = 0; i < Inputs.TouchCount; i++)
            {
                var t = Inputs.GetTouch(i);
                parts.Add(t.Phase == TouchPhase.Began ? $"{t.FingerId}:Began#{t.TapCount}" : $"{t.FingerId}:{t.Phase}");
            }
            // A frame without touches adds an empty string, so the list keeps one entry per frame.
            Frames.Add(string.Join(" ", parts));
        }
    }

    /// <summary>
    /// Feeds nothing, giving changes queued earlier a frame in which to show.
    /// </summary>
    private static readonly Action<InputState> NOTHING = _ => { };

    /// <summary>
    /// Each row pairs the feeds with the expected records, one of each per frame, so both arrays
    /// must be equally long. In the first row press and release are both fed before frame one, yet
    /// show as Began in frame one and Ended in frame two; frame three is empty.
    /// </summary>
    public static TheoryData<string, Action<InputState>[], string[]> PhaseCases => new()
    {
        {
            "press and release fed between the same two frames",
            [i => { i.FeedTouch(3, A, true); i.FeedTouch(3, A, false); }, NOTHING, NOTHING],
            ["3:Began#1", "3:Ended", ""]
        },
        {
            "held, moved, held still, lifted",
            [i => i.FeedTouch(1, A, true), i => i.FeedTouch(1, B, true), NOTHING, i => i.FeedTouch(1, B, false), NOTHING],
            ["1:Began#1", "1:Moved", "1:Stationary", "1:Ended", ""]
        },
        {
            "two quick taps fed between the same two frames",
            [i => { i.FeedTouch(3, A, true); i.FeedTouch(3, A, false); i.FeedTouch(3, A, true); i.FeedTouch(3, A, false); }, NOTHING, NOTHING, NOTHING, NOTHING],
            ["3:Began#1", "3:Ended", "3:Began#2", "3:Ended", ""]
        },
        {
            "taps far apart count from one",
            [i => { i.FeedTouch(3, A, true); i.FeedTouch(3, A, false); i.FeedTouch(3, FAR, true); i.FeedTouch(3, FAR, false); }, NOTHING, NOTHING, NOTHING],
            ["3:Began#1", "3:Ended", "3:Began#1", "3:Ended"]
        },
        {
            "fingers are listed in the order they went down",
            [i => i.FeedTouch(9, A, true), i => i.FeedTouch(2, B, true), i => i.FeedTouch(9, A, false), NOTHING],
            ["9:Began#1", "9:Stationary 2:Began#1", "9:Ended 2:Stationary", "2:Stationary"]
        },
        {
            "a finger id comes back right after it ended",
            [i => i.FeedTouch(4, A, true), i => { i.FeedTouch(4, A, false); i.FeedTouch(4, FAR, true); }, NOTHING],
            ["4:Began#1", "4:Ended", "4:Began#1"]
        },
        {
            "canceled fingers end without a release",
            [i => i.FeedTouch(5, A, true), NOTHING, i => i.CancelTouches(), NOTHING],
            ["5:Began#1", "5:Stationary", "5:Canceled", ""]
        },
        {
            "the mouse stands in for finger 0, press and release never lost",
            [i => { i.FeedMouse(A, true); i.FeedMouse(A, false); }, NOTHING, NOTHING],
            ["0:Began#1", "0:Ended", ""]
        },
        {
            "the mouse is no finger when the option is off",
            [i => { i.MouseAsTouch = false; i.FeedMouse(A, true); }, NOTHING],
            ["", ""]
        },
        {
            "the mouse is no finger once real touches were fed",
            [i => i.FeedTouch(7, A, true), i => { i.FeedTouch(7, A, false); i.FeedMouse(B, true); }, NOTHING],
            ["7:Began#1", "7:Ended", ""]
        },
        {
            "a real touch arriving cancels the mouse finger",
            [i => i.FeedMouse(A, true), i => i.FeedTouch(2, B, true), NOTHING],
            ["0:Began#1", "0:Canceled 2:Began#1", "2:Stationary"]
        },
    };

    [Theory]
    [MemberData(nameof(PhaseCases))]
    public void Game_code_sees_every_phase_in_a_frame_of_its_own(string scenario, Action<InputState>[] feedBeforeFrame, string[] expected)
    {
        var rec = new SceneObject("Rec").AddComponent<TouchRecorder>();
        // One frame runs before the feeding and its record is cleared, so entry 0 belongs to feed
        // 0.
        Frames(1);
        rec.Frames.Clear();
        foreach (var feed in feedBeforeFrame)
        {
            feed(Host.Input);
            Frames(1);
        }
        // Compared as a whole so that a failure names the scenario and prints every recorded
        // frame.
        Assert.True(expected.SequenceEqual(rec.Frames), $"{scenario}: [{string.Join(" | ", rec.Frames)}]");
    }

    public enum Switch { MouseLeft, MouseRight, Key }

    [Theory]
    [InlineData(Switch.MouseLeft)]
    [InlineData(Switch.MouseRight)]
    [InlineData(Switch.Key)]
    public void Buttons_and_keys_pressed_and_released_between_two_frames_are_not_lost(Switch which)
    {
        void Feed(bool down)
        {
            switch (which)
            {
                case Switch.MouseLeft: Host.Input.FeedMouse(A, down); break;
                // The right button is fed with the left one up, so only the switch under test
                // changes.
                case Switch.MouseRight: Host.Input.FeedMouse(A, false, down); break;
                default: Host.Input.FeedKey(Key.Space, down); break;
            }
        }
        // Reads down, held and up, in that order, for the switch under test.
        string Seen()
        {
            var i = Host.Input;
            return which switch
            {
                Switch.MouseLeft => $"{i.GetMouseButtonDown(0)} {i.GetMouseButton(0)} {i.GetMouseButtonUp(0)}",
                Switch.MouseRight => $"{i.GetMouseButtonDown(1)} {i.GetMouseButton(1)} {i.GetMouseButtonUp(1)}",
                _ => $"{i.GetKeyDown(Key.Space)} {i.GetKey(Key.Space)} {i.GetKeyUp(Key.Space)}",
            };
        }

        var seen = new List<string>();
        Feed(true);
        Feed(false);
        Feed(true); // still held at the end
        // Three changes were fed, so three frames show one each, and the fourth shows the held
        // state that remains.
        for (int f = 0; f < 4; f++) { Frames(1); seen.Add(Seen()); }

        Assert.Equal(new[]
        {
            "True True False",  // down
            "False False True", // up
            "True True False",  // down again
            "False True False", // held
        }, seen);
    }

    [Fact]
    public void Fed_values_change_nothing_until_the_next_frame_starts()
    {
        Host.Input.FeedTouch(1, A, true);
        Frames(1);
        Host.Input.FeedTouch(1, B, true);
        Host.Input.FeedScroll(1.5f);
        Host.Input.FeedScroll(-0.5f);
        Host.Input.FeedKey(Key.Escape, true);

        // The touch, scroll and key fed above are still waiting, so the frame's old values must be
        // read here.
        Assert.Equal(A, Host.Input.GetTouch(0).Position);
        Assert.Equal(0f, Host.Input.ScrollDelta);
        Assert.False(Host.Input.GetKey(Key.Escape));

        Frames(1);
        Assert.Equal(B, Host.Input.GetTouch(0).Position);
        // 1.5 and -0.5 are added up within the frame; the frame after starts from 0.
        Assert.Equal(1f, Host.Input.ScrollDelta);
        Assert.True(Host.Input.GetKeyDown(Key.Escape));

        Frames(1);
        Assert.Equal(0f, Host.Input.ScrollDelta);
    }

    [Fact]
    public void A_scripted_drag_reports_start_positions_and_deltas()
    {
        var seen = new List<Touch>();
        var script = new InputScript(Host);
        var from = new Vector2(200, 300);
        var to = new Vector2(500, 300);

        // Capture after each frame: the frame's values stay readable until the next one starts.
        script.Press(0, from); seen.Add(Host.Input.GetTouch(0));
        // The thirds land at x = 300, 400 and 500, so each move covers 100 units and the touch
        // reads as Moved every time.
        for (int i = 1; i <= 3; i++) { script.Move(0, Vector2.Lerp(from, to, i / 3f)); seen.Add(Host.Input.GetTouch(0)); }
        script.Release(0); seen.Add(Host.Input.GetTouch(0));

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended }, seen.Select(t => t.Phase));
        Assert.All(seen, t => Assert.Equal(from, t.StartPosition));
        Assert.Equal(Vector2.Zero, seen[0].DeltaPosition);
        Assert.Equal(0f, seen[0].DeltaTime);
        // The release adds no movement: the last position is still the end of the drag.
        Assert.Equal(to, seen[^1].Position);
        // The deltas of 100, 100 and 100 must add up to the full 300; the small tolerance allows
        // for float rounding.
        var travelled = seen.Aggregate(Vector2.Zero, (sum, t) => sum + t.DeltaPosition);
        Assert.True(Vector2.Distance(to - from, travelled) < 1e-3f, $"travelled {travelled}");
        Assert.Equal(DT, seen[1].DeltaTime, 5);

        // The ended touch stays listed for its own frame and is gone in the next.
        Frames(1);
        Assert.Equal(0, Host.Input.TouchCount);
    }
}
