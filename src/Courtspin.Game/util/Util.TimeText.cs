using System.Globalization;
using Courtspin.Engine;

public partial class Util : Component
{
    private static readonly Dictionary<string, double> _stopwatches = new(StringComparer.Ordinal);

    /// <summary>Seconds as "hh:mm:ss".</summary>
    public static string GetFormattedTimeHMS(float seconds)
    {
        int h = (int)MathF.Floor(seconds / 3600f);
        int m = (int)MathF.Floor(seconds % 3600f / 60f);
        int s = (int)MathF.Floor(seconds % 60f);
        return zerofillText(Num(h), 2) + ":" + zerofillText(Num(m), 2) + ":" + zerofillText(Num(s), 2);
    }

    /// <summary>Seconds as "mm:ss".</summary>
    public static string GetFormattedTimeMS(float seconds)
    {
        int m = (int)MathF.Floor(seconds / 60f);
        int s = (int)MathF.Floor(seconds % 60f);
        return zerofillText(Num(m), 2) + ":" + zerofillText(Num(s), 2);
    }

    /// <summary>
    /// The last <paramref name="digits"/> characters of the text with that many "0"s put in front
    /// (digits below 2 count as 1): 7 with 2 digits is "07", and 123 with 2 digits is "23".
    /// </summary>
    public static string zerofillText(string text, int digits)
    {
        if (digits < 2) digits = 1;
        var padded = new string('0', digits) + text;
        return padded[^digits..];
    }

    /// <summary>Writes the message in a colour, for a console that reads rich-text tags.</summary>
    public static void Log(string message, string colour) => DebugLog.Log("<color=" + colour + ">" + message + "</color>");

    /// <summary>Starts (or restarts) a named measurement on the host's real-time clock.</summary>
    public static void performanceTime(string name) => _stopwatches[name] = Time.RealtimeSinceStartup;

    /// <summary>Logs name + " : " + the real milliseconds since <see cref="performanceTime"/> + "ms"; an unknown name logs nothing.</summary>
    public static void performanceTimeEnd(string name)
    {
        if (!_stopwatches.Remove(name, out double started)) return;
        double ms = (Time.RealtimeSinceStartup - started) * 1000.0;
        DebugLog.Log(name + " : " + ms.ToString("0.###", CultureInfo.InvariantCulture) + "ms");
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
