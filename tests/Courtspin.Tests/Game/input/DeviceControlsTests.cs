/*
 * Plays keys, mouse, wheel and gamepad into the launched app and checks what reaches the court,
 * the upgrade buttons, the windows and the camera. Start writes the coins to the store, boots the
 * main scene and only then makes the InputScript that feeds keys and pad over frames; if asked, it
 * also takes the game from the start prompt into play. Results are read from live scene objects
 * and from shared instances such as GameSceneManager, CommonDialog and User.Data, so a test has to
 * call Start first. Many cases turn on precedence: an open window, message box or ad takes the
 * input before what lies under it.
 */
using System.Numerics;
using Courtspin.Engine;
using Courtspin.Tests.Game.Services;
using UITemplate.Parts.Scripts.Title;
using UITemplate.Scripts.Setting;
using Xunit;
using Vorlane.Vorkit.Utils;
using Zelkit.Manager;

namespace Courtspin.Tests.Game.Input;

/// <summary>
/// Keys, the wheel and a gamepad on the real app (shared scene and main scene), fed through the
/// engine's input the way the window feeds them.
/// </summary>
public sealed class DeviceControlsTests : AppLaunchFixture
{
    private InputScript _keys = null!;

    /// <summary>
    /// Coins go into the store before the boot so that the app loads them as saved data. With begin
    /// set, a tap of Space leaves the start prompt; without it the game stays in its START phase.
    /// </summary>
    private void Start(double coins = 0, bool begin = false)
    {
        Store.SetDouble("User+Data_Coin", coins);
        BootMain();
        _keys = new InputScript(Host, DT);
        if (!begin) return;
        _keys.TapKey(Key.Space);
        Assert.Equal(GameParams.Phase.PLAY, GameParams.State.Inst.Phase);
        // The begin gesture starts a tap boost; let it run out so the next tap can start another.
        Assert.True(Host.RunUntil(() => !Stage.IsInBoost, 240));
    }

    /// <summary>
    /// Looked up on each use in the active scene, so it can't be read before the boot has loaded
    /// that scene.
    /// </summary>
    private UISettings Settings => Host.Scenes.ActiveScene.Find("Settings")!.GetComponent<UISettings>()!;
    /// <summary>
    /// The controls sit in the persistent scene, apart from the scene that holds the windows and
    /// buttons.
    /// </summary>
    private DeviceControls Controls => Host.Scenes.PersistentScene.Find("DeviceControls")!.GetComponent<DeviceControls>()!;
    private static StageObject Stage => GameSceneManager.Inst.CurrentStageObject;
    private static UITitle Title => UITitle.Inst!;
    private static UIButton UpgradeButton(int i) => Title.EnhanceButtonsView!.Buttons[i].GetComponent<UIButton>()!;
    private static float CameraTurn => GameSceneManager.Inst.CameraManager!.Transform.LocalEulerAngles.Y;
    /// <summary>The rig's turn compared on the circle (Euler angles come back in 0..360).</summary>
    private static void AssertTurn(float expected, int precision = 3)
    {
        // The remainder keeps its sign in C#, so the difference can lie anywhere between -360 and
        // 360 and is folded both ways. An expected 5 against a measured 355 gives 350, which folds
        // to -10.
        float d = (CameraTurn - expected) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        Assert.Equal(0f, d, precision);
    }

    /// <summary>
    /// Serves as a point on the court that no button covers.
    /// </summary>
    private Vector2 ScreenCentre => new(Host.Screen.Width / 2f, Host.Screen.Height / 2f);
    private static Vector2 Centre(Component c) => c.GetComponent<UIRect>()!.GetScreenRect().Center;

    /// <summary>
    /// Press and release each get a frame of their own; fed within one frame, the press could be
    /// overwritten before it is seen.
    /// </summary>
    private void Click(Vector2 at)
    {
        Host.Input.FeedMouse(at, leftDown: true);
        Host.Frame(DT);
        Host.Input.FeedMouse(at, leftDown: false);
        Host.Frame(DT);
    }

    // ---- the court -------------------------------------------------------------------------------

    public enum Tap { MouseClick, Space, PadA }

