/*
 * Drives LoadingManager through whole scene changes and checks the overlay, the loading flag, the
 * launch logo and indicator, and the scenes loaded. A change fades in, loads "Empty", then loads
 * the target, and keeps the overlay up until the new scene asks for EndChangeScene; IsLoading is
 * true for that whole span. The tests start these routines on the manager and step frames, so they
 * can look at the state, stop a routine or destroy a waiting caller halfway.
 */
using System.Collections;
using Courtspin.Engine;
using Xunit;
using Zelkit.Manager;
using Zelkit.Util.Sessions;

namespace Courtspin.Tests.Game.Services;

/// <summary>Scene changes through the fade and the empty scene, on the shared scene's loading manager.</summary>
public sealed class SceneChangeTests : AppLaunchFixture
{
    private const string OTHER = "Other";

    /// <summary>
    /// Starts each test on the main scene, with the list emptied so that it holds just the scenes
    /// of the test's own changes.
    /// </summary>
    public SceneChangeTests()
    {
        BootMain();
        // A scene that never asks for its fade-out, so the overlay stays up until the test asks.
        Host.Scenes.Register(OTHER, _ => { });
        ScenesLoaded.Clear();
    }

    /// <summary>
    /// Starts the change and returns at once; nothing moves on until frames are run.
    /// </summary>
    private void Begin(string scene, float fadeTime = 0.5f, bool force = false, Hashtable? param = null)
        => Loading.StartRoutine(Loading.BeginChangeScene(scene, param, fadeTime, force));

    private UIFadeByCurve FadeOverlay => Loading._fadeObject!.GetComponent<UIFadeByCurve>()!;

    [Fact]
    public void A_change_goes_through_the_empty_scene_and_leaves_the_overlay_up_until_the_new_scene_asks()
    {
        Begin(OTHER, fadeTime: 1f, param: new Hashtable { ["stage"] = 2 });
        Assert.True(Loading.IsLoading);
        Frames(1);
        // A longer fade plays the animator more slowly: one second gives speed 0.5.
        Assert.Equal(0.5f, Loading._fadeAnimator!.Speed);
        Assert.True(Host.RunUntil(() => ActiveScene == OTHER, 200));
        Frames(3);

        Assert.Equal(new[] { "Empty", OTHER }, ScenesLoaded);
        // The parameters given at the start must survive the pass through the empty scene.
        Assert.Equal(2, Loading.GetSceneParam()["stage"]);
        Assert.Equal((OTHER, "Title"), (Loading.CurrentName, Loading.PreviousName)); // the main scene was loaded directly, not through a change
        Assert.True(Loading.IsLoading);
        Assert.Equal(1f, FadeOverlay.CurrentAlpha, 3);
        // The overlay takes the hit at this point of the screen, so the new scene gets no touches
        // while it is covered.
        Assert.NotNull(Host.UI.Raycast(new System.Numerics.Vector2(540, 960)));

        Loading.StartRoutine(Loading.EndChangeScene(1f));
        Seconds(0.5f);
        Assert.True(Loading.IsLoading);
        // Halfway through a one-second fade the alpha is near the middle; the wide range leaves
        // room for the shape of the curve.
        Assert.InRange(FadeOverlay.CurrentAlpha, 0.3f, 0.7f);
        Seconds(0.6f);
        Assert.False(Loading.IsLoading);
        Assert.False(Loading._fadeObject!.ActiveSelf);
        Assert.Null(Host.UI.Raycast(new System.Numerics.Vector2(540, 960)));
    }

    /// <summary>
    /// A second request is neither run nor queued, not even a forced one.
    /// </summary>
    [Fact]
    public void A_change_asked_for_during_a_change_is_dropped()
    {
        Begin(OTHER);
        Frames(10);
        Begin(GameApp.MAIN_SCENE, force: true);
        Begin("Empty");
        Assert.True(Host.RunUntil(() => ActiveScene == OTHER, 200));
        // Waits well past the end of the change, so a request that was merely put off would show
        // up in ScenesLoaded.
        Seconds(2f);
        Assert.Equal(new[] { "Empty", OTHER }, ScenesLoaded);
    }

