using System.Runtime.CompilerServices;
using Courtspin.Engine;

namespace Zelkit.Utils
{
    /// <summary>
    /// The phone's wall clock. Game time comes from the host's frame clock; only the few things
    /// that must know the calendar (launch time fallback, session days, notification times) ask
    /// this. Tests and headless runs install their own clock per host.
    /// </summary>
    public interface IDeviceClock
    {
        /// <summary>Local date and time of the device.</summary>
        DateTime Now { get; }
        /// <summary>The same instant in UTC.</summary>
        DateTime UtcNow { get; }
        /// <summary>The local calendar date (midnight of <see cref="Now"/>).</summary>
        DateTime Today { get; }
    }

    /// <summary>The system clock of the machine the game runs on.</summary>
    public sealed class SystemDeviceClock : IDeviceClock
    {
        public static readonly SystemDeviceClock Instance = new();
        private SystemDeviceClock() { }
        // The one place of the game that reads the machine's clock.
        public DateTime Now => DateTime.Now;
        public DateTime UtcNow => DateTime.UtcNow;
        public DateTime Today => DateTime.Now.Date;
    }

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
}
