using System.Globalization;
using Courtspin.Engine;
using Zelkit.Utils;

namespace Zelkit.Scripts.Log.EventLog;

/// <summary>
/// The player's play day: whole calendar days from the first launch to today, both in device
/// local time. The first reader ever made writes the first-launch time; the value is fixed when
/// the reader is made.
/// </summary>
public sealed class PlayDayReader
{
    // DateTime's binary form: the top bit marks a local time, the low 62 bits hold the ticks in UTC.
    private const long LOCAL_MASK = unchecked((long)0x8000000000000000);
    private const long TICKS_MASK = 0x3FFFFFFFFFFFFFFF;

    /// <summary>Reads (or on a fresh install writes) the first-launch time in the running host's store.</summary>
    public PlayDayReader()
        : this(GameHost.Current?.Store ?? throw new InvalidOperationException("No game host runs on this thread."), DeviceClock.Current) { }

    public PlayDayReader(IKeyValueStore store, IDeviceClock clock)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(clock);
        string text = store.GetString(EventLogPrefsKey.FirstAwakeTime, "");
        if (TryDays(text, clock, out int days))
        {
            PlayDayCount = days;
            return;
        }
        // An entry of another kind reads as no text: it is damage too, not a fresh install.
        if (!string.IsNullOrEmpty(text) || store.HasKey(EventLogPrefsKey.FirstAwakeTime))
            DebugLog.LogRecovered("EventLogger: the first launch time \"" + text + "\" under " + EventLogPrefsKey.FirstAwakeTime + " is not readable; play days count from today.");
        store.SetString(EventLogPrefsKey.FirstAwakeTime, ToBinaryText(clock));
        PlayDayCount = 0;
    }

    public int PlayDayCount { get; }

    /// <summary>The play day without writing anything: 0 before the first launch time was stored.</summary>
    public static int Peek(IKeyValueStore store, IDeviceClock clock)
        => TryDays(store.GetString(EventLogPrefsKey.FirstAwakeTime, ""), clock, out int days) ? days : 0;

    /// <summary>Now as local date-time in binary text form (the device's own time zone, not the machine's).</summary>
    public static string ToBinaryText(IDeviceClock clock)
        => ((clock.UtcNow.Ticks & TICKS_MASK) | LOCAL_MASK).ToString(CultureInfo.InvariantCulture);

    /// <summary>The local date-time of a binary text, in the device's current time zone.</summary>
    public static bool TryParseBinaryText(string text, IDeviceClock clock, out DateTime local)
    {
        local = default;
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)) return false;
        long utcTicks = value & TICKS_MASK;
        long ticks = utcTicks + UtcOffset(clock).Ticks;
        if (utcTicks > DateTime.MaxValue.Ticks || ticks < 0 || ticks > DateTime.MaxValue.Ticks) return false;
        local = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    private static bool TryDays(string text, IDeviceClock clock, out int days)
    {
        days = 0;
        if (!TryParseBinaryText(text, clock, out var first)) return false;
        days = (int)(clock.Now.Date - first.Date).TotalDays;
        return true;
    }

    private static TimeSpan UtcOffset(IDeviceClock clock)
        => TimeSpan.FromMinutes(Math.Round((clock.Now - clock.UtcNow).TotalMinutes));
}
