using Courtspin.Engine;

namespace Courtspin.Tests.Game;

/// <summary>
/// The base of every test that runs game code. Each case starts, and ends, as a fresh process
/// (<see cref="GameStatics.Reset"/>: the player record, the class-level <c>Inst</c> references and
/// every other process-wide value of the game and the engine), so no case sees what an earlier
/// one left behind and the order they run in does not matter. Hosts are built the way the game
/// builds them (<see cref="GameApp.CreateHost"/>, which gives them the game's services) and are
/// disposed with the test.
/// </summary>
public abstract class GameProcessTest : IDisposable
{
    protected const float DT = 1f / 60f;

    private readonly List<GameHost> _hosts = new();

    protected GameProcessTest() => FreshProcess();

    /// <summary>Forgets every process-wide value, as a new process of the app on the same device would.</summary>
    protected static void FreshProcess() => GameStatics.Reset();

    /// <summary>A host built as the game builds one; disposed at the end of the test if still alive.</summary>
    protected GameHost CreateHost(GameOptions options)
    {
        var host = GameApp.CreateHost(options);
        _hosts.Add(host);
        return host;
    }

    public virtual void Dispose()
    {
        foreach (var host in _hosts) host.Dispose();
        _hosts.Clear();
        FreshProcess();
    }
}
