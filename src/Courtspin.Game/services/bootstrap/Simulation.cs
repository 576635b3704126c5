using System.Globalization;
using System.Text;
using Courtspin.Engine;

namespace Courtspin;

/// <summary>Runs the real game scene at a fixed 60 fps without a window.</summary>
public static class Simulation
{
    public const float FRAME = 1f / 60f;
    public const int FRAMES_PER_MINUTE = 3600;

    /// <summary>The strategies a run can play.</summary>
    public static readonly IReadOnlyList<string> STRATEGIES = new[] { "none", "greedy" };

    /// <summary>Whether a headless run can watch rewarded videos (for boosts and upgrades) yet.</summary>
    public static bool CanWatchAds => false;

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
            Store = options.Store,
            DeviceClock = options.DeviceClock,
            Tuning = options.Tuning,
        });
        // The same launch as the window: first scene, "Common", launch logo, "Empty", "MainGame".
        GameApp.Boot(host);
        bool greedy = options.Strategy == "greedy";
        if (!STRATEGIES.Contains(options.Strategy)) throw new ArgumentException($"Unknown strategy '{options.Strategy}' ({string.Join(" or ", STRATEGIES)}).", nameof(options));
        int frames = (int)MathF.Round(options.Seconds * 60f);
        int tapFrame = -1; // one second after the launch has revealed the court, a player taps it to begin
        var centre = new System.Numerics.Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
        int purchases = 0;
        double spent = 0;
        var eachMinute = options.EachMinute;
        for (int i = 0; i < frames; i++)
        {
            if (tapFrame < 0 && LaunchFinished(host)) tapFrame = i + 60;
            if (i == tapFrame) host.Input.FeedMouse(centre, leftDown: true);
            else if (i == tapFrame + 1) host.Input.FeedMouse(centre, leftDown: false);
            host.Frame(FRAME);
            if (greedy && tapFrame >= 0 && i > tapFrame)
            {
                double before = User.Data.Coin;
                if (BuyCheapest()) { purchases++; spent += before - User.Data.Coin; }
            }
            if (eachMinute != null && (i + 1) % FRAMES_PER_MINUTE == 0) eachMinute(new SimulationMinute(host, (i + 1) / FRAMES_PER_MINUTE, purchases, spent));
        }
        var result = Collect(host);
        result.Frames = frames;
        result.Purchases = purchases;
        result.CoinsSpent = spent;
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

    /// <summary>
    /// The report: throws and scores counted by the stage, everything else as the record saved it.
    /// The shooters come from the record, not from the court: a merge saves its outcome when it
    /// begins and moves the figures only when its animation ends, and a run may stop in between.
    /// </summary>
    public static SimulationResult Collect(GameHost host)
    {
        var result = new SimulationResult { Coins = User.Data.Coin };
        var stage = GameSceneManager.Inst?.CurrentStageObject;
        if (stage != null) { result.BallsThrown = stage.BallsThrown; result.BallsScored = stage.BallsScored; }
        for (int level = 1; level <= GameParams.MoneyParam.LevelMax; level++)
            result.ShootersByLevel[level - 1] = User.Data.MoneyDict.TryGetValue(level, out var n) ? n : 0;
        for (int i = 0; i < result.Levels.Length && i < User.Data.Lv.Count; i++) result.Levels[i] = (int)User.Data.Lv[i];
        return result;
    }
}
