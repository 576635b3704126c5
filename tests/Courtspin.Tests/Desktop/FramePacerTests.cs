using Courtspin.Desktop;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>The frame loop's schedule, played on made-up times: what is drawn in each window state, and how long the loop sleeps.</summary>
public class FramePacerTests
{
    /// <summary>Draws among <paramref name="frames"/> frames at 60 per second in one state.</summary>
    private static int Draws(FramePacer pacer, WindowVisibility visibility, int frames, double start = 0)
    {
        int drawn = 0;
        for (int i = 0; i < frames; i++)
            if (pacer.ShouldDraw(visibility, start + i / 60.0)) drawn++;
        return drawn;
    }

    [Theory]
    [InlineData(WindowVisibility.Focused, 60)]
    [InlineData(WindowVisibility.Unfocused, FramePacer.UNFOCUSED_DRAWS_PER_SECOND)]
    [InlineData(WindowVisibility.Hidden, 0)]
    public void A_second_of_play_draws_as_often_as_the_window_is_seen(WindowVisibility visibility, int draws)
        => Assert.Equal(draws, Draws(new FramePacer(), visibility, 60));

    [Fact]
    public void Coming_back_into_view_draws_at_once()
    {
        var pacer = new FramePacer();
        Assert.Equal(0, Draws(pacer, WindowVisibility.Hidden, 600));
        Assert.True(pacer.ShouldDraw(WindowVisibility.Unfocused, 10.0));
        Assert.False(pacer.ShouldDraw(WindowVisibility.Unfocused, 10.05));
        Assert.True(pacer.ShouldDraw(WindowVisibility.Focused, 10.06));
    }

    [Fact]
    public void The_loop_sleeps_to_whole_periods_from_its_first_frame_and_a_stall_starts_a_new_schedule()
    {
        var pacer = new FramePacer();
        const double PERIOD = 1.0 / 60;
        Assert.Equal(PERIOD, pacer.SecondsUntilNextFrame(0.0, 60), 9);
        // A frame that ended 4 ms in sleeps the rest of its PERIOD; one that woke late sleeps less, not a full PERIOD.
        Assert.Equal(PERIOD - 0.004, pacer.SecondsUntilNextFrame(PERIOD + 0.004, 60), 9);
        Assert.Equal(3 * PERIOD - (2 * PERIOD + 0.010), pacer.SecondsUntilNextFrame(2 * PERIOD + 0.010, 60), 9);
        // Over its PERIOD: no sleep, and the schedule is kept (the next frame is still due on time).
        Assert.Equal(0, pacer.SecondsUntilNextFrame(4 * PERIOD + 0.002, 60), 9);
        Assert.Equal(5 * PERIOD - (4 * PERIOD + 0.004), pacer.SecondsUntilNextFrame(4 * PERIOD + 0.004, 60), 9);
        // A stall of a second: no burst of catch-up frames, a new schedule from now.
        Assert.Equal(PERIOD, pacer.SecondsUntilNextFrame(2.0, 60), 9);
        // Uncapped: never sleeps.
        Assert.Equal(0, pacer.SecondsUntilNextFrame(2.001, 0));
    }
}