    [Theory]
    [InlineData(Tap.MouseClick)]
    [InlineData(Tap.Space)]
    [InlineData(Tap.PadA)]
    public void A_tap_on_the_court_starts_the_tap_boost_with_its_vibration_when_the_key_lifts(Tap how)
    {
        Start(begin: true);
        // Has to come before the press, because buttons of a pad that isn't connected are ignored.
        if (how == Tap.PadA) _keys.ConnectPad();
        // Taken after Start, since the gesture that began play may already have vibrated; only the
        // difference counts.
        int vibrations = GameSceneManager.VibrationCount;

        switch (how)
        {
            case Tap.MouseClick:
                Host.Input.FeedMouse(ScreenCentre, leftDown: true);
                Host.Frame(DT);
                Assert.False(Stage.IsInBoost); // a finger's tap lands when it lifts
                Host.Input.FeedMouse(ScreenCentre, leftDown: false);
                Host.Frame(DT);
                Host.Frame(DT);
                break;
            case Tap.Space:
                _keys.PressKey(Key.Space);
                // As with the mouse, the press alone does nothing; the boost waits for the key to
                // lift.
                Assert.False(Stage.IsInBoost);
                _keys.ReleaseKey(Key.Space);
                break;
            case Tap.PadA:
                _keys.PressPad(PadButton.A);
                Assert.False(Stage.IsInBoost);
                _keys.ReleasePad(PadButton.A);
                break;
        }

        Assert.True(Stage.IsInBoost);
        // Exactly one more: a tap must not vibrate on both press and lift.
        Assert.Equal(vibrations + 1, GameSceneManager.VibrationCount);
    }

