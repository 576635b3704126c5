using Courtspin.Engine;

namespace Courtspin.Tests.Game;

/// <summary>
/// A game host with one empty scene "Test" (and the game's scenes registered), for tests of single
/// components of the game. <see cref="Options"/> says how the host is built.
/// </summary>
public abstract class GameHostTest : GameProcessTest
{
    protected readonly GameHost Host;

    protected GameHostTest(int seed = 1)
    {
        // Options runs before the derived constructor's body, but after its field initialisers:
        // an override may use fields initialised where they are declared.
        Host = CreateHost(Options(seed));
        Host.Scenes.Register("Test", _ => { });
        Host.Scenes.LoadSceneNow("Test");
    }

    /// <summary>How the host is built: an in-memory store and the game's own stand-ins by default.</summary>
    protected virtual GameOptions Options(int seed) => new() { InMemoryStore = true, Seed = seed };

    protected void Frames(int n) => Host.RunFrames(n, DT);
    protected void Seconds(float s) => Host.RunSeconds(s, DT);
}
