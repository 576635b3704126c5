namespace Zelkit.Utils;

/// <summary>
/// The phone's wall clock. Game time comes from the host's frame clock; only the few things
/// that must know the calendar (launch time fallback, session days, notification times) ask
/// this. Tests and headless runs install their own clock per host.
/// </summary>
public interface IDeviceClock
{
    /// <summary>Local date and time of the device.</summary>
    DateTime Now { get; }
    /// <summary>The same instant in UTC.</summary>
    DateTime UtcNow { get; }
    /// <summary>The local calendar date (midnight of <see cref="Now"/>).</summary>
    DateTime Today { get; }
}
