using Zelkit.Utils;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// A second clock utility: the device's UTC time, optionally shifted to follow a server time
/// (<see cref="Adjust"/>). Independent of the time manager; the game reads neither.
/// </summary>
public static class NowUtil
{
    public static readonly DateTime UNIX_EPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Device seconds minus server seconds; 0 until adjusted.</summary>
    private static int _deltaUnixTime;

    public static double DeviceNowF() => (DeviceClock.Current.UtcNow - UNIX_EPOCH).TotalSeconds;
    public static long DeviceNow() => (long)DeviceNowF();

    /// <summary>Remembers how far the device clock is from <paramref name="serverNow"/>.</summary>
    public static void Adjust(double serverNow) => _deltaUnixTime = (int)(DeviceNowF() - serverNow);

    public static double NowF() => DeviceNowF() - _deltaUnixTime;
    public static long Now() => (long)NowF();

    /// <summary>Seconds until <paramref name="endTime"/>, capped at <see cref="int.MaxValue"/>.</summary>
    public static double DeltaF(double endTime) => Math.Min(endTime - NowF(), int.MaxValue);
    public static double DeltaF(long endTime) => DeltaF((double)endTime);
    public static double DeltaF(DateTime endTime) => DeltaF(ConvertToUnixTimeF(endTime));
    public static int Delta(double endTime) => (int)DeltaF(endTime);
    public static int Delta(long endTime) => (int)DeltaF(endTime);
    public static int Delta(DateTime endTime) => (int)DeltaF(endTime);

    /// <summary>Seconds from the epoch to <paramref name="dateTime"/> (local times are converted to UTC with the device's offset).</summary>
    public static double ConvertToUnixTimeF(DateTime dateTime) => (ToUtc(dateTime) - UNIX_EPOCH).TotalSeconds;
    public static long ConvertToUnixTime(DateTime dateTime) => (long)ConvertToUnixTimeF(dateTime);

    /// <summary>The device-local date and time of <paramref name="unixTime"/>.</summary>
    public static DateTime ConvertToDateTime(long unixTime) => NTP.ToDeviceLocal(DeviceClock.Current, UNIX_EPOCH.AddSeconds(unixTime));

    /// <summary>Forgets the server adjustment (a new process, or a test starting over).</summary>
    internal static void Reset() => _deltaUnixTime = 0;

    private static DateTime ToUtc(DateTime dateTime)
    {
        if (dateTime.Kind == DateTimeKind.Utc) return dateTime;
        var clock = DeviceClock.Current;
        var offset = DateTime.SpecifyKind(clock.Now, DateTimeKind.Unspecified) - DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Unspecified);
        offset = TimeSpan.FromMinutes(Math.Round(offset.TotalMinutes));
        return DateTime.SpecifyKind(DateTime.SpecifyKind(dateTime, DateTimeKind.Unspecified) - offset, DateTimeKind.Utc);
    }
}
