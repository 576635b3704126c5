using System.Numerics;
using Courtspin.Engine;
using UITemplate.Parts.Scripts.Title;
using Xunit;

namespace Courtspin.Tests.Game.UI;

/// <summary>The first-run guide of the real main scene, followed with the mouse as a new player would.</summary>
public class TutorialGuideTests : GameTest
{
    private const string KEY = "User+Data_TutorialStep";

    private static TutorialGuide Guide => SceneQueryOf<TutorialGuide>();
    private static Finger Hand => Guide._finger;
    private static SceneObject Button(GameParams.EnhanceID id) => UITitle.Inst!.EnhanceButtonsView!.Buttons[(int)id].SceneObject;

    private static T SceneQueryOf<T>() where T : Component
    {
        var all = new List<T>();
        foreach (var s in GameHost.Current!.Scenes.LoadedScenes)
            foreach (var r in s.Roots) r.GetComponentsInChildren(all, includeInactive: true);
        return all.Single();
    }

    private void Click(Vector2 at)
    {
        Host.Input.FeedMouse(at, leftDown: true);
        Host.Frame(DT);
        Host.Input.FeedMouse(at, leftDown: false);
        Host.Frame(DT);
        Host.Input.FeedMouse(new Vector2(-100, -100), leftDown: false);
        Frames(2);
    }

