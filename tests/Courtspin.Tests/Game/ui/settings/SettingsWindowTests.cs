/*
 * Tests the settings window by clicking its controls in the booted main scene, and checks the
 * effect in User.Data, the key-value store, the log or the list of opened links. Saved values are
 * put in the store before BootMain, and the window is activated before its buttons are clicked.
 * Two tests build a loose canvas with a single button instead, to try a switch without actions and
 * a restore pane that the main scene's basic pane does not offer.
 */
using Courtspin.Engine;
using UITemplate.Scripts.Setting;
using Xunit;

namespace Courtspin.Tests.Game.Services;

/// <summary>The settings window of the main scene, pressed with the mouse.</summary>
public sealed class SettingsWindowTests : AppLaunchFixture
{
    /// <summary>
    /// Looked up again on each access, so after a second boot it finds the window of the new scene.
    /// </summary>
    private UISettings Settings => Host.Scenes.ActiveScene.Find("Settings")!.GetComponent<UISettings>()!;
    private BasicTypePane Pane => (BasicTypePane)Settings.SettingPane!;

    public static TheoryData<string, string> Switches => new()
    {
        { "vibration", "User+Data_IsVibrationActive" },
        { "sound", "User+Data_IsSoundActive" },
    };

    private static bool Flag(string which) => which == "vibration" ? User.Data.IsVibrationActive : User.Data.IsSoundActive;

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_shows_the_saved_value_and_a_press_saves_it_at_once(string which, string storeKey)
    {
        // Both flags are stored as off whichever switch is tested, because the sound assertion
        // after booting runs for both rows.
        Store.SetInt("User+Data_IsVibrationActive", 0);
        Store.SetInt("User+Data_IsSoundActive", 0);
        BootMain();
        Assert.False(AudioManager.IsActiveSE); // a saved "off" mutes from the start

        Assert.False(Settings.IsOpen);
        Settings.Activate();
        var button = which == "vibration" ? Pane._vibrateButton! : Pane._soundButton!;
        Assert.Equal((false, true), (button._onImage!.ActiveSelf, button._offImage!.ActiveSelf));

        // Comparing flush counts shows that the press also flushed the store, which reading the
        // value back would not prove.
        int flushes = Store.FlushCount;
        Click(button._button!);
        Assert.True(Flag(which));
        Assert.Equal(1, Store.GetInt(storeKey));
        Assert.True(Store.FlushCount > flushes);
        Assert.Equal((true, false), (button._onImage.ActiveSelf, button._offImage.ActiveSelf));
        if (which == "sound") Assert.True(AudioManager.IsActiveSE);

        // The value survives a restart.
        FreshProcess();
        BootMain();
        Assert.True(Flag(which));
    }

    [Fact]
    public void The_close_button_hides_the_window_and_runs_the_flow_end_action_once()
    {
        BootMain();
        Settings.Activate();
        // The first round has no flow end action, so closing must work without one. The second
        // registers a counter and expects exactly one call.
        Click(Pane._closeButton!);
        Assert.False(Settings.IsOpen);

        int ended = 0;
        Settings.SetFlowEndAction(() => ended++);
        Settings.Activate();
        Click(Pane._closeButton!);
        Assert.False(Settings.IsOpen);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_switch_without_actions_keeps_its_look_and_ignores_presses()
    {
        BootMain();
        var root = new SceneObject("Loose");
        root.AddComponent<Canvas>();
        var on = new SceneObject("On");
        var off = new SceneObject("Off");
        on.Transform.SetParent(root.Transform, false);
        off.Transform.SetParent(root.Transform, false);
        // Gives the pair a definite starting look, on shown and off hidden, which must be
        // unchanged after the click and the refresh.
        off.SetActive(false);
        root.AddComponent<UIRect>().Size = new System.Numerics.Vector2(200, 100);
        root.AddComponent<UIImage>();
        var sw = new SceneObject("Switch");
        sw.Transform.SetParent(root.Transform, false);
        sw.AddComponent<UIRect>().Size = new System.Numerics.Vector2(200, 100);
        sw.AddComponent<UIImage>();
        var button = sw.AddComponent<UIButton>();
        var state = new StateSwitchButton { _button = button, _onImage = on, _offImage = off };
        sw.AddComponent(state);

        Assert.False(state.HasActions);
        Click(button);
        // Refreshing explicitly checks that a switch with no state to read leaves its images
        // alone.
        state.Refresh();
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
    }

    [Fact]
    public void The_backdrop_keeps_touches_off_the_game_while_the_window_is_open()
    {
        BootMain();
        var centre = new System.Numerics.Vector2(Host.Screen.Width / 2f, 300);
        // May be null when nothing lies under the point; the last assertion then expects null
        // again after closing.
        var before = Host.UI.Raycast(centre);
        Settings.Activate();
        Assert.Equal("Backdrop", Host.UI.Raycast(centre)?.Name);
        Settings.Close();
        Assert.Equal(before, Host.UI.Raycast(centre));
    }

    [Fact]
    public void A_restore_pane_calls_only_its_latest_action_once_per_press()
    {
        BootMain();
        var root = new SceneObject("RestoreWindow");
        root.AddComponent<Canvas>();
        var restore = new SceneObject("Restore");
        restore.Transform.SetParent(root.Transform, false);
        restore.AddComponent<UIRect>().Size = new System.Numerics.Vector2(300, 120);
        restore.AddComponent<UIImage>();
        var button = restore.AddComponent<UIButton>();
        var pane = root.AddComponent<RestoreTypePane>();
        pane._restoreButton = button;

        var calls = new List<string>();
        pane.SetRestoreAction(() => calls.Add("first"));
        // Registering again must replace the first action. If actions piled up, "first" would show
        // in the list, and each click would add two entries.
        pane.SetRestoreAction(() => calls.Add("second"));
        Click(button);
        Click(button);
        Assert.Equal(new[] { "second", "second" }, calls);
    }

    [Fact]
    public void The_basic_pane_refuses_a_restore_action_with_a_warning()
    {
        BootMain();
        Settings.Activate();
        Settings.SetRestoreAction(() => { });
        // The message, which says this UI does not support registering a restore action, is
        // matched whole, so rewording it breaks the test.
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Warning && e.Message == "このUIはRestoreアクションの登録に対応していません。");
    }

    /// <summary>
    /// The second column is the address expected to open, or null for none. Only absolute http and
    /// https links pass. Spaces and quotes are escaped as %20 and %22, so the text after them stays
    /// part of the address. A leading space is refused, not trimmed, and so is a link without a
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("https://courtspin.example/privacy", "https://courtspin.example/privacy")]
    [InlineData("http://courtspin.example/terms?lang=en", "http://courtspin.example/terms?lang=en")]
    [InlineData("https://courtspin.example/a b\" --new-window", "https://courtspin.example/a%20b%22%20--new-window")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:team@courtspin.example", null)]
    [InlineData("courtspin.example/privacy", null)]
    [InlineData(" https://courtspin.example/privacy", null)]
    [InlineData("", null)]
    public void The_link_button_opens_only_web_links(string link, string? opened)
    {
        BootMain();
        Settings.Activate();
        var linkButton = Host.Scenes.ActiveScene.Find("Settings/Panel/Link")!;
        // Replaces the scene's own link before the click, so each row tests its own text through
        // the real button.
        linkButton.GetComponent<OpenLinkButton>()!._link = link;
        Click(linkButton.GetComponent<UIButton>()!);
        // A refused link must leave the list empty, and an accepted one must be opened exactly
        // once.
        Assert.Equal(opened != null ? new[] { opened } : Array.Empty<string>(), Links.Opened);
    }
}
