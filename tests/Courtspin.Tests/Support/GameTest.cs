using Courtspin.Engine;

namespace Courtspin.Tests.Game;

/// <summary>
/// Plays the real main scene headless. The player record is process-wide, so every test starts
/// from a fresh install's record (tests of this assembly never run in parallel).
/// </summary>
public abstract class GameTest : IDisposable
{
    protected const float DT = 1f / 60f;
    protected GameHost Host = null!;

    protected GameTest() { FreshRecord(); }

    protected static void FreshRecord()
    {
        User.Data.ResetToInitialValues();
        User.ShopUnlockData.ResetToInitialValues();
        GameParams.State.Reset(0);
    }

    /// <summary>Boots the main scene; <paramref name="prepare"/> may shape the record first.</summary>
    protected void Boot(Action? prepare = null, int seed = 1, IKeyValueStore? store = null)
    {
        prepare?.Invoke();
        Host = Courtspin.GameApp.CreateHost(new Courtspin.GameOptions { InMemoryStore = store == null, Store = store, Seed = seed });
        Courtspin.GameApp.BootMainScene(Host);
        // One frame runs the scene's start steps (shooters are seated then).
        Host.Frame(DT);
    }

    protected StageObject Stage => GameSceneManager.Inst.CurrentStageObject;
    protected void Frames(int n) => Host.RunFrames(n, DT);
    protected void Seconds(float s) => Host.RunSeconds(s, DT);

    public virtual void Dispose() => Host?.Dispose();
}
