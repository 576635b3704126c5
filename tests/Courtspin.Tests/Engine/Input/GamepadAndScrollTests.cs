/*
 * Feeds gamepad and scroll changes to the host's input and checks what the following frames
 * report. Fed values wait until Frames runs, and a component records the A button in its Update,
 * so its list holds one entry per frame. Rumble goes the other way: it is requested from the input
 * and taken out again by the test, with no frame needed in between.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Input;

/// <summary>The gamepad and the scroll wheel as the frame sees them, and the rumble the game asks of the pad.</summary>
public class GamepadAndScrollTests : HostTest
{
    /// <summary>Writes the A button's state as each frame's Update sees it: "down", "held", "up" or "-".</summary>
    private sealed class ARecorder : Component
    {
        public readonly List<string> Frames = new();

        /// <summary>
        /// Down is asked before held because a button can be both in the frame it is pressed.
        /// </summary>
        protected internal override void Update()
            => Frames.Add(Inputs.GetPadButtonDown(PadButton.A) ? "down" : Inputs.GetPadButtonUp(PadButton.A) ? "up" : Inputs.GetPadButton(PadButton.A) ? "held" : "-");
    }

    private ARecorder Record() => new SceneObject("Recorder").AddComponent<ARecorder>();

    [Fact]
    public void Pad_buttons_are_seen_a_frame_at_a_time_and_a_quick_tap_is_never_lost()
    {
        var r = Record();
        var input = Host.Input;
        input.FeedPadConnected(true);
        input.FeedPadButton(PadButton.A, true);
        Frames(2);
        // These three changes arrive before one frame but are played out over three, one change
        // each: up, down, up.
        input.FeedPadButton(PadButton.A, false);
        input.FeedPadButton(PadButton.A, true);
        input.FeedPadButton(PadButton.A, false);
        Frames(4);
        Assert.Equal(["down", "held", "up", "down", "up", "-"], r.Frames);
    }

    [Fact]
    public void Without_a_pad_its_buttons_are_ignored_and_pulling_it_lets_go_of_what_it_held()
    {
        var r = Record();
        var input = Host.Input;
        // Fed with no pad connected, this press is dropped, not kept: connecting later does not
        // bring it back.
        input.FeedPadButton(PadButton.A, true);
        Frames(1);
        input.FeedPadConnected(true);
        Frames(1);
        Assert.True(Host.Input.PadConnected);
        input.FeedPadButton(PadButton.A, true);
        Frames(2);
        // No release is fed here; losing the connection produces the up.
        input.FeedPadConnected(false);
        Frames(2);
        Assert.False(Host.Input.PadConnected);
        Assert.Equal(["-", "-", "down", "held", "up", "-"], r.Frames);
    }

    [Fact]
    public void A_rumble_needs_a_pad_is_taken_once_and_the_latest_request_wins()
    {
        var input = Host.Input;
        input.RequestRumble(1f, 0.2f);
        Assert.False(input.TakeRumble(out _));

        input.FeedPadConnected(true);
        Frames(1);
        input.RequestRumble(0.3f, 0.1f);
        input.RequestRumble(2f, -1f); // clamped into range
        Assert.True(input.TakeRumble(out var rumble));
        Assert.Equal(new Rumble(1f, 0f), rumble);
        Assert.False(input.TakeRumble(out _));
    }

    [Fact]
    public void Wheel_and_sideways_scroll_are_summed_per_frame_and_gone_the_next()
    {
        var input = Host.Input;
        input.FeedScroll(1);
        input.FeedScroll(2);
        input.FeedHorizontalScroll(-0.5f);
        Frames(1);
        Assert.Equal((3f, -0.5f), (input.ScrollDelta, input.HorizontalScrollDelta));
        Frames(1);
        Assert.Equal((0f, 0f), (input.ScrollDelta, input.HorizontalScrollDelta));
    }
}
