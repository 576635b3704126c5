using Courtspin.Engine;

namespace Utility.Vibrate;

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
