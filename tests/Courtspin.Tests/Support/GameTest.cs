using Courtspin.Engine;

namespace Courtspin.Tests.Game;

/// <summary>
/// Plays the real main scene headless. Every test starts from a fresh install's record in a fresh
/// process (tests of this assembly never run in parallel).
/// </summary>
public abstract class GameTest : GameProcessTest
{
    protected GameHost Host = null!;

    /// <summary>
    /// Boots the main scene; <paramref name="prepare"/> may shape the record first. The court is
    /// what these tests play, so the boot counts as a reload (no welcome-back screen over it)
    /// unless <paramref name="welcomeBack"/> asks for the launch's offer. A review service or
    /// an analytics service given here replaces the game's stand-in for it.
    /// </summary>
    protected void Boot(Action? prepare = null, int seed = 1, IKeyValueStore? store = null, Zelkit.Utils.IDeviceClock? clock = null,
        bool welcomeBack = false, Zelkit.Utils.IReviewManager? reviewManager = null, Func<GameHost, Courtspin.Analytics.IAnalyticsSdk>? analytics = null)
    {
        User.LoginRewardRequired = welcomeBack;
        prepare?.Invoke();
        Host = CreateHost(new GameOptions
        {
            InMemoryStore = store == null,
            Store = store,
            Seed = seed,
            DeviceClock = clock,
            ReviewManager = reviewManager,
            Analytics = analytics,
        });
        GameApp.BootMainScene(Host);
        // One frame runs the scene's start steps (shooters are seated then).
        Host.Frame(DT);
    }

    protected StageObject Stage => GameSceneManager.Inst.CurrentStageObject;
    protected void Frames(int n) => Host.RunFrames(n, DT);
    protected void Seconds(float s) => Host.RunSeconds(s, DT);
}
