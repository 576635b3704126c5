using Courtspin.Engine;

namespace Utility.Vibrate
{
    /// <summary>One named vibration pattern of the pattern database.</summary>
    [Serializable]
    public sealed class VibrateDatum
    {
        private string _key = "";
        private int _iosSoundId;
        private float _androidVibrateTime;
        private float _androidDelayTime;

        public VibrateDatum() { }

        public VibrateDatum(string key, int iosSoundId, float androidVibrateTime, float androidDelayTime)
        {
            _key = key;
            _iosSoundId = iosSoundId;
            _androidVibrateTime = androidVibrateTime;
            _androidDelayTime = androidDelayTime;
        }

        public string Key => _key;
        public int IosSoundId => _iosSoundId;
        /// <summary>Vibration length in seconds.</summary>
        public float AndroidVibrateTime => _androidVibrateTime;
        public float AndroidDelayTime => _androidDelayTime;

        /// <summary>Ordinal, case-sensitive comparison with the pattern's key.</summary>
        public bool IsMatchKey(string key) => string.Equals(_key, key, StringComparison.Ordinal);
    }

    /// <summary>The authored list of vibration patterns (assets/Vibration/VibrateDatabase.json).</summary>
    public sealed class VibrateDatabase
    {
        public const string ASSET_PATH = "Vibration/VibrateDatabase.json";

        private List<VibrateDatum> _data = new();

        public IReadOnlyList<VibrateDatum> Data => _data;

        /// <summary>Loads the shipped database through the running host's assets.</summary>
        public static VibrateDatabase LoadDefault() => GameHost.Current!.Assets.Load<VibrateDatabase>(ASSET_PATH);

        /// <summary>The first pattern whose key matches, or null.</summary>
        public VibrateDatum? Load(string key)
        {
            for (int i = 0; i < _data.Count; i++)
                if (_data[i].IsMatchKey(key)) return _data[i];
            return null;
        }
    }

    /// <summary>Plays database patterns by key when the settings allow vibration.</summary>
    public sealed class VibratePlayer
    {
        private readonly VibrateDatabase _vibrateDB;
        private readonly Func<bool> _readSettings;

        public VibratePlayer(VibrateDatabase vibrateDB, Func<bool> readSettings)
        {
            _vibrateDB = vibrateDB;
            _readSettings = readSettings;
        }

        /// <summary>Vibrates for the pattern's time (whole milliseconds, fraction dropped). An unknown key fails.</summary>
        public void Play(string key)
        {
            if (!_readSettings()) return;
            var datum = _vibrateDB.Load(key) ?? throw new ArgumentOutOfRangeException(nameof(key), key, "No vibration pattern has this key.");
            Zelkit.Utils.Vibrator.Vibrate((long)(datum.AndroidVibrateTime * 1000f), datum.IosSoundId);
        }
    }
}

namespace Zelkit.Utils
{
    /// <summary>The device's vibration motor, or what stands in for it on a machine without one.</summary>
    public interface IDeviceVibrator
    {
        /// <summary>Vibrates once for <paramref name="milliseconds"/>.</summary>
        void Vibrate(long milliseconds);
    }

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

    /// <summary>
    /// The bridge to the phone's vibrator service. Here the "service" is whatever
    /// <see cref="Device"/> holds: the front end installs its own (the desktop shakes the screen),
    /// headless runs keep the <see cref="RecordingVibrator"/>.
    /// </summary>
    public static class AndroidVibrator
    {
        private static readonly RecordingVibrator _recorder = new();

        /// <summary>The vibrator service requests go to.</summary>
        public static IDeviceVibrator Device { get; set; } = _recorder;

        /// <summary>The stand-in used when no front end installed a device (headless and tests).</summary>
        public static RecordingVibrator Recorder => _recorder;

        public static IDeviceVibrator vibrator => Device;

        public static void Vibrate(long milliseconds) => Device.Vibrate(milliseconds);

        public static bool isAndroid() => true;
    }

    /// <summary>The game's vibration calls.</summary>
    public static class Vibrator
    {
        /// <summary>Vibrates for <paramref name="milliseconds"/>; <paramref name="iosSoundID"/> is for phones that answer with a system sound and is ignored here.</summary>
        public static void Vibrate(long milliseconds, int iosSoundID) => AndroidVibrator.Vibrate(milliseconds);

        /// <summary>Phones of the other platform play a system sound instead of vibrating; this platform has none.</summary>
        public static void PlaySystemSound(int soundId) { }
    }
}
