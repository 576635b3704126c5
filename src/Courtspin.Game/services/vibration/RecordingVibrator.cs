namespace Zelkit.Utils;

/// <summary>
/// The vibrator of headless runs: records every request (count, total and recent lengths) so a
/// run can be checked, and writes nothing. Recording allocates nothing.
/// </summary>
public sealed class RecordingVibrator : IDeviceVibrator
{
    private const int RECENT = 64;
    private readonly long[] _recent = new long[RECENT];

    public int Count { get; private set; }
    public long TotalMilliseconds { get; private set; }
    public long LastMilliseconds { get; private set; }

    /// <summary>The lengths of the last requests (up to 64), oldest first.</summary>
    public long[] Recent()
    {
        int n = Math.Min(Count, RECENT);
        var result = new long[n];
        for (int i = 0; i < n; i++) result[i] = _recent[(Count - n + i) % RECENT];
        return result;
    }

    public void Vibrate(long milliseconds)
    {
        _recent[Count % RECENT] = milliseconds;
        Count++;
        TotalMilliseconds += milliseconds;
        LastMilliseconds = milliseconds;
    }

    public void Reset()
    {
        Count = 0;
        TotalMilliseconds = 0;
        LastMilliseconds = 0;
    }
}
