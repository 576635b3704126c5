using System.Globalization;

/// <summary>What the welcome-back screen offers on a launch.</summary>
public enum WelcomeBackKind { None = 0, Offline = 1, FirstLogin = 2 }

/// <summary>One offer: its case and the base amount (before the video's multiplier).</summary>
public readonly record struct WelcomeBackOffer(WelcomeBackKind Kind, int Amount)
{
    public static readonly WelcomeBackOffer NONE = new(WelcomeBackKind.None, 0);
}

/// <summary>
/// The welcome-back rule, offered on the first main-scene start of a launch:
/// <list type="bullet">
/// <item>no quit time ever saved and the first-login bonus not yet taken: the first-login bonus;</item>
/// <item>otherwise, away (now − saved quit time) for at least <see cref="WelcomeBackSettings.OfflineMinSeconds"/>:
/// the court's income per second (<see cref="CourtIncome"/>) × min(away, <see cref="WelcomeBackSettings.OfflineCapSeconds"/>),
/// whole coins, offered when at least 1;</item>
/// <item>a quit time in the future (a clock turned back) or one that does not read gives nothing.</item>
/// </list>
/// Times are the time manager's (server time when the time server answered, device time otherwise).
/// The quit time is stored as ISO 8601 with its offset ("o"); older saves hold the device's local
/// date-time text, which is read as local time at the device's current offset.
/// </summary>
public static class WelcomeBackRule
{
    public static WelcomeBackOffer Decide(WelcomeBackSettings settings, bool firstLoginTaken, string? lastQuit, DateTimeOffset now, double incomePerSecond)
    {
        ArgumentNullException.ThrowIfNull(settings);
        switch (ReadQuitTime(lastQuit, now.Offset, out var quit))
        {
            case QuitTimeText.None:
                return firstLoginTaken || settings.FirstLoginBonus <= 0
                    ? WelcomeBackOffer.NONE
                    : new WelcomeBackOffer(WelcomeBackKind.FirstLogin, settings.FirstLoginBonus);
            case QuitTimeText.Unreadable:
                return WelcomeBackOffer.NONE;
        }
        double away = (now - quit).TotalSeconds;
        int amount = OfflineAmount(settings, away, incomePerSecond);
        return amount >= 1 ? new WelcomeBackOffer(WelcomeBackKind.Offline, amount) : WelcomeBackOffer.NONE;
    }

    /// <summary>
    /// Coins for <paramref name="awaySeconds"/> away: 0 below the minimum (a negative time
    /// included), else income × the time held to the cap, rounded down and held to an int.
    /// </summary>
    public static int OfflineAmount(WelcomeBackSettings settings, double awaySeconds, double incomePerSecond)
    {
        if (!(awaySeconds >= settings.OfflineMinSeconds) || !(incomePerSecond > 0d)) return 0;
        double paid = Math.Min(awaySeconds, settings.OfflineCapSeconds) * incomePerSecond;
        if (!double.IsFinite(paid)) return 0;
        return paid >= int.MaxValue ? int.MaxValue : (int)Math.Floor(paid);
    }

    public enum QuitTimeText { Read, None, Unreadable }

    /// <summary>The quit time of the save: read, never saved (empty or the record's default), or not a time.</summary>
    public static QuitTimeText ReadQuitTime(string? text, TimeSpan deviceOffset, out DateTimeOffset quit)
    {
        quit = default;
        if (string.IsNullOrWhiteSpace(text)) return QuitTimeText.None;
        text = text.Trim();
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out quit))
            return quit.UtcDateTime == DateTime.MinValue ? QuitTimeText.None : QuitTimeText.Read;
        // Texts of older saves: the platform's local date-time text, written in the device's culture.
        foreach (var culture in new[] { CultureInfo.CurrentCulture, CultureInfo.InvariantCulture })
        {
            if (!DateTime.TryParse(text, culture, DateTimeStyles.RoundtripKind, out var local)) continue;
            if (local == DateTime.MinValue) return QuitTimeText.None;
            if (local.Kind == DateTimeKind.Unspecified)
            {
                try { quit = new DateTimeOffset(local, deviceOffset); }
                catch (ArgumentOutOfRangeException) { return QuitTimeText.Unreadable; }
                return QuitTimeText.Read;
            }
            // The text carried its own offset or zone: that one holds.
            if (DateTimeOffset.TryParse(text, culture, DateTimeStyles.None, out quit)) return QuitTimeText.Read;
        }
        return QuitTimeText.Unreadable;
    }

    /// <summary>The quit time as it is stored.</summary>
    public static string FormatQuitTime(DateTimeOffset time) => time.ToString("o", CultureInfo.InvariantCulture);
}
