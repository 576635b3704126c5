using System.Globalization;
using System.Text;
using Courtspin.Engine;

namespace Courtspin;

/// <summary>Runs the real game scene at a fixed 60 fps without a window.</summary>
public static class Simulation
{
    public const float FRAME = 1f / 60f;

    public static SimulationResult Run(SimulateOptions options)
    {
        User.Data.ResetToInitialValues();
        GameParams.State.Reset(0);
        using var host = GameApp.CreateHost(new GameOptions
        {
            DataDir = options.DataDir,
            Seed = options.Seed,
            AssetsRoot = options.AssetsRoot,
            InMemoryStore = options.InMemoryStore,
            Verbose = options.Verbose,
            TimeServer = options.TimeServer,
        });
        // The same launch as the window: first scene, "Common", launch logo, "Empty", "MainGame".
        GameApp.Boot(host);
        bool greedy = options.Strategy == "greedy";
        if (!greedy && options.Strategy != "none") throw new ArgumentException($"Unknown strategy '{options.Strategy}' (none or greedy).", nameof(options));
        int frames = (int)MathF.Round(options.Seconds * 60f);
        int tapFrame = -1; // one second after the launch has revealed the court, a player taps it to begin
        var centre = new System.Numerics.Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
        int purchases = 0;
        var watcher = new AdWatcher(host, options.WatchAds);
        for (int i = 0; i < frames; i++)
        {
            if (tapFrame < 0 && LaunchFinished(host)) tapFrame = i + 60;
            if (i == tapFrame) host.Input.FeedMouse(centre, leftDown: true);
            else if (i == tapFrame + 1) host.Input.FeedMouse(centre, leftDown: false);
            else if (tapFrame >= 0 && i > tapFrame + 1) watcher.BeforeFrame();
            host.Frame(FRAME);
            if (greedy && tapFrame >= 0 && i > tapFrame && BuyCheapest()) purchases++;
        }
        var result = Collect(host);
        result.Frames = frames;
        result.Purchases = purchases;
        host.Quit();
        return result;
    }

    /// <summary>The main scene is active and the launch overlay has gone.</summary>
    public static bool LaunchFinished(GameHost host)
        => host.Scenes.ActiveScene.Name == GameApp.MAIN_SCENE && ZelCommon.Inst?.LoadingManager is { IsLoading: false };

    /// <summary>Buys the cheapest line that coins can pay for right now, never the restart line.</summary>
    public static bool BuyCheapest()
    {
        var manager = GameSceneManager.Inst;
        if (manager == null) return false;
        EnhanceController? best = null;
        foreach (var line in manager.EnhanceControllers)
        {
            if (line.enhanceID == (int)GameParams.EnhanceID.NEXT) continue;
            if (line.ReadEnhanceableState() != EnhanceableState.EnhanceByUseResource) continue;
            if (best == null || line.NeedResourceToLevelUp < best.NeedResourceToLevelUp) best = line;
        }
        if (best == null) return false;
        best.TryLevelUp(null);
        return true;
    }

    public static SimulationResult Collect(GameHost host)
    {
        var result = new SimulationResult { Coins = User.Data.Coin };
        var stage = GameSceneManager.Inst?.CurrentStageObject;
        if (stage != null) { result.BallsThrown = stage.BallsThrown; result.BallsScored = stage.BallsScored; }
        if (Player.Inst != null)
            for (int level = 1; level <= GameParams.MoneyParam.LevelMax; level++) result.ShootersByLevel[level - 1] = Player.Inst.MobsOfLevel(level).Count;
        for (int i = 0; i < result.Levels.Length && i < User.Data.Lv.Count; i++) result.Levels[i] = (int)User.Data.Lv[i];
        var display = UITemplate.Parts.Scripts.Gaming.UIGaming.Inst;
        if (display != null)
        {
            for (int id = 0; id < result.Boosts.Length; id++) result.Boosts[id] = display.GrantedCount((GameParams.BoostID)id);
            result.PopUps = display.PopUpsOpened;
        }
        return result;
    }
}