    /// <summary>
    /// Asking for the scene that is already active is ignored unless forced. A forced reload goes
    /// through "Empty" too, builds a new GameSceneManager and counts as one more session.
    /// </summary>
    [Fact]
    public void A_forced_change_reloads_the_active_scene_and_an_unforced_one_does_nothing()
    {
        var before = GameSceneManager.Inst;
        int sessions = Store.GetInt(SessionCounter.SESSION_KEY);

        Begin(GameApp.MAIN_SCENE);
        Frames(60);
        Assert.False(Loading.IsLoading);
        Assert.Empty(ScenesLoaded);

        Begin(GameApp.MAIN_SCENE, force: true);
        Assert.True(Host.RunUntil(() => ScenesLoaded.Count == 2, 200));
        Assert.Equal(new[] { "Empty", GameApp.MAIN_SCENE }, ScenesLoaded);
        Assert.NotSame(before, GameSceneManager.Inst);
        Assert.Equal(sessions + 1, Store.GetInt(SessionCounter.SESSION_KEY));
        // The reloaded scene fades itself in.
        Assert.True(Host.RunUntil(() => !Loading.IsLoading, 120));
    }

    /// <summary>
    /// The values lie on both sides of the five-second limit: 4.5 must not show the indicator, 5.5
    /// must. The launch uses the logo object in place of the normal fade object.
    /// </summary>
    [Theory]
    [InlineData(4.5f, false)]
    [InlineData(5.5f, true)]
    [InlineData(12f, true)]
    public void The_launch_shows_its_indicator_only_after_five_seconds_of_loading(float loadingSeconds, bool shown)
    {
        Loading.IsAppLaunch = true;
        Begin(OTHER);
        Assert.True(Loading._fadeLogoObject!.ActiveSelf);
        Assert.False(Loading._fadeObject!.ActiveSelf);
        Assert.False(Loading._loadingObject!.ActiveSelf);
        Seconds(loadingSeconds);
        Assert.Equal(shown, Loading._loadingObject.ActiveSelf);

        // Half a second is asked for, but during the launch this length is not used.
        Loading.StartRoutine(Loading.EndChangeScene(0.5f));
        Seconds(0.5f);
        Assert.True(Loading.IsLoading); // the logo always takes its second
        Seconds(0.6f);
        Assert.False(Loading.IsLoading);
        // The end of the first reveal clears the launch flag, so later changes use the normal
        // fade.
        Assert.False(Loading.IsAppLaunch);
        Assert.False(Loading._fadeLogoObject.ActiveSelf);
        Assert.False(Loading._loadingObject.ActiveSelf);

        // A slow launch reports three events and a quick one two; the last event also tells
        // whether the indicator was seen.
        var expected = new List<string> { "app_launch_start_loading" };
        if (shown) expected.Add("app_launch_show_loading_icon");
        expected.Add(shown ? "app_launch_end_loading_show_loading_icon" : "app_launch_end_loading_no_loading_icon");
        Assert.Equal(expected, Loading.LaunchEvents);
    }

    /// <summary>
    /// An EndChangeScene without a change before it must not flash the overlay, so the alpha is
    /// checked on each of the 30 frames and not just at the end.
    /// </summary>
    [Fact]
    public void A_fade_out_with_nothing_faded_in_shows_nothing()
    {
        Loading.StartRoutine(Loading.EndChangeScene(0.5f));
        for (int i = 0; i < 30; i++)
        {
            Host.Frame(DT);
            Assert.Equal(0f, FadeOverlay.CurrentAlpha);
        }
        Frames(2);
        Assert.False(Loading.IsLoading);
    }

    /// <summary>
    /// The point at which the routine is stopped: during the fade-in, with "Empty" active, or
    /// during the reveal of the new scene.
    /// </summary>
    public enum StoppedIn { FadeIn, EmptyScene, FadeOut }

