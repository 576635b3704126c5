namespace Zelkit.Utils;

/// <summary>The game's vibration calls.</summary>
public static class Vibrator
{
    /// <summary>Vibrates for <paramref name="milliseconds"/>; <paramref name="iosSoundID"/> is for phones that answer with a system sound and is ignored here.</summary>
    public static void Vibrate(long milliseconds, int iosSoundID) => AndroidVibrator.Vibrate(milliseconds);

    /// <summary>Phones of the other platform play a system sound instead of vibrating; this platform has none.</summary>
    public static void PlaySystemSound(int soundId) { }
}