    private void Press(GameParams.EnhanceID id) => Click(Button(id).GetComponent<UIRect>()!.GetScreenRect().Center);
    private void TapCourt() => Click(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));

    private void GiveCoins(double coins)
    {
        User.Data.Coin = coins;
        GameSceneManager.Inst.OnCoinsChanged();
        Frames(1);
    }

    /// <summary>Whether the hand is up and tapping on <paramref name="target"/>: its fingertip inside the target's rectangle.</summary>
    private bool PointsAt(SceneObject target)
    {
        if (!Hand.FingerRoot.SceneObject.ActiveInHierarchy || Guide.PointedAt != target) return false;
        var tip = Host.UI.CanvasToScreen(Host.UI.LocalToCanvas(Hand.FingerRoot, Vector2.Zero));
        var rect = target.GetComponent<UIRect>()!;
        return rect.GetScreenRect().Contains(tip) || rect.StretchToParent;
    }

    private bool HandHidden => !Hand.FingerRoot.SceneObject.ActiveInHierarchy;

    [Fact]
    public void A_new_player_is_shown_the_court_then_the_first_affordable_upgrade_then_merge_and_never_again()
    {
        var store = new MemoryKeyValueStore();
        Boot(store: store);
        Frames(2);
        Assert.Equal(TutorialStep.TapCourt, Guide.Step);
        Assert.True(PointsAt(UITitle.Inst!.StartButton.SceneObject), "the hand taps the court");
        // The hand taps: tipped, then upright, on the real clock.
        var wrist = Hand._wrist;
        var tipped = wrist.LocalRotation;
        Seconds(Guide._tapInterval + 0.05f);
        Assert.NotEqual(tipped, wrist.LocalRotation);

        TapCourt();
        Assert.Equal(TutorialStep.Upgrade, Guide.Step);
        Assert.Equal((int)TutorialStep.Upgrade, store.GetInt(KEY));
        // Nothing is affordable yet: the hand waits, hidden.
        Assert.True(HandHidden);

        // Just enough for a shooter: the hand goes to the line the coins pay; with coins for several, to the first.
        var controllers = GameSceneManager.Inst.EnhanceControllers;
        GiveCoins(controllers[(int)GameParams.EnhanceID.NUM].NeedResourceToLevelUp);
        Assert.True(PointsAt(Button(GameParams.EnhanceID.NUM)));
        GiveCoins(1_000_000);
        Assert.True(PointsAt(Button(GameParams.EnhanceID.NUM)));

        Press(GameParams.EnhanceID.NUM);
        Assert.Equal(TutorialStep.Merge, Guide.Step);
        Assert.Equal((int)TutorialStep.Merge, store.GetInt(KEY));
        Assert.True(HandHidden, "two shooters cannot merge");

        Press(GameParams.EnhanceID.NUM);
        Assert.True(PointsAt(Button(GameParams.EnhanceID.MERGE)));
        Press(GameParams.EnhanceID.MERGE);
        Assert.Equal(TutorialStep.Done, Guide.Step);
        Assert.Equal((int)TutorialStep.Done, store.GetInt(KEY));
        Assert.True(HandHidden);

        // A later merge chance, or a later launch, brings nothing back.
        Assert.True(Host.RunUntil(() => !Player.Inst!.IsInMerge, 60 * 6));
        Press(GameParams.EnhanceID.NUM); Press(GameParams.EnhanceID.NUM); Press(GameParams.EnhanceID.NUM);
        Seconds(1f);
        Assert.True(HandHidden);
        FreshProcess();
        Boot(store: store);
        Frames(2);
        Assert.Equal(TutorialStep.Done, Guide.Step);
        Assert.True(HandHidden);
    }

    [Theory]
    [InlineData(TutorialStep.TapCourt)]
    [InlineData(TutorialStep.Upgrade)]
    [InlineData(TutorialStep.Merge)]
    public void A_game_killed_mid_guide_resumes_at_the_step_reached(TutorialStep reached)
    {
        var store = new MemoryKeyValueStore();
        Boot(store: store);
        Frames(2);
        if (reached >= TutorialStep.Upgrade) TapCourt();
        if (reached >= TutorialStep.Merge)
        {
            GiveCoins(1_000_000);
            Press(GameParams.EnhanceID.NUM);
        }
        Assert.Equal(reached, Guide.Step);

        // Killed: no quit, no save beyond what each step saved; a new process on the same store.
        FreshProcess();
        Boot(store: store);
        Frames(2);
        Assert.Equal(reached, Guide.Step);
        if (reached == TutorialStep.TapCourt) Assert.True(PointsAt(UITitle.Inst!.StartButton.SceneObject));
        // After a relaunch the start prompt is up again; the guide's later steps wait behind it.
        if (reached >= TutorialStep.Upgrade) Assert.True(HandHidden);
    }

    [Theory]
    // A record from before the guide: what it shows was done is not taught again.
    [InlineData(0, 1, 1, TutorialStep.TapCourt)]
    [InlineData(0, 3, 1, TutorialStep.Merge)]
    [InlineData(0, 1, 2, TutorialStep.Done)]
    [InlineData(1, 1, 1, TutorialStep.Upgrade)]
    // Out-of-range steps in the store are repaired: below the first is the first, past the last is over.
    [InlineData(-4, 1, 1, TutorialStep.TapCourt)]
    [InlineData(99, 1, 1, TutorialStep.Done)]
    public void The_step_comes_from_the_saved_value_and_what_the_record_shows(int saved, int shootersOfLevel1, int levelOfOne, TutorialStep expected)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(KEY, saved);
        store.SetString("User+Data_MoneyDict_key", "1,2,3,4,5,6");
        store.SetInt("User+Data_MoneyDict_1", levelOfOne == 1 ? shootersOfLevel1 : 0);
        store.SetInt("User+Data_MoneyDict_2", levelOfOne == 2 ? 1 : 0);
        store.SetString("User+Data_Lv_key", shootersOfLevel1.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",1,1,1,1");
        Boot(store: store);
        Frames(2);
        Assert.Equal(expected, Guide.Step);
        Assert.Equal((int)expected, User.Data.TutorialStep);
        // The record is written at once when the record itself moved the guide on.
        if (saved is >= 0 and <= 3 && (int)expected != saved) Assert.Equal((int)expected, store.GetInt(KEY));
    }

    [Fact]
    public void The_hand_waits_hidden_while_a_window_covers_its_spot_and_comes_back_after()
    {
        Boot(welcomeBack: true);
        Frames(2);
        Assert.Equal(TutorialStep.TapCourt, Guide.Step);
        var welcome = GameSceneManager.Inst.UIWelcomeBack!;
        Assert.True(Host.RunUntil(() => welcome.IsShown, 600));
        Frames(2);
        Assert.True(HandHidden, "the welcome-back bonus lies over the court");

        Assert.True(Host.RunUntil(() => welcome.ClaimButton!.IsInteractable() && welcome.ClaimButton.SceneObject.ActiveInHierarchy, 600));
        Click(welcome.ClaimButton!.GetComponent<UIRect>()!.GetScreenRect().Center);
        Assert.True(Host.RunUntil(() => !welcome.IsShown, 600));
        Frames(2);
        Assert.True(PointsAt(UITitle.Inst!.StartButton.SceneObject));
        Assert.Equal(TutorialStep.TapCourt, Guide.Step);
    }
}
