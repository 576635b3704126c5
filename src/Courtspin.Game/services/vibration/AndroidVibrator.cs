namespace Zelkit.Utils;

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
