namespace Zelkit.Utils;

/// <summary>The device's vibration motor, or what stands in for it on a machine without one.</summary>
public interface IDeviceVibrator
{
    /// <summary>Vibrates once for <paramref name="milliseconds"/>.</summary>
    void Vibrate(long milliseconds);
}