    [Fact]
    public void Space_on_the_start_prompt_begins_play()
    {
        Start();
        Assert.Equal(GameParams.Phase.START, GameParams.State.Inst.Phase);
        _keys.TapKey(Key.Space);
        Assert.Equal(GameParams.Phase.PLAY, GameParams.State.Inst.Phase);
        // Beginning play also hides the prompt.
        Assert.False(Title.StartButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Space_and_the_digit_keys_do_not_reach_under_an_open_window()
    {
        Start(coins: 100, begin: true);
        Settings.Activate();
        _keys.PressKey(Key.Space);
        _keys.PressKey(Key.D1);
        Assert.False(UpgradeButton(0).IsPressed);
        // Buying and boosting both happen on the lift, so the checks that matter come after both
        // keys are released.
        _keys.ReleaseKey(Key.D1);
        _keys.ReleaseKey(Key.Space);
        Assert.False(Stage.IsInBoost);
        // Level 1 is where the line starts, so nothing was bought.
        Assert.Equal(1, User.Data.MobNumLv);
        Assert.True(Settings.IsOpen);
    }

    // ---- upgrade keys ----------------------------------------------------------------------------

    public static TheoryData<Key, GameParams.EnhanceID> UpgradeKeyCases => new()
    {
        { Key.D1, GameParams.EnhanceID.NUM },
        { Key.D2, GameParams.EnhanceID.ADDCOURT },
        { Key.D3, GameParams.EnhanceID.INCOME },
    };

    [Theory]
    [MemberData(nameof(UpgradeKeyCases))]
    public void A_digit_key_holds_its_upgrade_button_down_and_buys_when_it_lifts(Key key, GameParams.EnhanceID line)
    {
        Start(coins: 10_000);
        // The digit keys follow each other in the enum, so D3 - D1 gives 2. The next check ties
        // that to the upgrade's own number, because key, button and saved level all share this
        // index.
        int index = key - Key.D1;
        Assert.Equal((int)line, index);
        float before = User.Data.Lv[index];

        _keys.PressKey(key);
        Assert.True(UpgradeButton(index).IsPressed);
        // Pressing shows the button as held but pays for nothing yet.
        Assert.Equal(before, User.Data.Lv[index]);
        // Holding the key must not let go of the button or buy again and again.
        _keys.Wait(5);
        Assert.True(UpgradeButton(index).IsPressed);

        _keys.ReleaseKey(key);
        Assert.False(UpgradeButton(index).IsPressed);
        Assert.Equal(before + 1, User.Data.Lv[index]);
        // The other four lines are still at level 1, so the key reached its own line and no other.
        Assert.All(Enumerable.Range(0, 5).Where(i => i != index), i => Assert.Equal(1f, User.Data.Lv[i]));
    }

    [Fact]
    public void Key_5_presses_the_restart_line_and_a_line_that_cannot_be_bought_is_not_pressed()
    {
        // With this many coins, a locked button can't be put down to a lack of money.
        Start(coins: 9_000_000);
        // Merging needs three shooters of a level: the fourth button is locked.
        Assert.False(UpgradeButton(3).Interactable);
        _keys.PressKey(Key.D4);
        Assert.False(UpgradeButton(3).IsPressed);
        _keys.ReleaseKey(Key.D4);
        // Neither the press nor the lift of the key gets past the lock.
        Assert.Equal(1, User.Data.MergeLv);

        // The restart line is the stage clear: its press asks first, and nothing is paid yet.
        _keys.TapKey(Key.D5);
        Assert.True(Host.RunUntil(() => CommonDialog.Instance!.Dialog!.SceneObject.ActiveSelf, 60), "the clear-stage question never opened");
        // The question is open but not answered, so the coins have to be untouched.
        Assert.Equal(9_000_000d, User.Data.Coin);
    }

    // ---- Escape ----------------------------------------------------------------------------------

    [Fact]
    public void Escape_closes_the_settings_window_and_quits_only_when_no_window_is_open()
    {
        Start();
        Settings.Activate();
        _keys.TapKey(Key.Escape);
        // The first Escape is used up by the window; only the second, with nothing open, asks to
        // quit.
        Assert.False(Settings.IsOpen);
        Assert.False(Host.QuitRequested);
        _keys.TapKey(Key.Escape);
        Assert.True(Host.QuitRequested);
    }

    [Fact]
    public void Escape_leaves_an_ad_alone_until_its_close_button_shows_then_closes_it()
    {
        Start();
        // The ad loads in the background after the boot, and it has to be ready before it can be
        // shown.
        Assert.True(Host.RunUntil(() => !AdsManager.Inst!.IsInterstitialLoading, 240));
        // Null means that the ad hasn't reported back, which keeps that apart from a report of
        // false.
        bool? result = null;
        AdsManager.Inst!.StartInterstitialVideo(r => result = r, null);
        var overlay = ((Courtspin.AdNetwork.LocalAdNetwork)AdsManager.Inst.Network).Overlay!;
        Assert.True(overlay.IsShown);

        _keys.TapKey(Key.Escape);
        Assert.True(overlay.IsShown);
        // Escape is swallowed here: an ad that can't be closed yet still blocks quitting.
        Assert.False(Host.QuitRequested);

        // Waits until the ad offers its close button, from which point Escape may stand in for it.
        Assert.True(Host.RunUntil(() => overlay.CloseButton!.SceneObject.ActiveSelf, 600));
        // The settings window under the ad stays as it is: only the top-most window closes.
        Settings.Activate();
        _keys.TapKey(Key.Escape);
        Assert.True(Host.RunUntil(() => result != null, 120));
        // Closing by key reports true through the callback.
        Assert.True(result);
        Assert.False(overlay.IsShown);
        // One press closes one window; the settings stay open for the next.
        Assert.True(Settings.IsOpen);
        Assert.False(Host.QuitRequested);
    }

    [Fact]
    public void Escape_answers_a_message_box_as_its_close_button_does_and_never_quits_over_it()
    {
        Start();
        var common = CommonDialog.Instance!;
        // Counts calls, because one press must not answer the box twice.
        int answers = 0;
        common.OpenYesNoWithCallback("Clear the stage?", "Move on?", () => answers++);
        // While the box is still opening, the back key waits: nothing closes, nothing quits.
        _keys.TapKey(Key.Escape);
        Assert.True(common.Dialog!.SceneObject.ActiveSelf);
        Assert.False(Host.QuitRequested);

        // IsReady turns true once the box has finished opening; Escape works on it from then on.
        Assert.True(Host.RunUntil(() => common.Dialog.IsReady, 120));
        _keys.TapKey(Key.Escape);
        Assert.Equal(1, answers);
        Assert.False(Host.QuitRequested);
        // The box takes some frames to close, so it is waited for and not checked at once.
        Assert.True(Host.RunUntil(() => !common.Dialog.SceneObject.ActiveSelf, 120));
    }

    [Fact]
    public void Escape_over_a_screen_of_the_stage_flow_leaves_it_up_and_does_not_quit()
    {
        Start();
        var retry = GameSceneManager.Inst.UIRetry!;
        // Collects what the retry screen reports when its flow ends; an empty list means that
        // Escape made no choice for the player.
        var ends = new List<bool>();
        retry.SetFlowEndAction(ends.Add);
        retry.Activate();
        // Gives the screen a frame to come up before the key is pressed.
        Host.Frame(DT);

        _keys.TapKey(Key.Escape);
        Assert.True(retry.IsShown);
        Assert.Empty(ends);
        Assert.False(Host.QuitRequested);
    }

    // ---- camera ----------------------------------------------------------------------------------

    [Fact]
    public void The_wheel_and_sideways_scroll_turn_the_camera_rig_but_not_under_a_window()
    {
        Start(begin: true);
        // The expected turn is read from the app's own settings, so changing the tuning doesn't
        // break the test.
        float step = Controls._settings.WheelTurnPerNotch;
        Assert.True(step > 0);
        float start = CameraTurn;

        _keys.Scroll(1);
        AssertTurn(start + step, 3);
        _keys.Scroll(0, sideways: -2);
        // Sideways scroll adds to the same turn: one notch forward and two back leave start + step
        // - 2 × step = start - step.
        AssertTurn(start - step, 3);

        Settings.Activate();
        // The window swallows the scroll, so the rig stays where it was.
        _keys.Scroll(3, sideways: 3);
        AssertTurn(start - step, 3);
    }

    [Fact]
    public void The_shoulder_buttons_turn_the_camera_while_held_and_a_pad_that_is_not_there_does_nothing()
    {
        Start(begin: true);
        float perSecond = Controls._settings.PadTurnPerSecond;
        float start = CameraTurn;

        _keys.PressPad(PadButton.RightShoulder);
        AssertTurn(start, 3); // no pad plugged in: the button was never seen

        _keys.ConnectPad();
        // The earlier press was lost, so the button is pressed anew once the pad is connected.
        _keys.PressPad(PadButton.RightShoulder);
        // The frame of the press and these 59 make 60 frames held, one second at 60 frames a
        // second.
        _keys.Wait(59);
        _keys.ReleasePad(PadButton.RightShoulder);
        AssertTurn(start + perSecond, 1);

        _keys.PressPad(PadButton.LeftShoulder);
        // One frame and 29 more are half a second the other way, which takes back half of the
        // first turn.
        _keys.Wait(29);
        _keys.ReleasePad(PadButton.LeftShoulder);
        // One decimal is enough here, since the turn is the sum of many small float steps.
        AssertTurn(start + perSecond / 2, 1);
    }

    // ---- focus -----------------------------------------------------------------------------------

    private UIRect Frame => Controls._focusFrame!;

    /// <summary>
    /// Checks the focus in the controls and its picture on screen together: the frame has to be
    /// visible, centred on the button to within a pixel and larger than it on both axes.
    /// </summary>
    private void AssertFrameOn(UIButton button)
    {
        Assert.Same(button, Controls.Focused);
        Assert.True(Frame.SceneObject.ActiveInHierarchy);
        var frame = Frame.GetScreenRect();
        var b = button.GetComponent<UIRect>()!.GetScreenRect();
        Assert.True(Vector2.Distance(frame.Center, b.Center) < 1f, $"frame at {frame.Center}, button at {b.Center}");
        Assert.True(frame.Width > b.Width && frame.Height > b.Height);
        // Its four bars go round the button and leave the button itself to be seen.
        var bars = Enumerable.Range(0, 4).Select(i => Frame.Transform.GetChild(i).SceneObject.GetComponent<UIRect>()!.GetScreenRect()).ToArray();
        // The children are read in a fixed order: above, below, left and right of the button, with
        // Y growing upwards. Reordering the bars under the frame would break this check.
        Assert.True(bars[0].YMin >= b.YMax && bars[1].YMax <= b.YMin && bars[2].XMax <= b.XMin && bars[3].XMin >= b.XMax,
            $"bars {string.Join(", ", bars)} around {b}");
    }

    [Fact]
    public void The_dpad_moves_a_visible_focus_over_the_buttons_and_A_presses_the_focused_one()
    {
        Start(coins: 10_000, begin: true);
        _keys.ConnectPad();
        // Plugging in a pad shows no focus by itself; the first step on the d-pad does.
        Assert.Null(Controls.Focused);
        Assert.False(Frame.SceneObject.ActiveSelf);

        // From the middle of the screen down lands in the upgrade row, on its middle button.
        _keys.TapPad(PadButton.DPadDown);
        // Button 2 is the middle one of five, the nearest below the screen's centre.
        AssertFrameOn(UpgradeButton(2));
        _keys.TapPad(PadButton.DPadLeft);
        AssertFrameOn(UpgradeButton(1));
        _keys.TapPad(PadButton.DPadLeft);
        AssertFrameOn(UpgradeButton(0));
        _keys.TapPad(PadButton.DPadLeft); // the edge: the focus stays
        AssertFrameOn(UpgradeButton(0));
        _keys.TapPad(PadButton.DPadRight);
        AssertFrameOn(UpgradeButton(1));

        _keys.PressPad(PadButton.A);
        Assert.True(UpgradeButton(1).IsPressed);
        // As with the digit keys, A holds the button down and the purchase waits for the lift.
        Assert.Equal(1, User.Data.AddCourtLv);
        _keys.ReleasePad(PadButton.A);
        Assert.Equal(2, User.Data.AddCourtLv);
        Assert.False(Stage.IsInBoost); // A pressed the button, not the court

        // Up from the row reaches the top bar; the settings button opens its window.
        _keys.TapPad(PadButton.DPadRight);
        _keys.TapPad(PadButton.DPadRight);
        _keys.TapPad(PadButton.DPadRight);
        // The steps to the right matter, because what lies above depends on where in the row the
        // focus stands.
        _keys.TapPad(PadButton.DPadUp);
        AssertFrameOn(Title.SettingButton);
        _keys.TapPad(PadButton.A);
        Assert.True(Settings.IsOpen);

        // The focus follows the window on top, and B closes it.
        _keys.Wait(1);
        Assert.NotNull(Controls.Focused);
        Assert.True(Controls.Focused!.Transform.IsChildOf(Settings.Transform));
        // Steps on the d-pad stay within the open window, though there are other buttons on the
        // screen under it.
        _keys.TapPad(PadButton.DPadDown);
        Assert.True(Controls.Focused!.Transform.IsChildOf(Settings.Transform));
        _keys.TapPad(PadButton.B);
        Assert.False(Settings.IsOpen);
        // B closes a window but, unlike Escape, isn't checked here as a way to quit.
        Assert.False(Host.QuitRequested);
        _keys.Wait(1);
        // After a frame the focus is back on a button outside the window; it isn't lost when the
        // window closes.
        Assert.False(Controls.Focused!.Transform.IsChildOf(Settings.Transform));

        // A click takes over from the pad: the frame goes, and A taps the court again.
        Click(ScreenCentre);
        // The click clears the focus itself, not just the drawn frame.
        Assert.Null(Controls.Focused);
        Assert.False(Frame.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pulling_the_pad_lets_go_of_a_held_button_without_buying()
    {
        Start(coins: 10_000, begin: true);
        _keys.ConnectPad();
        // Down lands on button 2, and two steps left reach button 0.
        _keys.TapPad(PadButton.DPadDown);
        _keys.TapPad(PadButton.DPadLeft);
        _keys.TapPad(PadButton.DPadLeft);
        AssertFrameOn(UpgradeButton(0));
        _keys.PressPad(PadButton.A);
        Assert.True(UpgradeButton(0).IsPressed);

        // The pad goes while A is still held. That must count as a cancelled press and not as a
        // lift, since a lift would buy the upgrade.
        _keys.ConnectPad(false);
        _keys.Wait(2);
        Assert.False(UpgradeButton(0).IsPressed);
        // Still at the starting level, although there were coins enough to buy.
        Assert.Equal(1, User.Data.MobNumLv);
    }
}
