/*
 * Drives the title screen through its real prefab and checks what it draws and which touches it
 * takes. The test constructor runs anew for each case, so every case starts with a screen that is
 * initialized and activated but has no upgrade lines or begin callback yet. A typical test sets
 * the answers of the FakeLine objects, registers them (line i feeds button i), then reads child
 * objects by path or taps through the input script. A last class boots the main scene and checks
 * that the same title is wired into it.
 */
using System.Numerics;
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using UITemplate.Parts.Scripts.Title;
using UITemplate.Parts.Scripts.Title.Enhance;
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Game.UI;

/// <summary>An upgrade line whose answers the test sets, counting what the button asks of it.</summary>
internal sealed class FakeLine : IEnhanceController
{
    public int NowLevel { get; set; } = 1;
    public float NeedResourceToLevelUp { get; set; } = 3;
    /// <summary>
    /// Buyable from the start, so a line the test leaves alone gives a button that can be pressed.
    /// </summary>
    public EnhanceableState State = EnhanceableState.EnhanceByUseResource;
    public NotEnhanceReason Reason;
    public bool Max;
    /// <summary>
    /// Reads rises only when the state is asked for, which makes a higher count the proof that a
    /// button was redrawn.
    /// </summary>
    public int Reads, LevelUps, StatusChanges;
    public Action? ManualRefresh;

    /// <summary>
    /// Nothing in this class invokes the action, so each count in StatusChanges comes from the
    /// screen calling it.
    /// </summary>
    public FakeLine() { OnStatusChanged = () => StatusChanges++; }

    public EnhanceableState ReadEnhanceableState() { Reads++; return State; }
    public NotEnhanceReason ReadNotEnhanceReason() => Reason;
    /// <summary>
    /// Keeps the refresh action without running it, so a test can play a level-up that finishes
    /// later.
    /// </summary>
    public void TryLevelUp(Action? manualRefreshAction) { LevelUps++; ManualRefresh = manualRefreshAction; }
    public bool IsLevelMax() => Max;
    public Action? OnStatusChanged { get; set; }
}

/// <summary>The authored title screen on a bare 1080 × 1920 canvas, played with scripted fingers.</summary>
public sealed class TitleScreenTests : GameHostTest
{
    private readonly InputScript _fingers;
    private readonly UITitle _title;
    /// <summary>
    /// One separate object per button; a shared one would mix the counts of all five.
    /// </summary>
    private readonly FakeLine[] _lines = Enumerable.Range(0, 5).Select(_ => new FakeLine()).ToArray();

    public TitleScreenTests()
    {
        _fingers = new InputScript(Host, DT);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        _title = Host.Assets.Instantiate("ui/title.prefab.json", canvas.Transform).GetComponent<UITitle>()!;
        _title.Initialize();
        // Initialize leaves the title hidden, so it has to be activated before taps can reach it.
        _title.Activate();
    }

    private EnhanceButton Button(int i) => _title.EnhanceButtonsView!.Buttons[i];

