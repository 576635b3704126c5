using System.Diagnostics;

namespace Courtspin.Benchmarks;

/// <summary>Per-frame figures of a run: time per frame (mean and tail) and bytes allocated per frame.</summary>
public readonly record struct FrameFigures(int Frames, double MeanUs, double P50Us, double P99Us, double MaxUs, double BytesPerFrame)
{
    public override string ToString()
        => $"{MeanUs,9:F1} us mean {P50Us,9:F1} p50 {P99Us,9:F1} p99 {MaxUs,9:F1} max {BytesPerFrame,8:F1} B/frame";
}

/// <summary>
/// Measures frames in steady state. Before measuring it keeps playing until the JIT has settled:
/// at least <see cref="MIN_WARM_FRAMES"/> frames and <see cref="MIN_WARM_SECONDS"/> of wall time,
/// so tiered compilation has promoted the frame's methods (it waits for a call count and a quiet
/// moment of its own) and the pools of the scene have reached their working size.
/// </summary>
public static class SteadyState
{
    public const int MIN_WARM_FRAMES = 3600;
    public const double MIN_WARM_SECONDS = 3.0;

    public static void WarmUp(Action frame, Action? prepare = null)
    {
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (frames < MIN_WARM_FRAMES || sw.Elapsed.TotalSeconds < MIN_WARM_SECONDS)
        {
            prepare?.Invoke();
            frame();
            frames++;
        }
    }

    /// <summary>
    /// Warms up, then times <paramref name="frames"/> frames one by one. <paramref name="prepare"/>, if
    /// given, runs before each frame outside the timing and the byte count (the scenario's own set-up).
    /// </summary>
    public static FrameFigures Measure(Action frame, int frames, Action? prepare = null)
    {
        WarmUp(frame, prepare);
        var times = new long[frames];
        // Collect now so a collection owed to set-up garbage does not land inside the measurement.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            if (prepare != null)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                prepare();
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetTimestamp() - t0;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var d = Distribution.Of(times);
        return new FrameFigures(frames, d.Mean, d.P50, d.P99, d.Max, bytes / (double)frames);
    }
}

/// <summary>Mean and percentiles of Stopwatch tick samples, in microseconds.</summary>
public readonly record struct Distribution(double Mean, double P50, double P99, double P999, double Max)
{
    public static Distribution Of(long[] ticks)
    {
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        double toUs = 1e6 / Stopwatch.Frequency;
        double sum = 0;
        foreach (var t in sorted) sum += t;
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)] * toUs;
        return new Distribution(sum / sorted.Length * toUs, At(0.50), At(0.99), At(0.999), sorted[^1] * toUs);
    }
}
