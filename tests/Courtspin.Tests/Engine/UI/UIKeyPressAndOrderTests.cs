using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.UI;

/// <summary>Buttons held by a key instead of a pointer, whether a click would reach a button, and which of two objects is drawn on top.</summary>
public class UIKeyPressAndOrderTests : UITest
{
    private readonly object _key = new();

    private (UIButton button, List<string> clicks) Button(SceneObject parent, string name, float x = 0, float y = 0)
    {
        var img = Image(parent, name, x, y, 200, 100);
        var b = img.SceneObject.AddComponent<UIButton>();
        var clicks = new List<string>();
        b.AddListener(() => clicks.Add(name));
        return (b, clicks);
    }

    [Fact]
    public void A_key_holds_a_button_pressed_until_it_lets_go_and_then_clicks()
    {
        var (b, clicks) = Button(NewCanvas("C"), "B");
        Assert.True(b.BeginPress(_key));
        Assert.True(b.IsPressed);
        Assert.False(b.BeginPress(new object())); // one holder at a time
        Frames(3);
        Assert.Empty(clicks);
        Assert.True(b.EndPress(_key));
        Assert.False(b.IsPressed);
        Assert.Equal(["B"], clicks);
        Assert.False(b.EndPress(_key)); // let go already
    }

    [Fact]
    public void A_held_button_that_is_disabled_or_made_unpressable_in_between_does_not_click()
    {
        var canvas = NewCanvas("C");
        var (b, clicks) = Button(canvas, "B");
        Assert.True(b.BeginPress(_key));
        b.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        Assert.False(b.EndPress(_key));

        Assert.True(b.BeginPress(_key));
        b.Interactable = false;
        Assert.True(b.EndPress(_key));
        Assert.False(b.BeginPress(_key));
        Assert.Empty(clicks);

        // A pointer holding it keeps keys off, as the key keeps a pointer off.
        b.Interactable = true;
        Fingers.Press(3, Screen(0, 0));
        Assert.False(b.BeginPress(_key));
        Fingers.Release(3);
        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void A_click_reaches_a_button_only_where_nothing_above_it_takes_the_hit()
    {
        var below = NewCanvas("Below");
        var (b, _) = Button(below, "B", x: 100);
        Assert.True(Host.UI.ClickReaches(b));
        var over = NewCanvas("Over", sortOrder: 5);
        var cover = Image(over, "Cover", 100, 0, 40, 40);
        Assert.False(Host.UI.ClickReaches(b));
        cover.RaycastTarget = false;
        Assert.True(Host.UI.ClickReaches(b));
        b.SceneObject.SetActive(false);
        Assert.False(Host.UI.ClickReaches(b));
    }

    [Fact]
    public void Draw_order_follows_canvas_sort_order_then_the_depth_first_walk()
    {
        var low = NewCanvas("Low", sortOrder: 0);
        var high = NewCanvas("High", sortOrder: 10);
        var first = Box(low, "First", 0, 0, 10, 10);
        var firstChild = Box(first, "FirstChild", 0, 0, 10, 10);
        var second = Box(low, "Second", 0, 0, 10, 10);
        var onHigh = Box(high, "OnHigh", 0, 0, 10, 10);
        var nested = NewCanvas("Nested", sortOrder: -5);
        nested.Transform.SetParent(high.Transform, false);
        var inNested = Box(nested, "InNested", 0, 0, 10, 10);
        var loose = new SceneObject("Loose");

        (SceneObject a, SceneObject b, bool above)[] cases =
        [
            (second, first, true),          // a later sibling over an earlier one
            (second, firstChild, true),     // ... and over its children
            (firstChild, first, true),      // a child over its parent
            (first, firstChild, false),
            (onHigh, second, true),         // a later canvas over everything of an earlier one
            (inNested, onHigh, false),      // a nested canvas draws by its own order
            (first, loose, true),           // outside every canvas nothing is drawn
            (loose, first, false),
            (first, first, false),
        ];
        foreach (var (a, b, above) in cases)
            Assert.True(Host.UI.DrawsAbove(a.Transform, b.Transform) == above, $"{a.Name} above {b.Name} should be {above}");
    }
}
