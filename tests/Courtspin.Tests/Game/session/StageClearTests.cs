/*
 * Drives the stage clear from the restart line to the next scene, and checks the record, the
 * store, the camera and the events. The tests that clear the stage boot with enough coins, open
 * and answer the box through StageClearSteps, then take the reward and close the ads. They keep
 * the old manager in a local first, because the scene change shows only as GameSceneManager.Inst
 * becoming another object. The others cover a refusal and a doubled finish, where no next stage
 * may begin.
 */
using Courtspin.Analytics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>The stage clear: the restart line's box, the goal, the roulette, the interstitial and the next stage, through the real buttons.</summary>
public class StageClearTests : GameTest
{
    private MemoryAnalyticsSdk Sdk => (MemoryAnalyticsSdk)Host.Services.Get<IAnalyticsSdk>();

    /// <summary>
    /// These are fragments, not whole names: an event is kept if it contains one of them, so day
    /// and stage prefixes do not matter and unrelated events drop out.
    /// </summary>
    private static readonly string[] FLOW_EVENTS = { "StageClear", "displayRoulette", "INTStart", "INTComp" };

    /// <summary>
    /// The 1234 coins above the cost are there to be lost: if any were carried into the next stage,
    /// the coins would differ from the reward alone.
    /// </summary>
    private void BootRich(MemoryKeyValueStore store, int stage = 1) => Boot(() =>
    {
        User.Data.Coin = GameParams.RESTART_COST + 1234;
        User.Data.StageID = stage;
        User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 2;
        User.Data.MoneyDict[1] = 5;
        User.Data.MoneyDict[2] = 3;
    }, store: store);

    [Fact]
    public void A_clear_with_the_video_starts_the_next_stage_with_exactly_the_reward_and_sends_its_events_in_order()
    {
        var store = new MemoryKeyValueStore();
        BootRich(store);
        var old = GameSceneManager.Inst;
        // Drops the events of the boot, so the order checked at the end covers the clear alone.
        Sdk.Clear();

        StageClearSteps.PressRestart(Host);
        StageClearSteps.SayYes(Host);
        Assert.Equal(CameraManager.CameraType.RESULT_RUN, ActiveCamera());
        var roulette = old.UIReward!.Roulette!;
        // The multiplier under the arrow when the stop is pressed is the one the video pays.
        StageClearSteps.Click(Host, roulette.View!.StopButton!);
        // Read after the stop, when the arrow stands still. The expected payout is worked out from
        // this ratio, so a ratio read earlier could belong to another field.
        float ratio = roulette.NowArrowRatio;
        Assert.False(roulette.IsRunning);
        StageClearSteps.CloseAdWhenClosable(Host);                      // the rewarded video, watched to its end
        // The reward flow ends before the interstitial is closed, so the first ad closed is the
        // video and the second is the interstitial.
        Assert.True(Host.RunUntil(() => !old.UIReward.IsFlowRunning, 120));
        long reward = UIReward.Payout(ratio, GameParams.COIN_GET_DEFAULT);
        Assert.Equal(CoinView.Format(reward, null), old.UIReward._holdCoinView!._viewText!.Text);
        StageClearSteps.CloseAdWhenClosable(Host);                      // the interstitial between stages
        StageClearSteps.WaitForNextScene(Host, old);

        Assert.Equal((double)reward, User.Data.Coin);
        Assert.Equal((double)reward, store.GetDouble("User+Data_Coin"));
        Assert.Equal(2, store.GetInt("User+Data_StageID"));
        Assert.Equal("1,1,1,1,1", store.GetString("User+Data_Lv_key"));
        Assert.Equal(1, Player.Inst!.TotalMobs);
        Assert.Equal("Lv.2", UITemplate.Parts.Scripts.Title.UITitle.Inst!.LevelView._levelText!.Text);
        Assert.Equal("dusk", Host.Render.Sky!.Name);
        Assert.Equal(CameraManager.CameraType.RUN, ActiveCamera());

        Assert.Equal(new[]
        {
            "Day0_ProtoTest_StageClear_1",
            "Day0_P01_0020_Lv1_displayRoulette_test",
            "ALL_0300_INTStart",
            "ALL_0310_INTComp",
        }, Sdk.Names().FindAll(n => FLOW_EVENTS.Any(n.Contains)));
    }

    /// <summary>
    /// Works out the type from the active camera's name: "GoalCamera" gives RESULT_RUN and any
    /// other name gives RUN.
    /// </summary>
    private CameraManager.CameraType ActiveCamera()
    {
        var brain = Host.Scenes.ActiveScene.Find("CameraRig/MainCamera")!.GetComponent<CameraBrain>()!;
        return brain.ActiveCamera!.Name == "GoalCamera" ? CameraManager.CameraType.RESULT_RUN : CameraManager.CameraType.RUN;
    }

    [Fact]
    public void No_in_the_box_changes_nothing()
    {
        var store = new MemoryKeyValueStore();
        BootRich(store);
        double coins = User.Data.Coin;
        StageClearSteps.PressRestart(Host);
        StageClearSteps.Click(Host, StageClearSteps.Box._buttonNo!);
        Seconds(3);
        Assert.False(GameSceneManager.Inst.IsFinishing);
        Assert.False(GameSceneManager.Inst.UIReward!.IsShown);
        Assert.Equal(GameParams.Phase.START, GameParams.State.Inst.Phase);
        // The court may go on earning during the three seconds, so the coins may grow but must not
        // fall.
        Assert.True(User.Data.Coin >= coins);
        Assert.Equal(1, User.Data.StageID);
        Assert.Equal(EnhanceableState.EnhanceByUseResource, GameSceneManager.Inst.EnhanceControllers[(int)GameParams.EnhanceID.NEXT].ReadEnhanceableState());
    }

