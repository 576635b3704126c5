using System.Runtime.InteropServices;

namespace Courtspin.Benchmarks;

/// <summary>
/// What the calling thread has been through so far, from Linux: getrusage(RUSAGE_THREAD) for its
/// context switches and page faults, clock_gettime(CLOCK_THREAD_CPUTIME_ID) for the processor time it
/// used. Voluntary switches are waits (a lock, a disk sync, a page read from disk, a runtime
/// suspension for a collection), involuntary ones the scheduler taking the core away; processor time
/// far below the wall time of a span means the thread was off its core for the rest.
/// </summary>
public static class ThreadSwitches
{
    private const int RUSAGE_THREAD = 1;
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UtimeSec, UtimeUsec, StimeSec, StimeUsec;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NVcsw, NIvcsw;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Sec, Nsec;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return GetRUsage(RUSAGE_THREAD, out _) == 0 && ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>The calling thread's counts so far; zeros where they are not available.</summary>
    public static ThreadCounts Now()
    {
        if (!Available || GetRUsage(RUSAGE_THREAD, out var u) != 0 || ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) != 0) return default;
        return new ThreadCounts(t.Sec * 1_000_000_000 + t.Nsec, u.NVcsw, u.NIvcsw, u.MinFlt, u.MajFlt, u.InBlock);
    }
}

/// <summary>
/// A thread's processor time (ns), context switches, page faults and reads from the disk (512-byte
/// blocks the file systems read for it) so far; subtract two for a span.
/// </summary>
public readonly record struct ThreadCounts(long CpuNs, long Voluntary, long Involuntary, long MinorFaults, long MajorFaults, long BlocksRead)
{
    public static ThreadCounts operator -(ThreadCounts a, ThreadCounts b)
        => new(a.CpuNs - b.CpuNs, a.Voluntary - b.Voluntary, a.Involuntary - b.Involuntary, a.MinorFaults - b.MinorFaults,
            a.MajorFaults - b.MajorFaults, a.BlocksRead - b.BlocksRead);
}
