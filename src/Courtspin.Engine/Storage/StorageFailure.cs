using Microsoft.Data.Sqlite;

namespace Courtspin.Engine;

/// <summary>What is wrong with the data folder or a file in it, in the words a player can act on.</summary>
public enum StorageProblem
{
    /// <summary>The path (or a part of it) is a file where a folder should be, or the save is a folder.</summary>
    NotAFolder,
    /// <summary>The folder or the file may not be written: a read-only disk or no permission.</summary>
    ReadOnly,
    /// <summary>The disk holding the folder has no room left.</summary>
    DiskFull,
    /// <summary>Another running copy of the game holds the folder.</summary>
    InUse,
    /// <summary>The save file is damaged (not a database, or it fails its integrity check).</summary>
    Damaged,
    /// <summary>Anything else the operating system refused (an I/O error, a vanished disk).</summary>
    Unreadable,
}

/// <summary>
/// A data folder or save file that cannot be used. <see cref="Exception.Message"/> is one line that
/// names the path and says what is wrong with it, fit to be shown to the player as it is.
/// </summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(StorageProblem problem, string path, string message, Exception? inner = null)
        : base(message, inner)
    {
        Problem = problem;
        Path = path;
    }

    public StorageProblem Problem { get; }
    /// <summary>The folder or file the message is about.</summary>
    public string Path { get; }
}

/// <summary>
/// Tells apart the ways the operating system and SQLite refuse the data folder, so a message can
/// blame the disk for a full disk and the folder for a read-only one instead of calling the save
/// damaged. Knows POSIX errno values (Linux and macOS) and Windows error codes.
/// </summary>
public static class StorageFailure
{
    // errno on Linux; macOS shares all but EAGAIN's and ENOTEMPTY's numbers, which are not used here.
    private const int EPERM = 1, EACCES = 13, ENOTDIR = 20, EISDIR = 21, ENOSPC = 28, EROFS = 30, EDQUOT_LINUX = 122, EDQUOT_MAC = 69;
    private const int EAGAIN_LINUX = 11, EAGAIN_MAC = 35;
    // Windows: HRESULT_FROM_WIN32 of ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION, ERROR_HANDLE_DISK_FULL,
    // ERROR_DISK_FULL, ERROR_WRITE_PROTECT, ERROR_ACCESS_DENIED, ERROR_DIRECTORY.
    private const int WIN_SHARING = unchecked((int)0x80070020), WIN_LOCK = unchecked((int)0x80070021);
    private const int WIN_HANDLE_FULL = unchecked((int)0x80070027), WIN_DISK_FULL = unchecked((int)0x80070070);
    private const int WIN_WRITE_PROTECT = unchecked((int)0x80070013), WIN_ACCESS = unchecked((int)0x80070005), WIN_DIRECTORY = unchecked((int)0x8007010B);

    // SQLite primary result codes.
    private const int SQLITE_PERM = 3, SQLITE_READONLY = 8, SQLITE_IOERR = 10, SQLITE_CORRUPT = 11, SQLITE_FULL = 13, SQLITE_CANTOPEN = 14, SQLITE_NOTADB = 26;

    /// <summary>True for the exceptions a disk, a folder or a save file can cause (not programming errors).</summary>
    public static bool IsStorageFailure(Exception e)
        => e is IOException or UnauthorizedAccessException or SqliteException
           || (e is InvalidDataException && e.InnerException is SqliteException);

