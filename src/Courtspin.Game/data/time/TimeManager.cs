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
    public void SetStartTimeUnix(long startTimeUnix)
    {
        _currentTimeUnix = _startTimeUnix = startTimeUnix;
        _elapsedTimeSecond = 0f;
        _initialized = true;
    }

    /// <summary>Replaces the current time (after the app was in the background); initialisation is unchanged.</summary>
    public void SetCurrentTimeUnix(long currentTimeUnix)
    {
        _currentTimeUnix = _startTimeUnix = currentTimeUnix;
        _elapsedTimeSecond = 0f;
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
