using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// The bridge to the phone's vibrator service. Here the "service" is the running host's
/// <see cref="IDeviceVibrator"/>: the front end gives its own when it builds the host (the desktop
/// shakes the screen); headless runs and tests keep a <see cref="RecordingVibrator"/>.
/// </summary>
public static class AndroidVibrator
{
    /// <summary>The vibrator service of the host running on this thread.</summary>
    public static IDeviceVibrator vibrator
        => (GameHost.Current ?? throw new InvalidOperationException("No game host runs on this thread, so there is no vibrator."))
            .Services.Get<IDeviceVibrator>();

    public static void Vibrate(long milliseconds) => vibrator.Vibrate(milliseconds);

    public static bool isAndroid() => true;
}
