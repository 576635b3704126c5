namespace Zelkit.Utils;

/// <summary>Where the time server is, authored as a settings asset ("settings/TimeServerSettings.json").</summary>
public sealed class TimeServerSettings
{
    /// <summary>http(s) endpoint whose path ends "/prod/timeStamp"; empty = no server, the device clock is used.</summary>
    public string Url = "";
    /// <summary>Milliseconds of unscaled frame time after which an unanswered request counts as failed.</summary>
    public int TimeoutMs = NTP.DEFAULT_TIMEOUT_MS;
}
