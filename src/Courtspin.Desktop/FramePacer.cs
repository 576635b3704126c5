using System.Runtime.InteropServices;

namespace Courtspin.Desktop;

/// <summary>How the window is seen now, which decides what a frame costs.</summary>
public enum WindowVisibility
{
    /// <summary>In front with the keyboard: every frame is drawn.</summary>
    Focused,
    /// <summary>Visible beside or behind other windows: drawn a few times a second.</summary>
    Unfocused,
    /// <summary>Minimised or hidden: nothing is drawn, the game plays on.</summary>
    Hidden,
}

/// <summary>
/// The frame loop's clock: every frame of game logic runs at the game's target rate whatever the
/// window's state, and the picture is drawn only as often as someone can see it (every frame in
/// front, <see cref="UNFOCUSED_DRAWS_PER_SECOND"/> behind other windows, never while minimised).
/// Between frames the loop sleeps to the next frame's start; deadlines advance by whole periods
/// from the first one, so sleeps that wake a little late do not slow the game down, and a long stall
/// starts a new schedule instead of running a burst of catch-up frames.
/// </summary>
/// <remarks>
/// The loop sleeps itself rather than leaving the wait to raylib: raylib's wait spins through the
/// last part of every frame, which alone would keep a minimised game at several percent of a core.
/// Pure arithmetic on the times it is given, so the schedule is tested without a window.
/// </remarks>
public sealed class FramePacer
{
    /// <summary>Draws per second while the window is visible but not in front.</summary>
    public const int UNFOCUSED_DRAWS_PER_SECOND = 10;
    /// <summary>A frame this late (in periods) gives up its schedule and starts a new one.</summary>
    private const double STALL_PERIODS = 4;

    private double _nextFrame = double.NaN;
    private double _lastDraw = double.NegativeInfinity;

    /// <summary>
    /// Whether the frame starting at <paramref name="now"/> (seconds) draws the picture; a frame
    /// that draws is remembered as the last drawn.
    /// </summary>
    public bool ShouldDraw(WindowVisibility visibility, double now)
    {
        bool draw = visibility switch
        {
            WindowVisibility.Focused => true,
            WindowVisibility.Unfocused => now - _lastDraw >= 1.0 / UNFOCUSED_DRAWS_PER_SECOND - 1e-6,
            _ => false,
        };
        if (draw) _lastDraw = now;
        return draw;
    }

    /// <summary>
    /// Seconds to sleep after a frame that ended at <paramref name="now"/> before the next begins, at
    /// <paramref name="framesPerSecond"/> (0 or less: as fast as it goes, no sleep).
    /// </summary>
    public double SecondsUntilNextFrame(double now, int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            _nextFrame = double.NaN;
            return 0;
        }
        double period = 1.0 / framesPerSecond;
        if (double.IsNaN(_nextFrame) || now - _nextFrame > STALL_PERIODS * period) _nextFrame = now;
        _nextFrame += period;
        return Math.Max(0, _nextFrame - now);
    }

    /// <summary>
    /// Sleeps the frame loop's thread for <paramref name="seconds"/>. On Linux to the microsecond
    /// (the kernel's own timer, no spinning): a sleep cut to whole milliseconds starts a frame up
    /// to a millisecond early and the next one on time, and that interval is then a millisecond
    /// longer than the period. Elsewhere in whole milliseconds, rounded to the nearest.
    /// </summary>
    public static void Sleep(double seconds)
    {
        if (seconds <= 0) return;
        if (OperatingSystem.IsLinux())
        {
            long nanos = (long)(seconds * 1e9);
            var want = new Timespec { Sec = nanos / 1_000_000_000, Nsec = nanos % 1_000_000_000 };
            // A signal cuts a sleep short and leaves what was left of it: sleep that too.
            while (ClockNanosleep(CLOCK_MONOTONIC, 0, in want, out var left) == EINTR) want = left;
            return;
        }
        int ms = (int)Math.Round(seconds * 1000.0);
        if (ms > 0) Thread.Sleep(ms);
    }

    private const int CLOCK_MONOTONIC = 1;
    private const int EINTR = 4;
    [StructLayout(LayoutKind.Sequential)] private struct Timespec { public long Sec, Nsec; }
    // Returns the error number itself (0 on success), not -1 with errno.
    [DllImport("libc", EntryPoint = "clock_nanosleep")] private static extern int ClockNanosleep(int clock, int flags, in Timespec request, out Timespec remaining);
}