    /// <summary>A change or a reveal stopped half way: nothing it put up stays, and the next change runs.</summary>
    [Theory]
    [InlineData(StoppedIn.FadeIn)]
    [InlineData(StoppedIn.EmptyScene)]
    [InlineData(StoppedIn.FadeOut)]
    public void A_change_stopped_half_way_takes_its_overlay_down_and_lets_the_next_one_run(StoppedIn where)
    {
        Routine routine;
        if (where == StoppedIn.FadeOut)
        {
            Begin(OTHER);
            Assert.True(Host.RunUntil(() => ActiveScene == OTHER, 200));
            Frames(3);
            // The reveal is a routine of its own, so this case first lets a full change reach the
            // new scene and then stops FadeOut, not Load.
            routine = Loading.StartRoutine(Loading.FadeOut(0.5f));
            Seconds(0.2f);
        }
        else
        {
            routine = Loading.StartRoutine(Loading.Load(OTHER, null, 0.5f, false));
            // 0.2 seconds is inside the 0.5 second fade, so no scene has been changed yet.
            if (where == StoppedIn.FadeIn) Seconds(0.2f);
            else Assert.True(Host.RunUntil(() => ActiveScene == "Empty", 120));
        }
        Assert.True(routine.IsRunning);
        Assert.True(Loading.IsLoading);

        // No frame runs between the stop and the checks below, so the clean-up has to happen
        // within StopRoutine itself.
        Loading.StopRoutine(routine);

        Assert.False(Loading.IsLoading);
        Assert.False(Loading._fadeObject!.ActiveSelf);
        Assert.False(Loading._loadingObject!.ActiveSelf);
        Frames(2);
        ScenesLoaded.Clear();
        // Forced, because after a stop during the fade-in the main scene is still the active one
        // and a plain request would be ignored.
        Begin(GameApp.MAIN_SCENE, force: true);
        Assert.True(Host.RunUntil(() => ScenesLoaded.Count == 2, 200));
        Assert.Equal(new[] { "Empty", GameApp.MAIN_SCENE }, ScenesLoaded);
    }

    /// <summary>
    /// Awaits the reveal with itself as the owner. Resumed turns true only if the code after the
    /// await is reached.
    /// </summary>
    private sealed class Waiter : Component
    {
        public bool Resumed;
        public async GameTask WaitForReveal(LoadingManager loading)
        {
            await loading.EndChangeSceneAsync(this, 0.5f);
            Resumed = true;
        }
    }

    /// <summary>
    /// Two callers wait for the same reveal and one is destroyed 0.2 seconds into it. The fade must
    /// not depend on the lost caller: the other one is resumed and loading ends.
    /// </summary>
    [Fact]
    public void A_caller_gone_during_the_fade_is_not_resumed_and_the_fade_ends_anyway()
    {
        Begin(OTHER);
        Assert.True(Host.RunUntil(() => ActiveScene == OTHER, 200));
        var gone = new SceneObject("Gone").AddComponent<Waiter>();
        var stays = new SceneObject("Stays").AddComponent<Waiter>();
        gone.WaitForReveal(Loading).Forget();
        stays.WaitForReveal(Loading).Forget();
        Seconds(0.2f);
        SceneObject.Destroy(gone.SceneObject);

        Assert.True(Host.RunUntil(() => stays.Resumed, 60));
        Assert.False(gone.Resumed);
        Assert.False(Loading.IsLoading);
    }

    [Fact]
    public void The_loading_text_cycles_through_three_dots()
    {
        var seen = new List<string> { Loading.TextOutput };
        for (int i = 0; i < 60 * 3; i++)
        {
            Host.Frame(DT);
            // The text is moved on by hand here, as no change is running.
            Loading.UpdateText();
            // Keeps a text only when it differs from the last one, so the list shows the order of
            // the steps and not how long each one stayed.
            if (Loading.TextOutput != seen[^1]) seen.Add(Loading.TextOutput);
        }
        Assert.Equal(new[] { "Loading", "Loading.", "Loading..", "Loading...", "Loading", "Loading.", "Loading..", "Loading...", "Loading", "Loading." },
            seen.Take(10));
    }

    [Fact]
    public void The_indicator_arc_stays_between_its_bounds_while_it_spins()
    {
        Loading.ShowLoading();
        var arc = Loading._loadingObject!.GetComponentInChildren<ZelLoadingAnimationController>()!;
        // Start values at the opposite ends, so the first sample replaces both.
        float min = 1f, max = 0f;
        for (int i = 0; i < 60 * 4; i++)
        {
            Host.Frame(DT);
            min = MathF.Min(min, arc.FillAmount);
            max = MathF.Max(max, arc.FillAmount);
        }
        // The ranges check two things at once: the arc does not leave 0.05..0.95, and within four
        // seconds it comes close to both ends, so an arc that stands still fails.
        Assert.InRange(min, 0.05f, 0.1f);
        Assert.InRange(max, 0.9f, 0.95f);
    }
}
