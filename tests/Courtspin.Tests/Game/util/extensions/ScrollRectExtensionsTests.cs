/*
 * Checks the scrolling helpers by laying out a viewport with six items and comparing the
 * normalised position and canvas rectangles after a scroll. The constructor builds the view, then
 * a test calls Rows or Columns to give it content before scrolling. With 800 units hidden, a
 * normalised position n puts the content's centre at 400 - 800n along the scrolling axis. Tweened
 * variants need frames to run before their result can be read.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;
using Zelkit.Extensions;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>
/// A 400 × 400 viewport over a list of six 400 × 200 rows, top row first (800 hidden up and down), and
/// over a strip of six 200 × 400 columns (800 hidden across) for the horizontal cases.
/// </summary>
public sealed class ScrollRectExtensionsTests : GameHostTest
{
    private readonly UIScrollRect _scroll;
    private readonly UIRect _view;
    /// <summary>
    /// Filled by Rows or Columns; the entries are null until one of them has run.
    /// </summary>
    private readonly UIRect[] _items = new UIRect[6];

    public ScrollRectExtensionsTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        _view = Rect(canvas, "View", 0, 0, 400, 400);
        _scroll = _view.SceneObject.AddComponent<UIScrollRect>();
    }

    /// <summary>
    /// The position is the centre relative to the parent, as worldPositionStays is false and the
    /// pivot starts in the middle.
    /// </summary>
    private static UIRect Rect(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var r = o.AddComponent<UIRect>();
        r.Size = new Vector2(w, h);
        return r;
    }

    private void Rows()
    {
        _scroll.Content = Rect(_view.SceneObject, "List", 0, 0, 400, 1200);
        // Row centres run from 500 down to -500 in steps of 200, so row 0 touches the top of the
        // 1200-high content.
        for (int i = 0; i < 6; i++) _items[i] = Rect(_scroll.Content.SceneObject, "Row" + i, 0, 500 - 200 * i, 400, 200);
        // 1 is the top of the list for the vertical axis, whereas 0 is the left end for the
        // horizontal one.
        _scroll.VerticalNormalizedPosition = 1f;
    }

    private void Columns(float pivotX = 0.5f)
    {
        _scroll.Content = Rect(_view.SceneObject, "Strip", 0, 0, 1200, 400);
        for (int i = 0; i < 6; i++)
        {
            // With the pivot moved, the column's position moves with it so it covers the same place.
            _items[i] = Rect(_scroll.Content.SceneObject, "Column" + i, -500 + 200 * i + (pivotX - 0.5f) * 200, 0, 200, 400);
            _items[i].Pivot = new Vector2(pivotX, 0.5f);
        }
        _scroll.HorizontalNormalizedPosition = 0f;
    }

    /// <summary>
    /// The view is centred on the canvas, so 0 means the row is in the middle of the view.
    /// </summary>
    private float ItemCentreY(int i) => _items[i].GetCanvasRect().Center.Y;

    /// <summary>
    /// Row 3 lies at -100 in the content, so the content must move to y = 100, and (400 - 100) /
    /// 800 = 0.375. Row 0 would need 1.125 and row 5 would need -0.125, hence the clamping.
    /// </summary>
    [Theory]
    [InlineData(3, 0.375f)]
    [InlineData(1, 0.875f)]
    [InlineData(0, 1f)]      // would pass the top: clamped
    [InlineData(5, 0f)]      // would pass the bottom: clamped
    public void Centring_a_row_scrolls_as_far_as_the_list_allows(int row, float expected)
    {
        Rows();
        _scroll.ScrollToCeneterY(_items[row]);
        Assert.Equal(expected, _scroll.VerticalNormalizedPosition, 5);
        // A clamped row stops 100 units off centre, so only the unclamped cases are checked for
        // it.
        if (expected is > 0 and < 1) Assert.Equal(0f, ItemCentreY(row), 3);
    }

    [Fact]
    public void Centring_a_row_that_is_already_centred_changes_nothing()
    {
        Rows();
        _scroll.ScrollToCeneterY(_items[2]);
        var before = _scroll.Content!.Transform.LocalPosition;
        _scroll.ScrollToCeneterY(_items[2]);
        Assert.Equal(before, _scroll.Content.Transform.LocalPosition);
    }

    [Fact]
    public void A_scroll_tween_reaches_the_centred_position_over_its_duration()
    {
        Rows();
        var tween = _scroll.DOScrollToCeneterY(_items[3], 0.5f);
        Frames(15);
        float halfway = _scroll.VerticalNormalizedPosition;
        Frames(20);

        // Strictly between the start at 1 and the target at 0.375, which proves the list moves
        // gradually instead of jumping.
        Assert.InRange(halfway, 0.376f, 0.999f);
        Assert.Equal(0.375f, _scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(0f, ItemCentreY(3), 2);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Scroll_tweens_are_aimed_at_the_scroll_view()
    {
        Columns();
        _scroll.DOScrollToCeneterX(_items[4], 1f);
        Frames(10);
        float stopped = _scroll.HorizontalNormalizedPosition;
        // The scroll view itself is the key for killing the tween; the count of 1 shows that
        // exactly one was running on it.
        Assert.Equal(1, Tweens.Kill(_scroll));
        Frames(10);
        Assert.Equal(stopped, _scroll.HorizontalNormalizedPosition);
        // Centring column 4 would end at 0.875, so this range confirms the tween was cut off on
        // its way.
        Assert.InRange(stopped, 0.01f, 0.5f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_column_can_be_brought_to_either_edge_of_the_view_whatever_its_pivot(float pivotX)
    {
        Columns(pivotX);
        _scroll.DOScrollToLeftX(_items[2], 0.25f);
        Frames(20);
        // Column 2's left edge is at -200 in the content, the same as the view's, so the content
        // sits at 0 and the position is 0.5.
        Assert.Equal(_view.GetCanvasRect().XMin, _items[2].GetCanvasRect().XMin, 2);
        Assert.Equal(0.5f, _scroll.HorizontalNormalizedPosition, 4);

        _scroll.DOScrollToRightX(_items[4], 0.25f);
        Frames(20);
        // Column 4's right edge is at 400 and the view's at 200, so the content moves to -200,
        // which is (400 + 200) / 800 = 0.75.
        Assert.Equal(_view.GetCanvasRect().XMax, _items[4].GetCanvasRect().XMax, 2);
        Assert.Equal(0.75f, _scroll.HorizontalNormalizedPosition, 4);
    }

    /// <summary>
    /// The divisor is the hidden 800, not the content's 1200: 200 / 800 = 0.25. The sign of the
    /// distance is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 200f, 0.25f)]
    [InlineData(1, 200f, 0.25f)]
    [InlineData(1, -400f, -0.5f)]
    public void A_distance_is_normalised_by_the_length_that_scrolls(int axis, float distance, float expected)
    {
        if (axis == 0) Columns(); else Rows();
        Assert.Equal(expected, _scroll.NormalizeScrollDistance(axis, distance), 5);
        Assert.Equal(expected, axis == 0 ? _scroll.NormalizeScrollDistanceX(distance) : _scroll.NormalizeScrollDistanceY(distance), 5);
    }

    [Fact]
    public void Content_no_larger_than_the_view_gives_no_distance()
    {
        Rows();
        // The rows are exactly as wide as the view, so the hidden width is zero and the result is
        // 0 instead of a division by zero.
        Assert.Equal(0f, _scroll.NormalizeScrollDistanceX(100f));
    }

    [Fact]
    public void Bounds_in_another_rectangle_are_in_its_own_units()
    {
        Rows();
        // Scaling the view scales its child list too, so row 1 keeps the same bounds in view units
        // while its canvas size doubles.
        _view.Transform.LocalScale = new Vector3(2, 2, 1);
        var bounds = _items[1].TransformBoundsTo(_view);
        // The list shows its top two rows: row 1 fills the view's lower half, in view units (half the canvas's).
        Assert.Equal(new Vector3(0, -100, 0), bounds.Center);
        Assert.Equal(new Vector3(400, 200, 0), bounds.Size);
        Assert.Equal(default, ((UIRect?)null).TransformBoundsTo(_view));
    }
}
