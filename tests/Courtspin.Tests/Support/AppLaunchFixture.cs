using System.Numerics;
using Courtspin.Engine;
using Courtspin.Tests.Game.ServerTime;
using Zelkit.Manager;

namespace Courtspin.Tests.Game.Services;

/// <summary>
/// Runs the app headless as the window does, on a fake device clock and an in-memory store that
/// outlives the host (so a second launch is a restart). Every case starts as a fresh process;
/// <see cref="GameProcessTest.FreshProcess"/> in a case is a restart of the app.
/// </summary>
public abstract class AppLaunchFixture : GameProcessTest
{
    protected static readonly DateTime DEVICE_START = new(2026, 4, 2, 10, 0, 0);

    protected readonly FakeDeviceClock Clock = new(DEVICE_START);
    protected readonly MemoryKeyValueStore Store = new();
    protected readonly RecordingLinkOpener Links = new();
    protected readonly List<string> ScenesLoaded = new();
    protected GameHost Host = null!;

    protected GameHost NewHost(string? timeServer = null, bool verbose = true, IKeyValueStore? store = null,
        Func<GameHost, Courtspin.Analytics.IAnalyticsSdk>? analytics = null)
    {
        Host?.Dispose();
        ScenesLoaded.Clear();
        Host = CreateHost(new GameOptions
        {
            Store = store ?? Store, TimeServer = timeServer, DeviceClock = Clock, Verbose = verbose, LinkOpener = Links,
            Analytics = analytics,
        });
        Host.Scenes.SceneLoaded += (scene, _) => ScenesLoaded.Add(scene.Name);
        return Host;
    }

    /// <summary>Starts the app the window's way: first scene, "Common", launch change to "MainGame".</summary>
    protected void Launch(string? timeServer = null, bool verbose = true)
    {
        NewHost(timeServer, verbose);
        GameApp.Boot(Host);
    }

    /// <summary>
    /// "Common" and "MainGame" at once, without the launch change; like a reload, without the
    /// welcome-back screen unless <paramref name="welcomeBack"/> asks for the launch's offer.
    /// </summary>
    protected void BootMain(bool welcomeBack = false)
    {
        User.LoginRewardRequired = welcomeBack;
        NewHost();
        GameApp.BootMainScene(Host);
        Host.Frame(DT);
        // The main scene fades itself in once the bootstrap is up; wait until that is over.
        Xunit.Assert.True(Host.RunUntil(() => ZelCommon.Inst is { Initialized: true } && !Loading.IsLoading && !Loading._fadeObject!.ActiveSelf, 120),
            "the main scene never settled");
    }

    protected ZelCommon Common => ZelCommon.Inst ?? throw new InvalidOperationException("no application object");
    protected LoadingManager Loading => Common.LoadingManager!;
    protected string ActiveScene => Host.Scenes.ActiveScene.Name;

    /// <summary>The launch is over: the main scene is active and the launch overlay has gone.</summary>
    protected bool LaunchFinished => ZelCommon.Inst is { Initialized: true } && ActiveScene == GameApp.MAIN_SCENE && !Loading.IsLoading;

    protected void Frames(int n) => Host.RunFrames(n, DT);
    protected void Seconds(float s) => Host.RunSeconds(s, DT);

    protected int LogCount(string line)
    {
        int n = 0;
        foreach (var e in Host.Log.Recent) if (e.Message == line) n++;
        return n;
    }

    /// <summary>Clicks an interface button with the mouse, as a player would.</summary>
    protected void Click(UIButton button)
    {
        var at = button.GetComponent<UIRect>()!.GetScreenRect().Center;
        Host.Input.FeedMouse(at, leftDown: true);
        Host.Frame(DT);
        Host.Input.FeedMouse(at, leftDown: false);
        Host.Frame(DT);
        Host.Input.FeedMouse(new Vector2(-100, -100), leftDown: false);
    }
}
