using Courtspin.Engine;
using Zelkit.Behaviour;

namespace Zelkit.Manager;

/// <summary>
/// The framework's "now" in Unix seconds: the last time obtained from the time server (or the
/// device clock), advanced with scaled frame time. Set once per launch by the bootstrap and
/// refreshed when the app returns from the background. Lives on the shared scene.
/// </summary>
public sealed class TimeManager : SingletonComponent<TimeManager>
{
    [NonSerialized] private bool _initialized;
    [NonSerialized] private float _elapsedTimeSecond;
    [NonSerialized] private long _currentTimeUnix;
    [NonSerialized] private long _startTimeUnix;

    /// <summary>False until the start time is set.</summary>
    public bool Initialized => _initialized;

    protected override void Start()
    {
        // A start time set before this first frame (an instant device-time fallback) must stay.
        if (_initialized) return;
        _startTimeUnix = 0;
        _elapsedTimeSecond = 0f;
    }

    protected override void Update() => _elapsedTimeSecond += Time.DeltaTime;

    /// <summary>Sets the launch time; the manager counts as initialised from now on.</summary>
    public void SetStartTimeUnix(long startTimeUnix) => SetStartTimeUnix(startTimeUnix, fromServer: false);

    /// <summary>
    /// Sets the launch time and says where it came from: the time server (true Unix seconds) or the
    /// device (its local wall-clock reading taken as UTC+09:00, <see cref="Zelkit.Utils.NTP.ToUnixTime"/>).
    /// </summary>
    public void SetStartTimeUnix(long startTimeUnix, bool fromServer)
    {
        _currentTimeUnix = _startTimeUnix = startTimeUnix;
        _elapsedTimeSecond = 0f;
        _initialized = true;
        _isServerTime = fromServer;
    }

    /// <summary>Replaces the current time (after the app was in the background); initialisation is unchanged.</summary>
    public void SetCurrentTimeUnix(long currentTimeUnix) => SetCurrentTimeUnix(currentTimeUnix, fromServer: false);

    public void SetCurrentTimeUnix(long currentTimeUnix, bool fromServer)
    {
        _currentTimeUnix = _startTimeUnix = currentTimeUnix;
        _elapsedTimeSecond = 0f;
        _isServerTime = fromServer;
    }

    [NonSerialized] private bool _isServerTime;

    /// <summary>True when the time held came from the time server, false when from the device.</summary>
    public bool IsServerTime => _isServerTime;

    /// <summary>
    /// The current time as an instant, at the device's offset from UTC. Device time is held as its
    /// local wall-clock reading taken as UTC+09:00, so that reading is put back at the device's offset.
    /// </summary>
    public DateTimeOffset GetCurrentDateTimeOffset(Zelkit.Utils.IDeviceClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var offset = DeviceOffset(clock);
        var held = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(GetCurrentTimeUnix(), MIN_UNIX, MAX_UNIX));
        if (_isServerTime) return held.ToOffset(offset);
        var wall = held.ToOffset(Zelkit.Utils.NTP.DEVICE_TIME_OFFSET).DateTime;
        return new DateTimeOffset(wall, offset);
    }

    // A day inside the years DateTimeOffset can hold at any offset.
    private const long MIN_UNIX = -62135596800L + 86400L;
    private const long MAX_UNIX = 253402300799L - 86400L;

    /// <summary>The device's offset from UTC, in whole minutes and within the range an offset can have.</summary>
    public static TimeSpan DeviceOffset(Zelkit.Utils.IDeviceClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var offset = DateTime.SpecifyKind(clock.Now, DateTimeKind.Unspecified) - DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Unspecified);
        double minutes = Math.Round(offset.TotalMinutes);
        return Math.Abs(minutes) <= 14 * 60 ? TimeSpan.FromMinutes(minutes) : TimeSpan.Zero;
    }

    /// <summary>Read: the start time plus whole elapsed seconds. Write: replaces only the current time.</summary>
    public long CurrentTimeUnix
    {
        get => _startTimeUnix + (long)_elapsedTimeSecond;
        set => _currentTimeUnix = value;
    }

    public long GetCurrentTimeUnix() => _currentTimeUnix + (long)_elapsedTimeSecond;

    public long GetElapsedTimeSeconds(long unixTime) => GetCurrentTimeUnix() - unixTime;

    /// <summary>The current time as a UTC date and time.</summary>
    public DateTime GetDateTime() => Zelkit.Utils.NTP.GetDateTimeFromUnixTime(GetCurrentTimeUnix());

    /// <summary>Calendar days from the date of <paramref name="dateTime"/> to the current UTC date (negative when ahead).</summary>
    public int GetPassDays(DateTime dateTime) => (GetDateTime().Date - dateTime.Date).Days;

    public int GetPassDays(long timestamp) => GetPassDays(Zelkit.Utils.NTP.GetDateTimeFromUnixTime(timestamp));

    /// <summary>Waits, once per frame, until the manager exists and then until it is initialised.</summary>
    public static async GameTask InitWaitAsync()
    {
        while (Inst == null) await Steps.NextFrame(GameHost.Current!);
        while (Inst != null && !Inst.Initialized) await Steps.NextFrame(GameHost.Current!);
    }

    /// <summary><see cref="InitWaitAsync()"/> as a wait of <paramref name="owner"/>: it ends, cancelled, if the owner goes first.</summary>
    public static async GameTask InitWaitAsync(Component owner)
    {
        while (Inst == null) await Steps.NextFrame(owner);
        while (Inst != null && !Inst.Initialized) await Steps.NextFrame(owner);
    }

    /// <summary>The same wait as <see cref="InitWaitAsync"/>.</summary>
    public GameTask Init() => InitWaitAsync();
}
