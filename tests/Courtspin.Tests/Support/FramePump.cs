using Courtspin.Engine;

namespace Courtspin.Tests.Game.ServerTime;

/// <summary>
/// Runs host frames while real network I/O completes. Frames of zero length keep the game clock
/// still, so waiting for a real answer never lets a frame-time limit run out on its own.
/// </summary>
public static class FramePump
{
    /// <summary>Frames of <paramref name="dt"/> until <paramref name="done"/> holds; false if it never did (20 s real-time guard).</summary>
    public static bool Until(GameHost host, Func<bool> done, float dt = 0f)
    {
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (!guard.IsCancellationRequested)
        {
            if (done()) return true;
            host.Frame(dt);
            Thread.Yield();
        }
        return done();
    }
}
