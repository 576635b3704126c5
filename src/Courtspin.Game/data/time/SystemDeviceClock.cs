namespace Zelkit.Utils;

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
