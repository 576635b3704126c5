using Courtspin.Engine;
using Zelkit.Utils;

namespace Courtspin.Desktop;

/// <summary>
/// The desktop's vibration motor: every vibration is a short shake of the picture
/// (<see cref="ScreenShake"/>, which the window applies to where it draws the game) and, with a
/// gamepad plugged in, a rumble of the pad of the same length (asked through the engine's input,
/// handed to the pad by the window). Longer vibrations shake and rumble a little longer.
/// </summary>
internal sealed class DesktopVibrator : IDeviceVibrator
{
    /// <summary>Both motors at this strength: a tap you feel, not a jolt.</summary>
    public const float RUMBLE_STRENGTH = 0.6f;
    /// <summary>The longest vibration the desktop plays (a phone's long buzz would only annoy here).</summary>
    public const float MAX_SECONDS = 0.5f;

    public int Count { get; private set; }

    public void Vibrate(long milliseconds)
    {
        var host = GameHost.Current;
        if (host == null) return;
        Count++;
        float seconds = Math.Clamp(milliseconds / 1000f, 0f, MAX_SECONDS);
        ScreenShake.Start(host, seconds + ScreenShake.DEFAULT_SECONDS - 0.02f);
        if (seconds > 0) host.Input.RequestRumble(RUMBLE_STRENGTH, seconds);
    }
}
