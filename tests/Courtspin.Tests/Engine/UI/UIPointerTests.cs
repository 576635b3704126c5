/*
 * Plays scripted pointer paths against a live canvas and checks which presses, clicks and drags
 * reach the interface objects. A path is a list of steps: P presses at a point, M moves there and
 * R releases, with points measured from the canvas centre. Play, from the base class, feeds the
 * steps as a mouse or a finger, while some tests drive Fingers or Host.Input directly. The small
 * component classes write what they receive into lists, and the asserts compare those lists in
 * order, so the sequence of events counts as much as their number.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.UI;

public class UIPointerTests : UITest
{
    // The button is 200×200 at the canvas centre: x and y from -100 to 100.
    private UIButton MakeButton(SceneObject canvas, string name = "Btn")
    {
        // The label is as large as the button, so a press anywhere on the button also lies over a
        // child without a click listener of its own.
        var img = Image(canvas, name, 0, 0, 200, 200);
        var label = Box(img.SceneObject, "Label", 0, 0, 200, 200).AddComponent<UIText>();
        label.Text = "Buy";
        return img.AddComponent<UIButton>();
    }

    /// <summary>
    /// The last column holds IsPressed after each step. In "P0,0 M300,0 M20,0 R" the pointer leaves
    /// the button at 300 (F), comes back inside 100 (T), and the release clicks and clears the
    /// state (F). A press that began outside never arms the button, even if it ends over it.
    /// </summary>
    [Theory]
    [InlineData("P0,0 R", 1, "T F")]
    [InlineData("P0,0 M50,50 R", 1, "T T F")]
    [InlineData("P0,0 M300,0 R", 0, "T F F")]
    [InlineData("P0,0 M300,0 M20,0 R", 1, "T F T F")]
    [InlineData("P300,0 M0,0 R", 0, "F F F")]
    [InlineData("P0,0 P0,0 R", 1, "T T F")] // a second press of the same pointer is a move
    public void A_button_clicks_only_when_released_over_it(string path, int clicks, string pressedTrace)
    {
        // The mouse goes first: while no finger was ever fed it also stands in for finger 0, and must still click once.
        foreach (bool mouse in new[] { true, false })
        {
            var canvas = NewCanvas("Canvas");
            var button = MakeButton(canvas);
            int clicked = 0;
            button.AddListener(() => clicked++);
            var trace = new List<string>();

            Play(path, mouse, () => trace.Add(button.IsPressed ? "T" : "F"));

            // The message names the pass that failed, since both passes run within one test case.
            Assert.True(clicks == clicked, $"{(mouse ? "mouse" : "finger")}: {clicked} clicks");
            Assert.Equal(pressedTrace, string.Join(" ", trace));
            // Removed at once, so that the second pass meets only its own button at the same
            // place.
            SceneObject.DestroyImmediate(canvas);
        }
    }

    /// <summary>
    /// Back fills the screen behind Top, so a tap that fell through would count in backClicked,
    /// which must stay 0 in all cases. Two cases block the button before the press and two switch
    /// it off during the hold.
    /// </summary>
    [Theory]
    [InlineData("interactable", true, 1)]
    [InlineData("button not interactable", false, 0)]
    [InlineData("group not interactable", false, 0)]
    [InlineData("button disabled while held", true, 0)]
    [InlineData("button object deactivated while held", true, 0)]
    public void A_button_that_cannot_interact_swallows_the_tap(string how, bool pressed, int topClicks)
    {
        var canvas = NewCanvas("Canvas");
        var back = FullScreenImage(canvas, "Back").AddComponent<UIButton>();
        var top = MakeButton(canvas, "Top");
        int topClicked = 0, backClicked = 0;
        top.AddListener(() => topClicked++);
        back.AddListener(() => backClicked++);
        if (how == "button not interactable") top.Interactable = false;
        if (how == "group not interactable") top.AddComponent<UIGroup>().Interactable = false;

        Fingers.Press(1, Screen(0, 0));
        Assert.Equal(pressed, top.IsPressed);
        // The frame in between lets the interface see the button switched off, and it is on again
        // before the release. The missing click therefore shows that the hold was cancelled, not
        // that the button was off at the end.
        if (how == "button disabled while held") { top.Enabled = false; Host.Frame(DT); top.Enabled = true; }
        if (how == "button object deactivated while held") { top.SceneObject.SetActive(false); Host.Frame(DT); top.SceneObject.SetActive(true); }
        Fingers.Release(1);

        Assert.Equal((topClicks, 0), (topClicked, backClicked));
        Assert.False(top.IsPressed);
    }

    [Fact]
    public void Listeners_run_in_order_and_a_throwing_one_does_not_stop_the_rest()
    {
        var button = MakeButton(NewCanvas("Canvas"));
        var log = new List<string>();
        Action first = () => log.Add("1");
        button.AddListener(first);
        button.AddListener(() => throw new InvalidOperationException("boom"));
        // Removes the first listener while the click is still being handed out. The first tap logs
        // 1 and 3, the second only 3, and the middle listener throws both times, which makes two
        // logged errors.
        button.AddListener(() => { log.Add("3"); button.RemoveListener(first); });

        Fingers.Tap(Screen(0, 0));
        Fingers.Tap(Screen(0, 0));

        Assert.Equal(new[] { "1", "3", "3" }, log);
        Assert.Equal(2, Host.Log.ErrorCount);
    }

    /// <summary>Writes, during each Update, whether the frame's first touch began on the interface.</summary>
    private sealed class OverUIRecorder : Component
    {
        public readonly List<string> Frames = new();

        protected internal override void Update()
        {
            // A frame without a touch still adds an entry, so positions in Frames match the frames
            // that were run.
            if (Inputs.TouchCount == 0) { Frames.Add("-"); return; }
            var t = Inputs.GetTouch(0);
            Frames.Add(Host.UI.IsPointerOverUI(t.FingerId) ? "UI" : "court");
        }
    }

    /// <summary>
    /// The button ends at 100, so 400 is off it. Where the press began fixes the answer: moving off
    /// keeps "UI" and moving on keeps "court". The release frame still has its touch; only the
    /// extra frame after it gives "-".
    /// </summary>
    [Theory]
    [InlineData(false, "P0,0 M400,0 R", "UI UI UI -")]
    [InlineData(false, "P400,0 M0,0 R", "court court court -")]
    [InlineData(true, "P0,0 M400,0 R", "UI UI UI -")]
    [InlineData(true, "P400,0 M0,0 R", "court court court -")]
    public void A_touch_is_over_the_interface_when_it_began_there(bool mouse, string path, string expected)
    {
        MakeButton(NewCanvas("Canvas"));
        var rec = new SceneObject("Court").AddComponent<OverUIRecorder>();
        Play(path, mouse);
        Host.Frame(DT);
        Assert.Equal(expected, string.Join(" ", rec.Frames));
    }

    /// <summary>
    /// The false given to FeedMouse means that no button is held. The answer then follows the
    /// current position, unlike that of a touch, which keeps the answer of its start.
    /// </summary>
    [Fact]
    public void Mouse_hovering_without_a_button_is_over_the_interface_where_it_points()
    {
        MakeButton(NewCanvas("Canvas"));
        Host.Input.FeedMouse(Screen(0, 0), false);
        Host.Frame(DT);
        Assert.True(Host.UI.IsPointerOverUI(UISystem.MOUSE_POINTER_ID));
        Assert.False(Host.UI.IsPointerOverUI(0)); // no finger 0 without a press
        Host.Input.FeedMouse(Screen(400, 0), false);
        Host.Frame(DT);
        Assert.False(Host.UI.IsPointerOverUI(UISystem.MOUSE_POINTER_ID));
    }

    private sealed class AllHandlers : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        /// <summary>
        /// Null until the test sets it after AddComponent, which has to happen before the first
        /// pointer event.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        public void OnPointerDown(PointerEventData e) => Log.Add($"{Id}.down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Id}.up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Id}.click");
        public void OnBeginDrag(PointerEventData e) => Log.Add($"{Id}.begin");
        public void OnDrag(PointerEventData e) => Log.Add($"{Id}.drag({e.Delta.X},{e.Delta.Y})");
        public void OnEndDrag(PointerEventData e) => Log.Add($"{Id}.end");
    }

    /// <summary>
    /// Has no down handler, so a press on it is reported to the panel behind it, while the click
    /// stays here.
    /// </summary>
    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerClick(PointerEventData e) => Log.Add("K.click");
    }

    /// <summary>
    /// Panel reaches 200 from the centre and Knob 50. A move of 3 starts no drag but one of 20
    /// does, and the first drag event carries the full distance. Up comes before click, and click
    /// before end. A drag released over the pressed object still clicks; one released at 400, off
    /// the panel, does not.
    /// </summary>
    [Theory]
    [InlineData("P100,0 M120,0 M140,0 M160,0 R", "P.down P.begin P.drag(20,0) P.drag(20,0) P.drag(20,0) P.up P.click P.end")]
    [InlineData("P150,0 M153,0 M150,0 R", "P.down P.up P.click")]
    [InlineData("P150,0 M400,0 R", "P.down P.begin P.drag(250,0) P.up P.end")]
    [InlineData("P0,0 M30,0 R", "P.down P.begin P.drag(30,0) P.up K.click P.end")]
    [InlineData("P0,0 R", "P.down P.up K.click")]
    [InlineData("P400,0 M150,0 R", "")]
    [InlineData("P0,150 R", "P.down P.up B.click")] // a button owns its clicks; the panel behind it gets none
    public void Handlers_get_down_drag_up_and_click_in_order(string path, string expected)
    {
        // Panel 400×400 handles everything; Knob 100×100 in its middle only clicks; a button near its top.
        var log = new List<string>();
        var panel = Image(NewCanvas("Canvas"), "Panel", 0, 0, 400, 400).SceneObject;
        var all = panel.AddComponent<AllHandlers>();
        all.Log = log;
        all.Id = "P";
        Image(panel, "Knob", 0, 0, 100, 100).AddComponent<ClickOnly>().Log = log;
        Image(panel, "Button", 0, 150, 100, 50).AddComponent<UIButton>().AddListener(() => log.Add("B.click"));

        Play(path);

        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Event_data_carries_press_position_and_pointer_id_once_per_pointer()
    {
        var panel = Image(NewCanvas("Canvas"), "Panel", 0, 0, 400, 400).SceneObject;
        var seen = new List<(int id, Vector2 press, Vector2 pos)>();
        panel.AddComponent<DataProbe>().Seen = seen;

        // The mouse first, while it also stands in for finger 0: it is still one pointer.
        Play("P-10,-20 R", mouse: true);
        Play("P10,20 M60,20 R");

        // One down and one up per pointer: a mouse also counted as finger 0 would add entries. Id
        // 3 is the finger that Play uses here.
        Assert.Equal(new[]
        {
            (UISystem.MOUSE_POINTER_ID, Screen(-10, -20), Screen(-10, -20)),
            (UISystem.MOUSE_POINTER_ID, Screen(-10, -20), Screen(-10, -20)),
            (3, Screen(10, 20), Screen(10, 20)),   // down
            (3, Screen(10, 20), Screen(60, 20)),   // up
        }, seen);
    }

    private sealed class DataProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<(int, Vector2, Vector2)> Seen = null!;
        public void OnPointerDown(PointerEventData e) => Seen.Add((e.PointerId, e.PressPosition, e.Position));
        public void OnPointerUp(PointerEventData e) => Seen.Add((e.PointerId, e.PressPosition, e.Position));
    }
}
