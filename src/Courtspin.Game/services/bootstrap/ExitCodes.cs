using Courtspin.Engine;

namespace Courtspin;

/// <summary>
/// How a run of the game ends, for scripts: the process exit codes of <c>courtspin</c> beyond 0
/// (fine), 2 (bad command line) and 3 (no display), which the desktop program defines. The README
/// lists them all; keep them stable.
/// </summary>
public static class ExitCodes
{
    /// <summary>The game failed: an exception out of a frame; in a headless run also an error logged during start-up or in play.</summary>
    public const int FAILED = 1;
    /// <summary>The game's own files (tables, scenes, templates, settings) are damaged or missing.</summary>
    public const int GAME_DATA = 4;
    /// <summary>The data folder cannot be used: not a folder, read-only, unreadable, a damaged save that cannot be moved aside.</summary>
    public const int DATA_FOLDER = 5;
    /// <summary>The disk holding the data folder is full (at start, or progress was left unsaved at quit).</summary>
    public const int DISK_FULL = 6;
    /// <summary>Another running copy of the game holds the data folder.</summary>
    public const int FOLDER_IN_USE = 7;

    /// <summary>The exit code for a data folder with <paramref name="problem"/>.</summary>
    public static int Of(StorageProblem problem) => problem switch
    {
        StorageProblem.DiskFull => DISK_FULL,
        StorageProblem.InUse => FOLDER_IN_USE,
        _ => DATA_FOLDER,
    };
}
