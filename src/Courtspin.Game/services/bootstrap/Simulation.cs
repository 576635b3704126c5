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
    public static readonly IReadOnlyList<string> STRATEGIES = new[] { SimulatedPlayer.NONE, SimulatedPlayer.GREEDY, SimulatedPlayer.PRESTIGE };

    /// <summary>
    /// Plays the run. A launch that cannot start throws before anything is written: a damaged game file
    /// (<see cref="GameDataException"/>) or an unusable data folder (<see cref="DataFolderException"/>).
    /// A run that fails once started comes back with <see cref="SimulationResult.Failure"/> set: an error
    /// logged before the court was up, or an exception out of a frame, stop it at once, without the
    /// quit's save, so a broken start never writes over the progress; errors logged later, or progress
    /// left unsaved at the end, are reported after a normal quit. The game's log lines and the save's
    /// notices go to <see cref="SimulateOptions.Messages"/> as the window prints them.
    /// </summary>
    public static SimulationResult Run(SimulateOptions options)
    {
        User.Data.ResetToInitialValues();
        GameParams.State.Reset(0);
        // A run is a launch of the app: its first main scene welcomes the player back.
        User.LoginRewardRequired = true;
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
        var messages = options.Messages;
        if (messages != null) SaveKeeper.Report(host, messages);
        // The same launch as the window: first scene, "Common", launch logo, "Empty", "MainGame".
        GameApp.Boot(host);
        if (messages != null) host.Log.Written += e => messages.WriteLine(LogLine.Format(e));
        if (!string.IsNullOrWhiteSpace(options.TimeServer)) WaitForLaunchTime(host);
        // One second after each scene has revealed the court, the player taps it to begin; it
        // answers what the game asks through the buttons, and buys by its strategy.
        var player = new SimulatedPlayer(host, options.Strategy, options.WatchAds);
        int frames = (int)MathF.Round(options.Seconds * 60f);
        var eachMinute = options.EachMinute;
        double spent = 0;
        for (int i = 0; i < frames; i++)
        {
            try
            {
                player.BeforeFrame();
                double before = User.Data.Coin;
                host.Frame(FRAME);
                // Coins only go down when the player pays: in the frame (a line paid through a
                // dialog, the restart) or by the strategy after it.
                double afterFrame = User.Data.Coin;
                if (afterFrame < before) spent += before - afterFrame;
                player.AfterFrame();
                if (User.Data.Coin < afterFrame) spent += afterFrame - User.Data.Coin;
            }
            catch (Exception e)
            {
                return Failed(host, i + 1, ExitCodes.FAILED, $"the game failed in frame {i + 1}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
            }
            if (!player.CourtWasUp && host.Log.ErrorCount > 0)
                return Failed(host, i + 1, ExitCodes.FAILED, "start-up failed: " + FirstError(host));
            if (eachMinute != null && (i + 1) % FRAMES_PER_MINUTE == 0)
                eachMinute(new SimulationMinute(host, (i + 1) / FRAMES_PER_MINUTE, Report(host, player, i + 1, spent)));
        }
        var result = Report(host, player, frames, spent);
        GameApp.Quit(host);
        if (host.Store is SaveStore save && (save.SaveFailing || save.HasUnsavedChanges))
        {
            var failure = save.LastFailure;
            result.ExitCode = failure != null ? ExitCodes.Of(failure.Problem) : ExitCodes.DATA_FOLDER;
            result.Failure = "the last progress was not saved: " + (failure?.Message ?? "the save could not be written");
        }
        else if (host.Log.ErrorCount > 0)
        {
            result.ExitCode = ExitCodes.FAILED;
            result.Failure = $"the game logged {host.Log.ErrorCount} error(s); the first: {FirstError(host)}";
        }
        return result;
    }

    /// <summary>What the run reports after <paramref name="frames"/> frames: the record and the court, and what the player saw.</summary>
    private static SimulationResult Report(GameHost host, SimulatedPlayer player, int frames, double spent)
    {
        var result = Collect(host);
        result.Frames = frames;
        result.Purchases = player.Purchases;
        result.BallsThrown += player.EarlierBallsThrown;
        result.BallsScored += player.EarlierBallsScored;
        result.StagesCleared = player.StagesClearedSaved;
        result.WelcomeBack = player.WelcomeBack;
        result.WelcomeBackBoosted = player.WelcomeBackBoosted;
        result.CoinsSpent = spent;
        return result;
    }

    private static SimulationResult Failed(GameHost host, int frames, int exitCode, string failure)
    {
        var result = Collect(host);
        result.Frames = frames;
        result.ExitCode = exitCode;
        result.Failure = failure;
        result.Stopped = true;
        return result;
    }

    private static string FirstError(GameHost host)
    {
        foreach (var e in host.Log.Recent)
            if (e.Kind == LogKind.Error) return LogLine.FirstLine(e);
        return "(the error line is no longer kept)";
    }

    /// <summary>
    /// Frames of no length until the bootstrap knows the launch time. The time server's answer takes
    /// real time, and the request's time limit counts frame time, which a headless run spends many
    /// times faster than real time: without this the answer would never be waited for. The wait
    /// is bounded by the device clock (the only real-time clock the game reads).
    /// </summary>
    private static void WaitForLaunchTime(GameHost host)
    {
        var clock = Zelkit.Utils.DeviceClock.For(host);
        var until = clock.UtcNow.AddMilliseconds(Zelkit.Utils.NTP.DEFAULT_TIMEOUT_MS * 2);
        while (ZelCommon.Inst is not { Initialized: true } && clock.UtcNow < until)
        {
            host.Frame(0f);
            Thread.Yield();
        }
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
        var result = new SimulationResult { Coins = User.Data.Coin, Stage = User.Data.StageID, IncomePerSecond = CourtIncome.PerSecond() };
        var stage = GameSceneManager.Inst?.CurrentStageObject;
        if (stage != null) { result.BallsThrown = stage.BallsThrown; result.BallsScored = stage.BallsScored; }
        for (int level = 1; level <= GameParams.MoneyParam.LevelMax; level++)
            result.ShootersByLevel[level - 1] = User.Data.MoneyDict.TryGetValue(level, out var n) ? n : 0;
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
