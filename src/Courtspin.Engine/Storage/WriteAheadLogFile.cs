using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Courtspin.Engine;

/// <summary>
/// The checkpoint thread's own handle on the save's write-ahead log: it syncs the log, keeps disk
/// blocks reserved past the log's end, so the frame thread's commits land in blocks the file already
/// has, and keeps the log's pages in the system's cache, so a commit never reads one from the disk. Used only by that thread; nothing here allocates once the handle is open. The handle stays
/// open as long as the store: SQLite removes the log only when the last connection to the file
/// closes, and the frame thread's connection closes after this thread's.
/// <para>
/// Why the reserve: a commit that makes the log longer is a write past the file's end, and on ext4
/// such a write must note its new block under the file's block-map lock. Writing back the log's
/// earlier pages (our own sync, or the kernel's flusher) holds that same lock while it allocates their
/// blocks, which may wait for the disk, so a commit that grew the log stalled the frame thread for up
/// to tens of milliseconds while a sync ran. Blocks reserved beforehand with fallocate
/// (FALLOC_FL_KEEP_SIZE: the file's length, all SQLite sees, does not change) are already mapped, and
/// writing into them takes no such lock. The reserve grows with the log's growth, so a log that never
/// gets the chance to start over (saves closer together than a checkpoint takes) still never writes
/// past its reserved blocks; a log that starts over rewrites blocks it already has. Truncating the log
/// (a TRUNCATE checkpoint, closing) gives the reserve back.
/// </para>
/// <para>
/// 64-bit Linux only; elsewhere, or on a file system without fallocate, the log just grows as before.
/// No reserve is taken on a disk with little room left (<see cref="KEEP_FREE_BYTES"/>): a full disk
/// is the flush's to report, and the reserve must not be what fills it.
/// </para>
/// </summary>
internal sealed class WriteAheadLogFile : IDisposable
{
    /// <summary>The least reserve past the log's end: a passive-checkpoint cycle of play writes a few hundred pages.</summary>
    public const long MIN_RESERVE_BYTES = 2L << 20;
    /// <summary>The most: saves back to back, as fast as the disk cache takes them, grow the log by tens of megabytes a second.</summary>
    public const long MAX_RESERVE_BYTES = 64L << 20;
    /// <summary>The reserve ahead is this many times the growth seen between two looks.</summary>
    public const int RESERVE_LOOKS_AHEAD = 4;
    /// <summary>No reserve is taken that would leave the disk with less than this free: the room is the save file's and the backup's first.</summary>
    public const long KEEP_FREE_BYTES = 64L << 20;
    /// <summary>A log up to this long has the pages the system dropped from its cache read back at every look (see <see cref="KeepCached"/>).</summary>
    public const long MAX_CACHED_LOG_BYTES = 32L << 20;

    private const int FALLOC_FL_KEEP_SIZE = 1;
    private const int POSIX_FADV_WILLNEED = 3;
    private const int EOPNOTSUPP = 95;
    private const int ENOSYS = 38;

    private readonly SafeFileHandle _handle;
    // The native calls below are declared for 64-bit Linux.
    private bool _canReserve = OperatingSystem.IsLinux() && Environment.Is64BitProcess;
    private long _lastLength, _reservedTo;

    private WriteAheadLogFile(SafeFileHandle handle) => _handle = handle;

    /// <summary>The log at <paramref name="path"/>, or null while there is none (or it cannot be opened).</summary>
    public static WriteAheadLogFile? TryOpen(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return new WriteAheadLogFile(File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete));
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Puts the log's recent commits on the disk (a sync is per file, so this handle will do). A sync
    /// the disk refuses is left to the next one and to closing, which syncs everything again.
    /// </summary>
    public void Sync()
    {
        try { RandomAccess.FlushToDisk(_handle); }
        catch (IOException) { }
    }

    /// <summary>
    /// Looks at the log's length and, when what is reserved past its end runs short of
    /// <see cref="RESERVE_LOOKS_AHEAD"/> times the growth since the last look (within
    /// <see cref="MIN_RESERVE_BYTES"/> and <see cref="MAX_RESERVE_BYTES"/>), reserves that much
    /// again. Costs an fstat, and now and then one fallocate.
    /// </summary>
    public void KeepReserve()
    {
        long length;
        try { length = RandomAccess.GetLength(_handle); }
        catch (IOException) { return; }
        // Shorter than last time: the log was truncated, and its reserve went with the blocks.
        if (length < _lastLength) _reservedTo = 0;
        long growth = Math.Max(0, length - _lastLength);
        _lastLength = length;
        if (!_canReserve) return;
        long wanted = Math.Clamp(growth * RESERVE_LOOKS_AHEAD, MIN_RESERVE_BYTES, MAX_RESERVE_BYTES);
        // Topped up only once half of it is used, so a steady log costs a fallocate now and then.
        if (_reservedTo - length >= wanted / 2) return;
        long to = length + wanted, from = Math.Max(length, _reservedTo);
        // A nearly full disk gets no reserve: fallocate may leave part of a reserve it had no room
        // for, and the file's checkpoints and the backup need that room more than the log does.
        if (FStatVfs(_handle, out var disk) != 0 || disk.BlocksFreeToUsers * disk.FragmentSize < (ulong)(to - from + KEEP_FREE_BYTES)) return;
        if (FAllocate(_handle, FALLOC_FL_KEEP_SIZE, from, to - from) == 0)
        {
            _reservedTo = to;
            return;
        }
        int errno = Marshal.GetLastPInvokeError();
        if (errno is EOPNOTSUPP or ENOSYS) _canReserve = false;
    }

    /// <summary>
    /// Asks the system to read back, in the background, any page of the log it has dropped from its
    /// cache. A log that starts over rewrites its pages in place, and SQLite's frames (4,120 bytes)
    /// never cover a page whole, so a commit into a page that is no longer cached must read it from
    /// the disk first: milliseconds on a busy disk, and the system drops a page now and then even
    /// with memory to spare. Pages already cached cost nothing; a log longer than
    /// <see cref="MAX_CACHED_LOG_BYTES"/> is left alone (it only ever grows, into new pages).
    /// </summary>
    public void KeepCached()
    {
        if (!_canReserve || _lastLength == 0 || _lastLength > MAX_CACHED_LOG_BYTES) return;
        FAdvise(_handle, 0, _lastLength, POSIX_FADV_WILLNEED);
    }

    /// <summary>struct statvfs of 64-bit Linux (every field 64 bits wide, then spare space).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct StatVfs
    {
        public ulong BlockSize, FragmentSize, Blocks, BlocksFree, BlocksFreeToUsers, Files, FilesFree, FilesFreeToUsers, FsId, Flags, NameMax;
        public long Spare0, Spare1, Spare2;
    }

    [DllImport("libc", EntryPoint = "fstatvfs", SetLastError = true)]
    private static extern int FStatVfs(SafeFileHandle fd, out StatVfs result);

    [DllImport("libc", EntryPoint = "posix_fadvise")]
    private static extern int FAdvise(SafeFileHandle fd, long offset, long length, int advice);

    [DllImport("libc", EntryPoint = "fallocate", SetLastError = true)]
    private static extern int FAllocate(SafeFileHandle fd, int mode, long offset, long length);

    public void Dispose() => _handle.Dispose();
}
