using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

/// <summary>The stages of a frame, in order, as <see cref="FrameProfile"/> reports them.</summary>
internal enum FrameStage
{
    Game, Collect, Interface, ModelViews, Prepare, Opaque, Sky, Shadows, Transparent, Trails, Particles, WorldEnd,
    InterfaceLayer, Copy, Smooth, Final, Direct, Overlay, Swap,
}

/// <summary>
/// Where a frame's time goes, for renderer work; off unless COURTSPIN_PROFILE is set, and then
/// printed on quit. COURTSPIN_PROFILE=1 waits for the GL after each drawing stage and adds up the
/// wall time: what each stage costs on its own (the waits serialise the pipeline, so the total is
/// larger than a normal frame), and beside it the processor time of the whole process in that
/// stage: on a software GL its rasteriser threads shade the pixels, so a stage that takes 3 ms of
/// wall time may keep eight cores busy for them. COURTSPIN_PROFILE=cpu adds up this thread's CPU
/// time per stage without waiting: what the frame costs the thread that submits it;
/// COURTSPIN_PROFILE=wall its wall time per stage, without waiting either: where it waits for the
/// GL on its own (the swap, a texture still being drawn). Costs nothing when off.
/// </summary>
internal static class FrameProfile
{
    private static readonly string? MODE = Environment.GetEnvironmentVariable("COURTSPIN_PROFILE");
    public static readonly bool Enabled = MODE is "1" or "cpu" or "wall";
    private static readonly bool THREAD_CPU = MODE == "cpu";
    private static readonly bool WAIT_FOR_GL = MODE == "1";
    private static readonly int STAGES = Enum.GetValues<FrameStage>().Length;
    private static readonly long[] NANOS = new long[STAGES];
    private static readonly long[] PROCESS_NANOS = new long[STAGES];
    private static long _last, _lastProcess;
    private static long _frames;
    // Frame intervals (start to start, wall time) in 0.5 ms steps up to 100 ms, for the percentiles.
    private static readonly int[] INTERVALS = new int[201];
    private static long _frameStart, _firstStart;

    private const int CLOCK_PROCESS_CPUTIME_ID = 2;
    private const int CLOCK_THREAD_CPUTIME_ID = 3;
    [StructLayout(LayoutKind.Sequential)] private struct Timespec { public long Sec, Nsec; }
    [DllImport("libc", EntryPoint = "clock_gettime")] private static extern int ClockGetTime(int clock, out Timespec t);

    private static long Now()
    {
        if (THREAD_CPU && ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0) return t.Sec * 1_000_000_000 + t.Nsec;
        return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }

    private static long ProcessNow() => ClockGetTime(CLOCK_PROCESS_CPUTIME_ID, out var t) == 0 ? t.Sec * 1_000_000_000 + t.Nsec : 0;

    /// <summary>Starts a frame.</summary>
    public static void Begin()
    {
        if (!Enabled) return;
        long wall = Stopwatch.GetTimestamp();
        if (_firstStart == 0) _firstStart = wall;
        // The first second is start-up (first uses of everything): left out of the intervals.
        if (_frameStart != 0 && wall - _firstStart > Stopwatch.Frequency)
            INTERVALS[Math.Min((int)((wall - _frameStart) * 2000.0 / Stopwatch.Frequency), INTERVALS.Length - 1)]++;
        _frameStart = wall;
        _frames++;
        _last = Now();
        if (WAIT_FOR_GL) _lastProcess = ProcessNow();
    }

    /// <summary>Ends <paramref name="stage"/>: the time since the previous mark is its. <paramref name="gl"/> stages wait for the GL first.</summary>
    public static unsafe void Mark(FrameStage stage, bool gl = true)
    {
        if (!Enabled) return;
        if (gl && WAIT_FOR_GL)
        {
            Rlgl.DrawRenderBatchActive();
            var api = GlApi.Shared;
            if (api != null) api.Finish();
        }
        long now = Now();
        NANOS[(int)stage] += now - _last;
        _last = now;
        if (!WAIT_FOR_GL) return;
        long process = ProcessNow();
        PROCESS_NANOS[(int)stage] += process - _lastProcess;
        _lastProcess = process;
    }

    public static void Report(TextWriter w)
    {
        if (!Enabled || _frames == 0) return;
        double total = 0, totalProcess = 0;
        w.WriteLine(THREAD_CPU ? $"courtspin: frame profile (submitting thread's CPU time), ms per frame over {_frames} frames:"
            : WAIT_FOR_GL ? $"courtspin: frame profile (wall time with the GL waited for after each stage; the whole process's CPU time beside it), ms per frame over {_frames} frames:"
            : $"courtspin: frame profile (submitting thread's wall time, waits included, GL not waited for), ms per frame over {_frames} frames:");
        for (int i = 0; i < STAGES; i++)
        {
            double ms = NANOS[i] / 1e6 / _frames, cpu = PROCESS_NANOS[i] / 1e6 / _frames;
            total += ms; totalProcess += cpu;
            w.WriteLine(!WAIT_FOR_GL
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"courtspin:   {(FrameStage)i,-12} {ms,7:0.00}")
                : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"courtspin:   {(FrameStage)i,-12} {ms,7:0.00}  cpu {cpu,7:0.00}"));
        }
        w.WriteLine(!WAIT_FOR_GL
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"courtspin:   {"total",-12} {total,7:0.00}")
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"courtspin:   {"total",-12} {total,7:0.00}  cpu {totalProcess,7:0.00}"));
        long n = 0;
        foreach (int c in INTERVALS) n += c;
        if (n == 0) return;
        w.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"courtspin: frame intervals ms: median {Percentile(n, 0.5):0.0}, 95% {Percentile(n, 0.95):0.0}, 99% {Percentile(n, 0.99):0.0}, worst {Percentile(n, 1):0.0}; over 17.5 ms: {Over(17.5f)} of {n}"));
    }

    private static float Percentile(long n, double q)
    {
        long want = Math.Max(1, (long)Math.Ceiling(n * q)), seen = 0;
        for (int i = 0; i < INTERVALS.Length; i++)
        {
            seen += INTERVALS[i];
            if (seen >= want) return (i + 1) * 0.5f;
        }
        return INTERVALS.Length * 0.5f;
    }

    private static long Over(float ms)
    {
        long count = 0;
        for (int i = (int)(ms * 2); i < INTERVALS.Length; i++) count += INTERVALS[i];
        return count;
    }
}