    /// <summary>What <paramref name="e"/> says about the storage; <see cref="StorageProblem.Unreadable"/> when it says nothing more precise.</summary>
    public static StorageProblem Classify(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            switch (x)
            {
                case DataFolderException d: return d.Problem;
                case UnauthorizedAccessException: return StorageProblem.ReadOnly;
                case SqliteException s:
                    switch (s.SqliteErrorCode & 0xFF)
                    {
                        case SQLITE_FULL: return StorageProblem.DiskFull;
                        case SQLITE_READONLY: case SQLITE_PERM: return StorageProblem.ReadOnly;
                        case SQLITE_CORRUPT: case SQLITE_NOTADB: return StorageProblem.Damaged;
                        // SQLite reports a failed write of the log as an I/O error; the errno behind it
                        // is not in the exception, so look at the disk instead of guessing.
                        case SQLITE_IOERR: case SQLITE_CANTOPEN: break;
                    }
                    break;
                case IOException io:
                {
                    var p = FromCode(io.HResult);
                    if (p != null) return p.Value;
                    break;
                }
            }
        }
        return StorageProblem.Unreadable;
    }

    /// <summary>
    /// <see cref="Classify"/>, and for an I/O error that does not say why, what the folder itself
    /// shows: no room left on its disk, or a folder that refuses a new file.
    /// </summary>
    public static StorageProblem Diagnose(Exception e, string folder)
    {
        var p = Classify(e);
        if (p != StorageProblem.Unreadable) return p;
        return Probe(folder) ?? p;
    }

    /// <summary>
    /// What stops <paramref name="folder"/> from taking a small new file right now, or null when it
    /// takes one. Meant for a folder this process holds (<see cref="SaveFolder"/>): the probe file has
    /// one fixed name, so a probe cut short by a kill leaves one file that the next probe reuses.
    /// </summary>
    public static StorageProblem? Probe(string folder)
    {
        string probe = System.IO.Path.Combine(folder, ".courtspin-probe");
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                // One page's worth: a disk with a few bytes left is as full as one with none.
                Span<byte> page = stackalloc byte[4096];
                fs.Write(page);
                fs.Flush(flushToDisk: false);
            }
            return null;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            return Classify(x) is var c && c != StorageProblem.Unreadable ? c : null;
        }
        finally
        {
            try { File.Delete(probe); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The problem an OS error code stands for, or null for codes that are no storage problem of ours.</summary>
    internal static StorageProblem? FromCode(int code)
    {
        if (OperatingSystem.IsWindows())
        {
            return code switch
            {
                WIN_SHARING or WIN_LOCK => StorageProblem.InUse,
                WIN_HANDLE_FULL or WIN_DISK_FULL => StorageProblem.DiskFull,
                WIN_WRITE_PROTECT or WIN_ACCESS => StorageProblem.ReadOnly,
                WIN_DIRECTORY => StorageProblem.NotAFolder,
                _ => null,
            };
        }
        bool mac = OperatingSystem.IsMacOS();
        if (code == ENOSPC || code == (mac ? EDQUOT_MAC : EDQUOT_LINUX)) return StorageProblem.DiskFull;
        if (code == EROFS || code == EACCES || code == EPERM) return StorageProblem.ReadOnly;
        if (code == ENOTDIR || code == EISDIR) return StorageProblem.NotAFolder;
        if (code == (mac ? EAGAIN_MAC : EAGAIN_LINUX)) return StorageProblem.InUse;
        return null;
    }

    /// <summary>True when <paramref name="e"/> (or what it wraps) is the OS saying another process holds the file.</summary>
    internal static bool IsSharingViolation(IOException e) => FromCode(e.HResult) == StorageProblem.InUse;

    /// <summary>One line naming <paramref name="path"/> and what <paramref name="problem"/> means for it.</summary>
    public static string Describe(StorageProblem problem, string path, bool isFolder) => problem switch
    {
        StorageProblem.NotAFolder => isFolder
            ? $"the data folder {path} is not a folder (it, or a folder on its way, is a file)"
            : $"{path} is a folder, not a save file",
        StorageProblem.ReadOnly => isFolder
            ? $"the data folder {path} is read-only (a read-only disk or no permission to write there)"
            : $"{path} is read-only (a read-only disk or no permission to write it)",
        StorageProblem.DiskFull => $"the disk holding the data folder {(isFolder ? path : System.IO.Path.GetDirectoryName(path))} is full",
        StorageProblem.InUse => $"the data folder {path} is in use by another running copy of the game",
        StorageProblem.Damaged => $"{path} is damaged",
        _ => $"{path} cannot be read or written",
    };

    /// <summary>A <see cref="DataFolderException"/> for <paramref name="e"/>, with the system's own reason appended.</summary>
    public static DataFolderException Wrap(Exception e, StorageProblem problem, string path, bool isFolder)
    {
        var reason = e is SqliteException s ? s.Message.Replace("SQLite Error " + s.SqliteErrorCode + ": ", "", StringComparison.Ordinal) : e.Message;
        reason = reason.ReplaceLineEndings(" ").Trim().TrimEnd('.').Trim('\'');
        return new DataFolderException(problem, path, Describe(problem, path, isFolder) + (reason.Length > 0 ? " (" + reason + ")" : ""), e);
    }
}
