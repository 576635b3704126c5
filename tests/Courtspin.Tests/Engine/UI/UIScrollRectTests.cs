/*
 * Checks the scrolling of a content larger than its viewport, and the queries that turn points
 * into hit lists and local coordinates. The first class builds the same canvas, view and content
 * anew for each test, then sets positions or plays drags and reads back where the content went.
 * The second class lays out its own objects in each test and asks Host.UI directly.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.UI;

/// <summary>
/// A 400 × 400 viewport in the middle of the screen holding a 600 × 1200 content, centred at first:
/// 200 hidden across, 800 hidden up and down, so both positions start at one half.
/// </summary>
public sealed class UIScrollRectTests : UITest
{
    private readonly SceneObject _canvas;
    private readonly SceneObject _view;
    private readonly SceneObject _content;
    private readonly UIScrollRect _scroll;

    public UIScrollRectTests()
    {
        _canvas = NewCanvas("Canvas");
        _view = Image(_canvas, "View", 0, 0, 400, 400).SceneObject;
        _content = Box(_view, "Content", 0, 0, 600, 1200);
        _scroll = _view.AddComponent<UIScrollRect>();
        _scroll.Content = _content.GetComponent<UIRect>();
    }

    /// <summary>
    /// Asked for anew on each read, so it shows the place after the latest scroll or drag.
    /// </summary>
    private Rect ContentRect => _content.GetComponent<UIRect>()!.GetCanvasRect();
    private Rect ViewRect => _view.GetComponent<UIRect>()!.GetCanvasRect();

    [Fact]
    public void A_centred_content_stands_half_way_on_both_axes()
    {
        Assert.Equal(new Vector2(0.5f, 0.5f), _scroll.NormalizedPosition);
        Assert.Same(_view.GetComponent<UIRect>(), _scroll.ViewRect);
    }

    /// <summary>
    /// The content's bottom edge lies at -200 - 800 × position, so 0.25 gives -400. At 0 the bottom
    /// edges of content and view meet, at 1 the top edges do. Values outside 0 to 1 are clamped: -3
    /// acts as 0 and 7 as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -200f)]
    [InlineData(1f, -1000f)]
    [InlineData(0.25f, -400f)]
    [InlineData(-3f, -200f)]
    [InlineData(7f, -1000f)]
    public void Setting_the_vertical_position_puts_that_part_of_the_content_in_view(float position, float contentBottom)
    {
        _scroll.VerticalNormalizedPosition = position;
        Assert.Equal(contentBottom, ContentRect.YMin, 3);
        Assert.Equal(Math.Clamp(position, 0f, 1f), _scroll.VerticalNormalizedPosition, 5);
        Assert.Equal(0.5f, _scroll.HorizontalNormalizedPosition, 5);
    }

    [Fact]
    public void Along_an_axis_the_content_does_not_overflow_there_is_nothing_to_scroll()
    {
        // 300 is narrower than the viewport's 400, so the horizontal position reads 0 and setting
        // it moves nothing.
        _content.GetComponent<UIRect>()!.Size = new Vector2(300, 1200);
        var before = _content.Transform.LocalPosition;
        _scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal((0f, before), (_scroll.HorizontalNormalizedPosition, _content.Transform.LocalPosition));
        // The vertical axis can still scroll, so the content stays in place only if NaN is
        // ignored.
        _scroll.VerticalNormalizedPosition = float.NaN;
        Assert.Equal(before, _content.Transform.LocalPosition);
    }

    [Fact]
    public void Positions_hold_under_scaled_parents()
    {
        // Doubles the view and the content inside it alike, so the edges have to meet in canvas
        // units and not just in the view's own.
        _view.Transform.LocalScale = new Vector3(2, 2, 1);
        _scroll.VerticalNormalizedPosition = 0f;
        _scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(ViewRect.YMin, ContentRect.YMin, 3);
        Assert.Equal(ViewRect.XMax, ContentRect.XMax, 3);
        Assert.Equal(new Vector2(1f, 0f), _scroll.NormalizedPosition);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_finger_and_stops_at_its_edges()
    {
        // Up by 150 (past the drag threshold), then 500 more, of which only 250 are left before the bottom edge shows.
        Play("P0,0 M0,150 M0,650 R");
        // The bottom edge starts at -600 and may rise by only 400, although the finger travels
        // 650.
        Assert.Equal(-600f + 400f, ContentRect.YMin, 3);
        Assert.Equal(ViewRect.YMin, ContentRect.YMin, 3);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 5);
        Assert.Equal(0.5f, _scroll.HorizontalNormalizedPosition, 5);
    }

    [Fact]
    public void A_drag_moves_only_along_allowed_axes()
    {
        _scroll.Vertical = false;
        Play("P0,0 M60,60 M100,100 R", mouse: true);
        // Moving 100 to the right, out of 200 hidden, lowers the position by 0.5 to 0. The 100
        // upwards is dropped because Vertical is off.
        Assert.Equal(new Vector2(0.5f - 100f / 200f, 0.5f), _scroll.NormalizedPosition);
    }

    [Fact]
    public void Without_content_nothing_moves_or_fails()
    {
        _scroll.Content = null;
        _scroll.VerticalNormalizedPosition = 1f;
        Play("P0,0 M0,100 R");
        Assert.Equal(Vector2.Zero, _scroll.NormalizedPosition);
    }
}

/// <summary>Hit lists and local spaces of interface objects.</summary>
public sealed class UISpacesTests : UITest
{
    /// <summary>
    /// Popup comes first for its canvas's higher sort order, then Icon, which lies over its parent
    /// Panel. The others each stay out for a different reason: Elsewhere starts only at x = 350,
    /// Ghost is no raycast target, UnderPasses sits in a group that lets rays through, and Off is
    /// inactive.
    /// </summary>
    [Fact]
    public void A_hit_list_holds_every_element_under_the_point_top_most_first()
    {
        var back = NewCanvas("Back", sortOrder: 0);
        var front = NewCanvas("Front", sortOrder: 1);
        var panel = Image(back, "Panel", 0, 0, 600, 600);
        Image(panel.SceneObject, "Icon", 0, 0, 100, 100);
        Image(back, "Elsewhere", 400, 0, 100, 100);
        Image(front, "Popup", 0, 0, 300, 300);
        var ghost = Image(front, "Ghost", 0, 0, 300, 300);
        ghost.RaycastTarget = false;
        var hiddenGroup = Box(front, "Passes", 0, 0, 300, 300);
        hiddenGroup.AddComponent<UIGroup>().BlocksRaycasts = false;
        Image(hiddenGroup, "UnderPasses", 0, 0, 300, 300);
        var off = Image(front, "Off", 0, 0, 300, 300);
        off.SceneObject.SetActive(false);

        var hits = new List<UIGraphic>();
        Host.UI.RaycastAll(Screen(0, 0), hits);
        Assert.Equal(new[] { "Popup", "Icon", "Panel" }, hits.Select(h => h.Name));
        Assert.Same(Host.UI.Raycast(Screen(0, 0)), hits[0]);

        // The same list is passed again and must not keep earlier hits. At 200 only Panel, which
        // reaches 300, is under the point; Popup ends at 150.
        Host.UI.RaycastAll(Screen(200, 0), hits);
        Assert.Equal(new[] { "Panel" }, hits.Select(h => h.Name));
        Host.UI.RaycastAll(Screen(1000, 1000), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Local_space_is_relative_to_the_pivot_in_the_objects_own_units()
    {
        var canvas = NewCanvas("Canvas");
        var box = Box(canvas, "Box", 100, 50, 40, 20);
        box.GetComponent<UIRect>()!.Pivot = Vector2.Zero;
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        var ui = Host.UI;

        // The pivot sits at (100, 50); the box spans 80 × 40 canvas units from there.
        Assert.Equal(new Rect(100, 50, 80, 40), ui.GetCanvasRect(box.Transform));
        // The local rectangle keeps the size from before scaling, 40 × 20, and starts at the
        // pivot.
        Assert.Equal(new Rect(0, 0, 40, 20), ui.GetLocalRect(box.Transform));
        // The pivot is subtracted and the scale divided out: (120 - 100) / 2 = 10 and (40 - 50) /
        // 2 = -5. This point lies below the box, so points outside it convert too.
        Assert.Equal(new Vector2(10, -5), ui.CanvasToLocal(box.Transform, new Vector2(120, 40)));
        Assert.Equal(new Vector2(120, 40), ui.LocalToCanvas(box.Transform, new Vector2(10, -5)));
        Assert.Equal(new Vector2(2, 2), ui.GetLayoutScale(box.Transform));
    }
}
