using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// The device clock of a host: its <see cref="IDeviceClock"/> service (the system clock unless the
/// front end or a test gave another when the host was built).
/// </summary>
public static class DeviceClock
{
    /// <summary>The clock of the host running on this thread.</summary>
    public static IDeviceClock Current
        => For(GameHost.Current ?? throw new InvalidOperationException("No game host runs on this thread, so there is no device clock to read."));

    public static IDeviceClock For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.Get<IDeviceClock>();
    }
}
