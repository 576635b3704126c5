/*
 * Builds a seeded host with one loaded scene in the constructor, so derived tests can step it at
 * once.
 */
using Courtspin.Engine;

namespace Courtspin.Tests.Engine;

/// <summary>A fresh headless host per test, stepped at a fixed 60 fps.</summary>
public abstract class HostTest : IDisposable
{
    protected const float DT = 1f / 60f;
    protected readonly GameHost Host;

    protected HostTest(int seed = 1)
    {
        Host = new GameHost(new HostOptions { Seed = seed });
        // The callback does nothing, so tests add whatever objects they need.
        Host.Scenes.Register("Test", _ => { });
        Host.Scenes.LoadSceneNow("Test");
    }

    /// <summary>
    /// Sixty frames of DT advance about one second.
    /// </summary>
    protected void Frames(int n) => Host.RunFrames(n, DT);
    protected void Seconds(float s) => Host.RunSeconds(s, DT);

    public virtual void Dispose() => Host.Dispose();
}
