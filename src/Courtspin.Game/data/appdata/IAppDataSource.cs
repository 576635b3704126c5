/// <summary>
/// Where the parts that only read the app data record (the sound manager's volumes) find it. On a
/// game host it is the bootstrap's record (<see cref="BootstrapAppData"/>); a test may give its own.
/// </summary>
public interface IAppDataSource
{
    /// <summary>The record, or null before the bootstrap has loaded or created it.</summary>
    ZelAppData? AppData { get; }
}
