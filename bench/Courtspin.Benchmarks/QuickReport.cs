using System.Diagnostics;

namespace Courtspin.Benchmarks;

/// <summary>A fast sanity figure without the full harness: mean frame time and bytes per frame.</summary>
public static class QuickReport
{
    public static void Run()
    {
        using var host = FullCourt.Create();
        const int FRAMES = 6000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FRAMES; i++) host.Frame(1f / 60f);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double usPerFrame = sw.Elapsed.TotalMilliseconds * 1000 / FRAMES;
        Console.WriteLine($"full court: {usPerFrame:F1} us/frame ({usPerFrame / 16667 * 100:F2}% of a 60 fps frame), {bytes / (double)FRAMES:F1} bytes/frame, {FRAMES / sw.Elapsed.TotalSeconds / 60:F0}x real time");
        RunDisplay();
    }

    /// <summary>The same court in play with the display up and both timed boosts counting down.</summary>
    private static void RunDisplay()
    {
        using var host = FullCourtInPlay.Create();
        const int FRAMES = 6000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FRAMES; i++)
        {
            FullCourtInPlay.KeepBoostsRunning();
            host.Frame(1f / 60f);
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double usPerFrame = sw.Elapsed.TotalMilliseconds * 1000 / FRAMES;
        Console.WriteLine($"full court in play, display up, countdowns running: {usPerFrame:F1} us/frame ({usPerFrame / 16667 * 100:F2}% of a 60 fps frame), {bytes / (double)FRAMES:F1} bytes/frame");
    }
}
