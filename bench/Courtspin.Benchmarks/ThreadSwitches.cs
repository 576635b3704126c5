using System.Runtime.InteropServices;

namespace Courtspin.Benchmarks;

/// <summary>
/// Context switches of the calling thread (Linux getrusage(RUSAGE_THREAD)): voluntary ones are waits
/// (a lock, a disk sync), involuntary ones are the scheduler taking the core away. They tell a slow
/// save that waited on something from one that a busy machine merely pre-empted.
/// </summary>
public static class ThreadSwitches
{
    private const int RUSAGE_THREAD = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UtimeSec, UtimeUsec, StimeSec, StimeUsec;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NVcsw, NIvcsw;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return GetRUsage(RUSAGE_THREAD, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>(voluntary, involuntary) switches so far; zeros where the count is not available.</summary>
    public static (long voluntary, long involuntary) Now()
    {
        if (!Available || GetRUsage(RUSAGE_THREAD, out var u) != 0) return (0, 0);
        return (u.NVcsw, u.NIvcsw);
    }
}
