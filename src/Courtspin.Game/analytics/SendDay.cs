namespace Zelkit.Scripts.Log.EventLog;

/// <summary>The play days on which an event may be sent.</summary>
public enum SendDay
{
    /// <summary>Play day 0 only (the day of the first launch).</summary>
    Day0 = 0,
    /// <summary>Play days 1 to 7.</summary>
    Day1To7 = 1,
    /// <summary>Every day.</summary>
    Always = 2,
}
