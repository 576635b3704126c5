using System.Globalization;
using System.Text;

namespace Courtspin.Engine;

/// <summary>
/// The data folder, held by one running copy of the game. Opening it makes the folder if needed and
/// takes an exclusive operating-system lock on <see cref="LOCK_FILE"/> inside it (on Linux and macOS
/// an flock, on Windows a file opened without sharing), kept until <see cref="Dispose"/>. The OS
/// drops the lock by itself when the process dies, killed or not, so a crash never leaves the folder
/// locked. A second copy of the game on the same folder fails to open it with
/// <see cref="StorageProblem.InUse"/> instead of writing over the first one's save; readers that only
/// look (the event list) do not take the lock.
/// <para>
/// Every failure is a <see cref="DataFolderException"/> whose one-line message names the folder
/// and says what is wrong: not a folder, read-only, disk full, in use.
/// </para>
/// </summary>
public sealed class SaveFolder : IDisposable
{
    /// <summary>Name of the lock file in the data folder. It stays when the game ends; only the lock on it goes.</summary>
    public const string LOCK_FILE = "courtspin.lock";

    private FileStream? _lock;

    private SaveFolder(string path, FileStream lockStream)
    {
        Path = path;
        _lock = lockStream;
    }

    /// <summary>Absolute path of the folder.</summary>
    public string Path { get; }

    /// <summary>Makes (if missing) and locks the data folder at <paramref name="path"/>.</summary>
    public static SaveFolder Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(path));
        CheckIsFolderOrMissing(full);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StorageFailure.Wrap(e, StorageFailure.Classify(e) is var p && p != StorageProblem.Unreadable ? p : StorageProblem.ReadOnly, full, isFolder: true);
        }

        string lockPath = System.IO.Path.Combine(full, LOCK_FILE);
        FileStream stream;
        try
        {
            // Unbuffered: a write that a full disk refuses must not wait in a buffer to fail again on close.
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (StorageFailure.IsSharingViolation(e))
        {
            throw new DataFolderException(StorageProblem.InUse, full, StorageFailure.Describe(StorageProblem.InUse, full, isFolder: true), e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = StorageFailure.Classify(e);
            throw StorageFailure.Wrap(e, problem == StorageProblem.Unreadable ? StorageProblem.ReadOnly : problem, full, isFolder: true);
        }

        // Who holds the folder, for a person looking at it; the lock, not this text, is what counts,
        // so a disk too full to take it changes nothing.
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (IOException) { }
        return new SaveFolder(full, stream);
    }

    /// <summary>The path must be a folder or nothing yet, and no part of the way to it a file.</summary>
    private static void CheckIsFolderOrMissing(string full)
    {
        for (string? p = full; !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return;
            if (File.Exists(p))
            {
                string message = p == full
                    ? $"the data folder {full} is a file, not a folder"
                    : $"the data folder {full} cannot be made: {p} is a file, not a folder";
                throw new DataFolderException(StorageProblem.NotAFolder, full, message);
            }
        }
    }

    /// <summary>Releases the lock; the folder and the lock file stay.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
