using System.Runtime.CompilerServices;
using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>The device clock of each host: the system clock unless one was installed.</summary>
public static class DeviceClock
{
    private static readonly ConditionalWeakTable<GameHost, IDeviceClock> _clocks = new();

    /// <summary>The clock of the host running on this thread (the system clock without one).</summary>
    public static IDeviceClock Current => For(GameHost.Current);

    public static IDeviceClock For(GameHost? host)
        => host != null && _clocks.TryGetValue(host, out var clock) ? clock : SystemDeviceClock.Instance;

    /// <summary>Installs <paramref name="clock"/> for <paramref name="host"/> (null goes back to the system clock).</summary>
    public static void Use(GameHost host, IDeviceClock? clock)
    {
        ArgumentNullException.ThrowIfNull(host);
        _clocks.Remove(host);
        if (clock != null) _clocks.Add(host, clock);
    }
}