    [Fact]
    public void A_kill_at_any_frame_of_the_clear_finds_either_the_stage_uncleared_with_its_coins_or_the_next_stage_with_the_reward()
    {
        var store = new MemoryKeyValueStore();
        BootRich(store, stage: 3);
        var old = GameSceneManager.Inst;
        // Puts the booted values into the store, so the state before the clear can be read back
        // from it.
        User.Data.StaticSave("");
        StageClearSteps.PressRestart(Host);
        double before = store.GetDouble("User+Data_Coin");
        Assert.True(before >= GameParams.RESTART_COST);
        StageClearSteps.Click(Host, StageClearSteps.Box._buttonYes!);

        // What a kill -9 would leave: the store as it is after each frame.
        var seen = new HashSet<(int stage, double coins, string levels)>();
        var net = (Courtspin.AdNetwork.LocalAdNetwork)Zelkit.Manager.AdsManager.Inst!.Network;
        var reward = old.UIReward!;
        for (int f = 0; f < 60 * 30 && GameSceneManager.Inst == old; f++)
        {
            // Taken before each click or frame. The set drops repeats, so it ends up holding just
            // the distinct states the store went through.
            seen.Add((store.GetInt("User+Data_StageID"), store.GetDouble("User+Data_Coin"), store.GetString("User+Data_Lv_key")));
            if (reward.Exists() && reward.IsFlowRunning && StageClearSteps.Shown(reward.GetCoinButton)) StageClearSteps.Click(Host, reward.GetCoinButton!);
            else if (net.Overlay is { IsShown: true } && StageClearSteps.Shown(net.Overlay.CloseButton)) StageClearSteps.Click(Host, net.Overlay.CloseButton!);
            else Host.Frame(DT);
        }
        Assert.NotSame(old, GameSceneManager.Inst);
        string levels = seen.First().levels;
        // Sorted by stage, exactly two states may remain: stage 3 with its old coins and levels,
        // and stage 4 with the reward and levels of 1. A half-written clear, such as stage 4 with
        // the old coins, would appear as a third entry and fail.
        Assert.Equal(new[] { (3, before, levels), (4, (double)GameParams.COIN_GET_DEFAULT, "1,1,1,1,1") }, seen.OrderBy(s => s.stage).ToArray());
    }

    [Fact]
    public void The_save_after_the_clear_holds_exactly_what_the_next_scene_saves()
    {
        var store = new Courtspin.Tests.Game.Data.RecordingStore();
        Boot(() =>
        {
            User.Data.Coin = GameParams.RESTART_COST + 1234;
            User.Data.MoneyDict[1] = 5;
        }, store: store);
        var old = GameSceneManager.Inst;
        StageClearSteps.PressRestart(Host);
        StageClearSteps.SayYes(Host);
        StageClearSteps.TakeReward(Host, watchVideo: false);
        StageClearSteps.CloseAdWhenClosable(Host);
        // Stops as soon as the manager is replaced, so the snapshot shows the store before the
        // explicit save below.
        Assert.True(Host.RunUntil(() => GameSceneManager.Inst != old, 120));
        var afterClear = Snapshot(store);
        User.Data.StaticSave("");
        // Saving the record again must change nothing; a difference would mean that memory and
        // store had drifted apart during the clear.
        Assert.Equal(afterClear, Snapshot(store));
    }

    /// <summary>
    /// Keeps the player record's keys only, as "key=value" text in the order the store lists them,
    /// so other keys cannot upset the comparison.
    /// </summary>
    private static List<string> Snapshot(Courtspin.Tests.Game.Data.RecordingStore store)
        => store.Entries.Where(e => e.Key.StartsWith("User+Data_", StringComparison.Ordinal)).Select(e => e.Key + "=" + e.Value).ToList();

    [Fact]
    public void Finishing_twice_runs_one_sequence_and_stops_a_repeated_vibration()
    {
        Boot();
        var manager = GameSceneManager.Inst;
        int before = GameSceneManager.VibrationCount;
        manager.ManualVibrate(0.25f);
        Seconds(1.1f);
        // 1.1 s at one vibration per 0.25 s is 4.4 intervals, so four or five are accepted,
        // depending on how the frames fall.
        Assert.InRange(GameSceneManager.VibrationCount - before, 4, 5);
        Assert.True(manager.IsManualVibrating);
        manager.BeginGoalReady();
        Assert.Equal(GameParams.Phase.GOAL_READY, GameParams.State.Inst.Phase);
        manager.BeginGoalRun();
        Assert.Equal(GameParams.Phase.GOAL, GameParams.State.Inst.Phase);

        // Neither call is awaited; the frames run below carry the sequence on. The first call
        // wins, so the retry screen shows and the reward screen of the second call stays hidden.
        manager.GameFinish(false).Forget();
        manager.GameFinish(true).Forget();
        Assert.False(manager.IsManualVibrating);
        int after = GameSceneManager.VibrationCount;
        Seconds(1.5f);
        // Had the repeat gone on, 1.5 s would have added about six vibrations.
        Assert.Equal(after, GameSceneManager.VibrationCount);
        Assert.True(manager.UIRetry!.IsShown);
        Assert.False(manager.UIReward!.IsShown);
    }
}
