/*
 * Keeps one local time and an offset and derives the other readings from them, so time stands
 * still until a test sets or advances it.
 */
using Zelkit.Utils;

namespace Courtspin.Tests.Game.ServerTime;

/// <summary>A device clock the test sets and moves by hand.</summary>
public sealed class FakeDeviceClock : IDeviceClock
{
    public FakeDeviceClock(DateTime local, TimeSpan? utcOffset = null)
    {
        Local = local;
        Offset = utcOffset ?? TimeSpan.FromHours(9);
    }

    public DateTime Local { get; set; }
    public TimeSpan Offset { get; set; }

    public DateTime Now => DateTime.SpecifyKind(Local, DateTimeKind.Local);
    /// <summary>
    /// With the default offset of nine hours, 12:00 local reads as 03:00 UTC.
    /// </summary>
    public DateTime UtcNow => DateTime.SpecifyKind(Local - Offset, DateTimeKind.Utc);
    public DateTime Today => Local.Date;

    public void Advance(TimeSpan by) => Local += by;
}
