using System.Globalization;
using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// The phone's local-notification service. This platform has none, so channels and schedules
/// are kept here (and written to the log) exactly as they would have been handed over.
/// </summary>
public static class LocalPushNotification
{
    public readonly record struct Channel(string Id, string Title, string Description, string Importance);

    public readonly record struct Notification(
        string Title, string Message, string SmallIcon, string LargeIcon, int Number, DateTime FireTime, ColorF Color, string ChannelId);

    private const string SMALL_ICON = "icon_small";
    private const string LARGE_ICON = "icon_large";
    private static readonly ColorF ACCENT = new(241f / 255f, 71f / 255f, 53f / 255f, 1f);

    private static readonly List<Channel> _channels = new();
    private static readonly List<Notification> _scheduled = new();

    public static IReadOnlyList<Channel> Channels => _channels;
    public static IReadOnlyList<Notification> Scheduled => _scheduled;

    public static void RegisterChannel(string cannelId, string title, string description)
    {
        _channels.Add(new Channel(cannelId, title, description, "High"));
        DebugLog.Log("notification channel " + cannelId + ": " + title);
    }

    /// <summary>Cancels every scheduled notification and removes the displayed ones.</summary>
    public static void AllClear()
    {
        _scheduled.Clear();
        DebugLog.Log("notifications cleared");
    }

    public static void AddSchedule(string title, string message, int badgeCount, int elapsedTime, string cannelId)
        => SetAndroidNotification(title, message, badgeCount, elapsedTime, cannelId);

    /// <summary>One notification on the channel, <paramref name="elapsedTime"/> seconds from the device's local time now.</summary>
    public static void SetAndroidNotification(string title, string message, int badgeCount, int elapsedTime, string cannelId)
    {
        var fire = DeviceClock.Current.Now.AddSeconds(elapsedTime);
        _scheduled.Add(new Notification(title, message, SMALL_ICON, LARGE_ICON, badgeCount, fire, ACCENT, cannelId));
        DebugLog.Log("notification scheduled for " + fire.ToString("s", CultureInfo.InvariantCulture) + ": " + title);
    }

    internal static void Reset()
    {
        _channels.Clear();
        _scheduled.Clear();
    }
}
