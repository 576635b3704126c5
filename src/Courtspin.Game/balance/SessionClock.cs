using Courtspin.Engine;
using Zelkit.Utils;

namespace Courtspin.Balance;

/// <summary>
/// The device clock of a run played in sessions: each session begins at the instant the run's
/// pattern says, and within it the clock moves with the game time the host has played. Time away
/// is the gap between one session's end and the next one's start, so the game sees the player quit
/// and come back hours later on its own calendar. Deterministic: the run starts at a fixed instant,
/// never the machine's time.
/// </summary>
public sealed class SessionClock : IDeviceClock
{
    /// <summary>Where every run's calendar begins: a Monday morning.</summary>
    public static readonly DateTime RUN_START = new(2025, 3, 3, 8, 0, 0, DateTimeKind.Local);

    private DateTime _sessionStart = RUN_START;

    /// <summary>The next host to be built starts its session <paramref name="minutes"/> after the run began.</summary>
    public void StartSessionAt(int minutes) => _sessionStart = RUN_START.AddMinutes(minutes);

    public DateTime Now => DateTime.SpecifyKind(_sessionStart.AddSeconds(GameHost.Current?.Clock.UnscaledTimeAsDouble ?? 0), DateTimeKind.Local);
    // One time zone for every run, whatever the machine's: the same run gives the same calendar anywhere.
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Utc);
    public DateTime Today => Now.Date;
}
