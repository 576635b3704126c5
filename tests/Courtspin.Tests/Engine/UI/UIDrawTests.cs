/*
 * Checks the draw side of the UI: which graphics GetDrawList returns and in what order, what
 * colour and rect a pressed button gives its graphics, and that a repeated input-and-draw cycle
 * allocates no managed memory. Each test builds a small tree with the UITest helpers, queries
 * Host.UI and compares the answers with values worked out in canvas units. The pressed-button test
 * runs frames through Fingers, while the allocation test feeds Host.Input and calls BeginFrame
 * itself, so the measured bytes come from input, dispatch and the UI queries.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.UI;

public class UIDrawTests : UITest
{
    [Fact]
    public void The_draw_list_holds_visible_graphics_in_draw_order_with_group_alpha()
    {
        var a = NewCanvas("A", sortOrder: 1);
        var a1 = Image(a, "A1", -200, 0, 200, 200);
        a1.Color = new ColorF(1, 0, 0, 0.8f);
        // A group's alpha multiplies into its own object and its descendants: 0.8 × 0.5 = 0.4 for
        // A1 and 1 × 0.5 = 0.5 for the text A1a. A2 is a sibling outside the group and keeps full
        // alpha.
        a1.AddComponent<UIGroup>().Alpha = 0.5f;
        var a1a = Box(a1.SceneObject, "A1a", 0, 0, 200, 50).AddComponent<UIText>();
        a1a.Text = "hi";
        var a2 = Image(a, "A2", 200, 0, 200, 200);
        var hidden = Image(a, "Hidden", 0, 300, 100, 100);
        // Zero group alpha drops the whole subtree, so H1 is missing from the list too although
        // its own colour is visible.
        hidden.AddComponent<UIGroup>().Alpha = 0;
        Image(hidden.SceneObject, "H1", 0, 0, 50, 50);
        Image(a, "Off", 0, -300, 100, 100).SceneObject.SetActive(false);
        Box(a, "EmptyText", 0, 0, 100, 100).AddComponent<UIText>();
        Image(a, "Clear", 0, 0, 100, 100).Color = ColorF.Clear;
        var outlined = Image(a, "ClearOutlined", 0, 0, 100, 100);
        outlined.Color = ColorF.Clear;
        // The outline alone keeps this graphic in the list; "Clear" has the same colour without
        // one and is left out.
        outlined.OutlineWidth = 2;
        // Created last but with the lower sort order, so B1 has to come first: the list runs from
        // back to front.
        var b = NewCanvas("B", sortOrder: 0);
        Image(b, "B1", 0, 0, 1080, 1920);

        var list = new List<UIGraphic>();
        Host.UI.GetDrawList(list);

        Assert.Equal(new[] { "B1", "A1", "A1a", "A2", "ClearOutlined" }, list.Select(g => g.Name));
        Assert.Equal(new ColorF(1, 0, 0, 0.4f), Host.UI.GetEffectiveColor(a1));
        Assert.Equal(new ColorF(1, 1, 1, 0.5f), Host.UI.GetEffectiveColor(a1a));
        Assert.Equal(ColorF.White, Host.UI.GetEffectiveColor(a2));
    }

    [Fact]
    public void A_pressed_button_draws_shrunk_and_tinted_but_hit_tests_unpressed()
    {
        var canvas = NewCanvas("Canvas");
        var img = Image(canvas, "Btn", 100, 0, 200, 100);
        var button = img.AddComponent<UIButton>();
        var icon = Image(img.SceneObject, "Icon", 50, 0, 40, 40);
        var rect = img.GetCanvasRect();
        var iconRect = icon.GetCanvasRect();

        Fingers.Press(0, Screen(100, 0));

        var tint = button.PressedTint;
        Assert.Equal(new ColorF(tint.R, tint.G, tint.B, tint.A), Host.UI.GetEffectiveColor(img));
        Assert.Equal(ColorF.White, Host.UI.GetEffectiveColor(icon)); // only the button's own graphic is tinted
        Assert.Equal(rect.ScaledAbout(rect.Center, 0.94f), Host.UI.GetDrawRect(img));
        // The icon shrinks about the button's centre, not its own, so the two stay aligned: its x
        // range 130..170 becomes 128.2..165.8 around x = 100.
        Assert.Equal(iconRect.ScaledAbout(rect.Center, 0.94f), Host.UI.GetDrawRect(icon));
        // The button spans x 0..200 unpressed and 6..194 as drawn, so 198 tells the two rects
        // apart.
        Assert.Equal("Btn", HitName(198, 0)); // inside the unpressed rect only

        Fingers.Release(0);
        Assert.Equal(rect, Host.UI.GetDrawRect(img));
        Assert.Equal(ColorF.White, Host.UI.GetEffectiveColor(img));
    }

    private sealed class CountingDragHandler : Component, IDragHandler, IPointerClickHandler
    {
        public int Drags, Clicks;
        public void OnDrag(PointerEventData e) => Drags++;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    [Fact]
    public void Publishing_input_dispatching_and_drawing_allocate_nothing()
    {
        var canvas = NewCanvas("Canvas");
        FullScreenImage(canvas, "Back");
        var panel = Image(canvas, "Panel", 0, 0, 600, 600);
        var drag = panel.AddComponent<CountingDragHandler>();
        var btnImage = Image(panel.SceneObject, "Btn", 0, 200, 200, 100);
        var button = btnImage.AddComponent<UIButton>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        Box(btnImage.SceneObject, "Label", 0, 0, 200, 100).AddComponent<UIText>().Text = "Go";
        var list = new List<UIGraphic>();
        var input = Host.Input;
        var onButton = Screen(0, 200);

        void Cycle()
        {
            input.FeedTouch(1, onButton, true);
            input.FeedMouse(Screen(-100, 0), true);
            input.FeedKey(Key.Space, true);
            input.BeginFrame();
            for (int i = 1; i <= 3; i++)
            {
                // The touch climbs to y = 245, still inside the button's 150..250, so its release
                // at y = 200 counts as a click.
                input.FeedTouch(1, onButton + new Vector2(0, i * 15), true);
                input.FeedMouse(Screen(-100 + i * 20, 0), true);
                input.FeedScroll(1);
                input.BeginFrame();
                Host.UI.IsPointerOverUI(1);
                Host.UI.IsPointerOverUI(0);
            }
            input.FeedTouch(1, onButton, false);
            input.FeedMouse(Screen(-100, 0), false);
            input.FeedKey(Key.Space, false);
            input.BeginFrame();
            input.BeginFrame();
            Host.UI.GetDrawList(list);
            for (int i = 0; i < list.Count; i++) { Host.UI.GetEffectiveColor(list[i]); Host.UI.GetDrawRect(list[i]); }
            Host.UI.Raycast(onButton);
        }

        // One unmeasured pass lets buffers such as the draw list reach their working size; it also
        // makes the expected click count 1 + 50 = 51.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 50; n++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(51, clicks);
        Assert.Equal(51, drag.Clicks); // the mouse's click on the panel
        Assert.True(drag.Drags > 0);
    }
}