    /// <summary>
    /// Walks down one child level per name in the path and takes the first child that matches.
    /// Hidden children must be found too, since callers ask whether they are shown. A missing name
    /// throws with the whole path, which tells a renamed prefab part from a wrong value.
    /// </summary>
    private static T Part<T>(Component owner, string path) where T : Component
    {
        var t = owner.Transform;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount && next == null; i++)
                if (t.GetChild(i).SceneObject.Name == name) next = t.GetChild(i);
            t = next ?? throw new InvalidOperationException($"{owner.Name} has no {path}");
        }
        return t.SceneObject.GetComponent<T>()!;
    }

    /// <summary>
    /// Reads the object's own flag, so a part can count as shown while its button is hidden; the
    /// table below relies on that for its hidden row.
    /// </summary>
    private static bool Shown(Component owner, string path) => Part<UIRect>(owner, path).SceneObject.ActiveSelf;
    private static string Text(Component owner, string path) => Part<UIText>(owner, path).Text;

    private Vector2 ScreenCentre(Component c) => c.GetComponent<UIRect>()!.GetScreenRect().Center;

    /// <summary>
    /// The hide flag is not enough by itself: the row at level 1 that cannot be bought disappears,
    /// while the buyable row at level 12 stays. For the cost, 999.6 lies below a thousand, so it
    /// gets no suffix and rounds to "1000", whereas 24000 becomes "24.0K".
    /// </summary>
    [Theory]
    //          state                                   hide   level cost      shown  press  on     off    video  cost text
    [InlineData(EnhanceableState.EnhanceByUseResource, false, 1, 3f, true, true, true, false, false, "3")]
    [InlineData(EnhanceableState.EnhanceByAd, false, 1, 3f, true, true, false, true, true, "3")]
    [InlineData(EnhanceableState.NotEnhance, false, 2, 24000f, true, false, false, true, false, "24.0K")]
    [InlineData(EnhanceableState.NotEnhance, true, 1, 8000000f, false, false, false, true, false, "8.0M")]
    [InlineData(EnhanceableState.EnhanceByUseResource, true, 12, 999.6f, true, true, true, false, false, "1000")]
    public void A_button_draws_its_line_state(EnhanceableState state, bool hide, int level, float cost,
        bool shown, bool pressable, bool on, bool off, bool video, string costText)
    {
        var line = _lines[4];
        (line.State, line.NowLevel, line.NeedResourceToLevelUp) = (state, level, cost);
        var button = _title.GetComponentInChildren<EnhanceButtonsView>()!._enhanceButtons[4];
        // Has to be set before registering, because registering already draws the buttons.
        button._hideThisButton = hide;
        _title.RegisterEnhanceControllers(_lines);

        Assert.Equal(shown, button.SceneObject.ActiveSelf);
        Assert.Equal(pressable, button.GetComponent<UIButton>()!.Interactable);
        Assert.Equal((on, off, video), (Shown(button, "ON"), Shown(button, "OFF"), Shown(button, "Video")));
        Assert.True(Shown(button, "Cost"));
        Assert.False(Shown(button, "Max"));
        Assert.Equal(costText, Text(button, "Cost/Amount"));
        Assert.Equal($"Lv.{level}", Text(button, "Level"));
    }

    /// <summary>
    /// Of the rows that cannot be bought, only the one with reason None keeps its price; the last
    /// two rows carry a reason that must be ignored because the line is buyable.
    /// </summary>
    [Theory]
    //          state                                   reason                       pill text    (null: the price shows)
    [InlineData(EnhanceableState.NotEnhance, NotEnhanceReason.Max, "MAX")]
    [InlineData(EnhanceableState.NotEnhance, NotEnhanceReason.Full, "FULL")]
    [InlineData(EnhanceableState.NotEnhance, NotEnhanceReason.NeedThree, "NEED 3")]
    [InlineData(EnhanceableState.NotEnhance, NotEnhanceReason.Busy, "MERGING…")]
    [InlineData(EnhanceableState.NotEnhance, NotEnhanceReason.None, null)]
    [InlineData(EnhanceableState.EnhanceByAd, NotEnhanceReason.Full, null)]       // a reason only counts for a line that cannot be bought
    [InlineData(EnhanceableState.EnhanceByUseResource, NotEnhanceReason.Max, null)]
    public void A_line_stopped_by_something_but_coins_shows_why_in_place_of_its_price(EnhanceableState state, NotEnhanceReason reason, string? pill)
    {
        (_lines[0].State, _lines[0].Reason) = (state, reason);
        _title.RegisterEnhanceControllers(_lines);
        var button = Button(0);
        // The pill and the price share one place, so exactly one of them may be visible.
        Assert.Equal((pill != null, pill == null), (Shown(button, "Reason"), Shown(button, "Cost")));
        if (pill != null) Assert.Equal(pill, Text(button, "Reason/Label"));
        Assert.Equal(state != EnhanceableState.NotEnhance, button.GetComponent<UIButton>()!.Interactable);

        // Once the line can be bought again the price comes back.
        (_lines[0].State, _lines[0].Reason) = (EnhanceableState.EnhanceByUseResource, NotEnhanceReason.None);
        // Refresh asks the registered lines again, so a changed answer needs no new registration.
        _title.Refresh();
        Assert.Equal((false, true, true), (Shown(button, "Reason"), Shown(button, "Cost"), Shown(button, "ON")));
    }

    [Fact]
    public void A_line_at_its_maximum_shows_the_mark_and_cannot_be_pressed()
    {
        // The state still says buyable here, so the test also shows that the maximum wins over it.
        _lines[1].Max = true;
        _title.RegisterEnhanceControllers(_lines);
        var button = Button(1);
        Assert.False(button.GetComponent<UIButton>()!.Interactable);
        Assert.Equal((true, false, false), (Shown(button, "Max"), Shown(button, "Cost"), Shown(button, "Video")));
    }

    [Fact]
    public void A_state_outside_the_table_is_an_argument_error()
    {
        // Registers while all states are valid, since registering draws too; the exception then
        // has to come from the refresh.
        _title.RegisterEnhanceControllers(_lines);
        _lines[2].State = EnhanceableState.Undefined;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _title.Refresh());
        // The parameter name separates this error from an index error, which has the same
        // exception type.
        Assert.Equal("enhanceableState", e.ParamName);
    }

    [Fact]
    public void A_press_levels_up_once_then_every_button_and_the_status_action_refresh()
    {
        _title.RegisterEnhanceControllers(_lines);
        _title.RegisterEnhanceControllers(_lines); // registering again must not double the wiring
        // ToArray fixes the counts now; a lazy query would read them after the tap and find no
        // difference.
        int[] readsBefore = _lines.Select(l => l.Reads).ToArray();

        _fingers.Tap(ScreenCentre(Button(3)), finger: 1);

        // Double wiring would give 2 in the fourth place, and a wrong index would move the 1.
        Assert.Equal(new[] { 0, 0, 0, 1, 0 }, _lines.Select(l => l.LevelUps));
        Assert.Equal(1, _lines[3].StatusChanges);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(_lines[i].Reads > readsBefore[i], $"button {i} was not redrawn"));

        // A video-paid level-up completes later and hands back the refresh it was given.
        _lines[3].NowLevel = 2;
        // Running the stored action stands for the late completion: it must redraw the new level
        // and raise the status action a second time.
        _lines[3].ManualRefresh!();
        Assert.Equal("Lv.2", Text(Button(3), "Level"));
        Assert.Equal(2, _lines[3].StatusChanges);
    }

    [Fact]
    public void A_press_on_a_line_that_cannot_be_bought_does_nothing()
    {
        _lines[4].State = EnhanceableState.NotEnhance;
        _title.RegisterEnhanceControllers(_lines);
        _fingers.Tap(ScreenCentre(Button(4)), finger: 1);
        Assert.Equal(0, _lines[4].LevelUps);
    }

    /// <summary>
    /// One count on each side of the five buttons: with 4 the last button has no line, with 6 one
    /// line has no button.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void Another_number_of_controllers_than_buttons_is_warned_about_and_no_button_breaks(int count)
    {
        var lines = Enumerable.Range(0, count).Select(_ => new FakeLine()).ToArray();
        _title.RegisterEnhanceControllers(lines);

        // The text must match exactly; it says that the number of controllers differs from the
        // number of actual buttons.
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Warning && e.Message == "EnhanceControllerの数が実際のボタンの数と一致していません。");
        Assert.Equal(count >= 5, Button(4).GetComponent<UIButton>()!.Interactable);
        _fingers.Tap(ScreenCentre(Button(4)), finger: 1);
        // Summing over all lines shows that a tap on the button without a line does not reach
        // another line instead.
        Assert.Equal(count >= 5 ? 1 : 0, lines.Sum(l => l.LevelUps));
    }

    [Fact]
    public void Every_press_on_the_court_surface_begins_play_but_one_on_a_button_does_not()
    {
        int begins = 0;
        _title.RegisterGameBeginCallback(() => begins++);
        _title.RegisterEnhanceControllers(_lines);

        // Two separate places clear of the buttons; the callback must run for both, so it is not
        // used up by the first press.
        _fingers.Tap(new Vector2(540, 1100));
        _fingers.Tap(new Vector2(200, 700));
        Assert.Equal(2, begins);

        // These buttons lie over the court surface and must take the touch, leaving the count at
        // 2.
        _fingers.Tap(ScreenCentre(Button(0)));
        _fingers.Tap(ScreenCentre(_title.SettingButton));
        Assert.Equal(2, begins);
    }

    [Fact]
    public void Once_the_start_button_is_hidden_court_touches_reach_the_touch_controller()
    {
        var touch = new SceneObject("Touch").AddComponent<MultiTouchController>();
        // The callback hides the start button, so the first press and release is what opens the
        // court to later touches.
        _title.RegisterGameBeginCallback(() => _title.StartButton.SceneObject.SetActive(false));
        bool trackedBefore = false;

        _fingers.Press(0, new Vector2(540, 1100));
        // Sampled while the finger is down, because after the release a missing touch would prove
        // nothing.
        trackedBefore |= touch.GetTouchInfo(0) != null;
        _fingers.Release(0);
        Assert.False(_title.StartButton.SceneObject.ActiveSelf);
        Assert.False(trackedBefore);

        // Same finger and same point as before, so the hidden start button is the only difference.
        _fingers.Press(0, new Vector2(540, 1100));
        Assert.NotNull(touch.GetTouchInfo(0));
        _fingers.Release(0);

        // The buttons still keep their touches to themselves.
        _fingers.Press(0, ScreenCentre(_title.SettingButton));
        Assert.Null(touch.GetTouchInfo(0));
    }

    /// <summary>The big coin digits: what the shown slots spell, one character per slot, left to right.</summary>
    [Theory]
    [InlineData(1500f, "F1", "1.5K")]
    [InlineData(0f, null, "0")]
    [InlineData(1500f, "F6", "1.500000K")]       // every slot filled
    [InlineData(1500f, "F7", "1.5000000")]       // one character more than the slots: the start shows
    public void The_coin_total_is_spelt_in_sprite_font_digits(float coins, string? format, string spelt)
    {
        _title.CoinView.Output(coins, format);
        // The digit sprites are read after a frame has run, as in the other digit tests.
        Frames(1);
        var digits = Part<uGUISpriteFontController>(_title, "TopBar/Coin/Amount/Digits");
        // Slots beyond the text must be inactive; a leftover active one would add a character to
        // the result.
        var shown = digits.FontRenderers.Where(r => r.SceneObject.ActiveSelf).Select(r => r.Sprite).ToList();
        Assert.All(shown, sprite => Assert.StartsWith("glyph/", sprite));
        // The last character of a sprite's name is the character it draws. "1.500000K" fills nine
        // slots; with F7 the text is "1.5000000K", ten characters, so the K is cut off.
        Assert.Equal(spelt, string.Concat(shown.Select(sprite => sprite[^1])));
        // The label behind them keeps the whole text.
        Assert.StartsWith(spelt, Text(_title, "TopBar/Coin/Amount"));
    }

    [Fact]
    public void The_coin_digits_close_up_round_a_point_and_start_where_the_row_starts()
    {
        var digits = Part<uGUISpriteFontController>(_title, "TopBar/Coin/Amount/Digits");
        // Three digits and no point, which gives the plain distance between slots to measure
        // against.
        _title.CoinView.Output(111f, null);
        Frames(1);
        // Reads the position anew on each call, so start and pitch must be stored before the text
        // changes.
        float X(int slot) => digits.FontRenderers[slot].Transform.LocalPosition.X;
        float start = X(0), pitch = X(1) - X(0);

        _title.CoinView.Output(1500f, "F1");
        Frames(1);
        // "1.5K": the point takes less than a digit's room, so "1" and "5" are closer than two slots.
        Assert.Equal(start, X(0), 3);
        // Slots 0 and 2 hold "1" and "5". They must be at least one pitch apart, so they don't
        // collide, and at least one unit closer than two full pitches.
        Assert.InRange(X(2) - X(0), pitch, 2 * pitch - 1f);

        // Back to digits only: every slot at the whole pitch again.
        _title.CoinView.Output(111f, null);
        Frames(1);
        Assert.Equal(2 * pitch, X(2) - X(0), 3);
    }

    [Fact]
    public void The_coin_and_level_views_use_the_display_rule_and_prefix()
    {
        _title.CoinView.Output(1500f, "F1");
        _title.LevelView.Output(12);
        Assert.Equal("1.5K", Text(_title, "TopBar/Coin/Amount"));
        Assert.Equal("Lv.12", Text(_title, "TopBar/Stage/Level"));
    }

    [Fact]
    public void Initialize_hides_the_title_and_Activate_and_Close_show_and_hide_it()
    {
        // The constructor left the title active, so finding it hidden proves that this call did
        // it.
        _title.Initialize();
        Assert.False(_title.SceneObject.ActiveSelf);
        _title.Activate();
        Assert.True(_title.SceneObject.ActiveSelf);
        _title.Close();
        Assert.False(_title.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a title without the prefab, with one optional child that the caller equips. The child
    /// is in place before Initialize runs, and the title comes back hidden, so a test that taps
    /// must activate it first.
    /// </summary>
    private UITitle BareTitle(Action<SceneObject>? withChild)
    {
        // A canvas of its own, over the authored title, so its children can take touches.
        var root = new SceneObject("BareTitle");
        root.AddComponent<Canvas>().SortOrder = 10;
        var title = root.AddComponent<UITitle>();
        if (withChild != null)
        {
            var child = new SceneObject("Begin");
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            withChild(child);
        }
        title.Initialize();
        return title;
    }

    [Fact]
    public void A_click_interaction_without_a_button_logs_that_the_button_is_missing()
    {
        var title = BareTitle(o => o.AddComponent<ButtonClickGameBeginInteraction>());
        title.RegisterGameBeginCallback(() => { });
        // An ordinary log entry and not a warning; the text says that there is no button.
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Log && e.Message == "ボタンがない！");
    }

    [Fact]
    public void Without_any_interaction_registering_the_callback_does_nothing()
    {
        var title = BareTitle(null);
        // Comparing the count shows that registering stays silent as well as not throwing.
        int before = Host.Log.Recent.Count;
        title.RegisterGameBeginCallback(() => { });
        Assert.Equal(before, Host.Log.Recent.Count);
    }

    [Fact]
    public void A_click_interaction_begins_play_with_its_button()
    {
        UIButton? button = null;
        var title = BareTitle(o =>
        {
            // The rectangle gives the child an area to hit; the taps at (540, 960) are the middle
            // of the 1080 × 1920 screen.
            o.AddComponent<UIRect>().Size = new Vector2(200, 200);
            o.AddComponent<UIImage>();
            button = o.AddComponent<UIButton>();
            o.AddComponent<ButtonClickGameBeginInteraction>();
        });
        title.Activate();
        int begins = 0;
        title.RegisterGameBeginCallback(() => begins++);

        _fingers.Tap(new Vector2(540, 960), finger: 2);
        _fingers.Tap(new Vector2(540, 960), finger: 2);

        Assert.Equal(2, begins);
        // Still one listener after two presses, so a press does not wire the button again.
        Assert.Equal(1, button!.ListenerCount);
    }

    [Fact]
    public void The_add_coin_button_adds_its_value_and_redraws_nothing()
    {
        var canvas = new SceneObject("Canvas2");
        canvas.AddComponent<Canvas>().SortOrder = 10;
        var o = new SceneObject("AddCoin");
        o.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        o.AddComponent<UIRect>().Size = new Vector2(100, 100);
        o.AddComponent<UIImage>();
        o.AddComponent<UIButton>();
        o.AddComponent<AddCoinButton>()._value = 250;
        User.Data.Coin = 10;

        _fingers.Tap(new Vector2(540, 960), finger: 2);

        // 10 coins plus the button's 250. The title's label stays at "0", since the button changes
        // the record without telling the title.
        Assert.Equal(260f, User.Data.Coin);
        Assert.Equal("0", Text(_title, "TopBar/Coin/Amount"));
    }

    [Fact]
    public void Progress_markers_reset_their_boss_marks_and_draw_states_from_the_generator()
    {
        var view = _title.ProgressPointView!;
        // Sets a mark before the second Initialize, which has to clear it.
        view.SetBossStageFlag(2, true);
        _title.Initialize();
        Assert.False(Shown(view, "P2/Boss"));

        view.Output(SimpleProgressGenerator.Generate(2, view.PointLength));
        // Pairs are (Next, Clear): with 2 stages done, points 0 and 1 are clear, point 2 is next
        // and the last two show neither.
        Assert.Equal(new[] { (false, true), (false, true), (true, false), (false, false), (false, false) },
            Enumerable.Range(0, 5).Select(i => (Shown(view, $"P{i}/Next"), Shown(view, $"P{i}/Clear"))));

        // Too few states cause a warning, yet the one that was given must still be drawn.
        view.Output(new[] { ProgressState.Next });
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Warning && e.Message == "Statusの数が画面上のポイントの数と一致していません。");
        Assert.True(Shown(view, "P0/Next"));

        // A new array holds the enum's zero value in all five places. Its length fits the points,
        // so it is the value that gets refused.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => view.Output(new ProgressState[5]));
        Assert.Equal("progressState", e.ParamName);
    }
}

/// <summary>The title as the main scene carries it.</summary>
public sealed class TitleInMainSceneTests : GameTest
{
    [Fact]
    public void The_main_scene_has_the_title_and_the_touch_controller_and_coin_changes_reach_the_title()
    {
        Boot();
        var title = UITitle.Inst!;
        Assert.NotNull(title);
        Assert.Same(Host.Scenes.ActiveScene, title.SceneObject.Scene);
        Assert.NotNull(MultiTouchController.Inst);

        User.Data.Coin = 2_500_000f;
        // Changing the coins and announcing the change are separate steps; this call carries the
        // new total to the title.
        GameSceneManager.Inst.OnCoinsChanged();
        Assert.Equal("2.5M", title.CoinView._viewText!.Text);
    }
}
