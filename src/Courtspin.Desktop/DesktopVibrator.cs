using Courtspin.Engine;
using Raylib_cs;
using Zelkit.Utils;

namespace Courtspin.Desktop;

/// <summary>
/// The desktop's vibration motor. A gamepad would rumble, but raylib offers no rumble call, so every
/// vibration becomes a short shake of the picture (<see cref="ScreenShake"/>), which the window applies
/// to where it draws the game. Longer vibrations shake a little longer.
/// </summary>
internal sealed class DesktopVibrator : IDeviceVibrator
{
    public int Count { get; private set; }
    /// <summary>True when the last vibration found a gamepad (it still shook the screen: no rumble in raylib).</summary>
    public bool LastHadGamepad { get; private set; }

    public void Vibrate(long milliseconds)
    {
        var host = GameHost.Current;
        if (host == null) return;
        Count++;
        LastHadGamepad = Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(0);
        float seconds = Math.Clamp(milliseconds / 1000f, 0f, 0.5f) + ScreenShake.DEFAULT_SECONDS - 0.02f;
        ScreenShake.Start(host, seconds);
    }
}
