using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// A scroll view: a <see cref="Content"/> rectangle, usually larger than its <see cref="Viewport"/>,
/// that a drag moves inside the viewport along the allowed axes, never past its edges.
/// <para>
/// The normalised positions say which part of the content shows, per axis: 0 puts the content's
/// left (bottom) edge on the viewport's left (bottom) edge, 1 its right (top) edge on the viewport's
/// right (top) edge. Along an axis where the content is no larger than the viewport there is nothing to
/// scroll: the position reads 0 and setting it moves nothing.
/// </para>
/// <para>
/// The content moves by its transform's local position, so its own layout (anchor, pivot) stays as
/// authored. Nothing here clips the content to the viewport: that is drawing, and the desktop front end
/// does not clip yet (no screen of the game has a scroll view). Drags reach it when they begin on a
/// graphic of its object or under it (give the viewport an image, transparent if need be, so empty
/// space can be dragged too).
/// </para>
/// </summary>
public sealed class UIScrollRect : Component, IDragHandler
{
    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public UIRect? Viewport;
    /// <summary>The rectangle that scrolls; normally a child of the viewport.</summary>
    public UIRect? Content;
    public bool Horizontal = true;
    public bool Vertical = true;

    /// <summary>The viewport in use: <see cref="Viewport"/> or the rectangle on this object.</summary>
    public UIRect? ViewRect => Viewport ?? GetComponent<UIRect>();

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Both axes at once (x horizontal, y vertical).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalizedPosition(0), GetNormalizedPosition(1));
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    /// <summary>The normalised position along <paramref name="axis"/> (0 = x, 1 = y); 0 when the content does not overflow.</summary>
    public float GetNormalizedPosition(int axis)
    {
        if (!TryGetRects(out var view, out var content)) return 0f;
        float hidden = Axis(content.Size, axis) - Axis(view.Size, axis);
        if (hidden <= 0) return 0f;
        return (Axis(view.Min, axis) - Axis(content.Min, axis)) / hidden;
    }

    /// <summary>Moves the content so the normalised position along <paramref name="axis"/> is <paramref name="value"/> (clamped to 0…1).</summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (!TryGetRects(out var view, out var content)) return;
        float hidden = Axis(content.Size, axis) - Axis(view.Size, axis);
        if (hidden <= 0 || float.IsNaN(value)) return;
        float wantMin = Axis(view.Min, axis) - Math.Clamp(value, 0f, 1f) * hidden;
        MoveContent(axis, wantMin - Axis(content.Min, axis));
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!TryGetRects(out var view, out var content)) return;
        var d = eventData.Delta;
        if (Horizontal) MoveContent(0, ClampedMove(view, content, 0, d.X));
        if (Vertical) MoveContent(1, ClampedMove(view, content, 1, d.Y));
    }

    /// <summary>How far the content may move along the axis towards <paramref name="wanted"/> without uncovering the viewport.</summary>
    private static float ClampedMove(Rect view, Rect content, int axis, float wanted)
    {
        float hidden = Axis(content.Size, axis) - Axis(view.Size, axis);
        if (hidden <= 0) return 0f;
        float min = Axis(content.Min, axis);
        float target = Math.Clamp(min + wanted, Axis(view.Min, axis) - hidden, Axis(view.Min, axis));
        return target - min;
    }

    private bool TryGetRects(out Rect view, out Rect content)
    {
        var viewRect = ViewRect;
        if (viewRect == null || Content == null || !Content.Exists())
        {
            view = content = default;
            return false;
        }
        view = viewRect.GetCanvasRect();
        content = Content.GetCanvasRect();
        return true;
    }

    /// <summary>Moves the content by <paramref name="canvasDistance"/> canvas units along the axis.</summary>
    private void MoveContent(int axis, float canvasDistance)
    {
        if (canvasDistance == 0) return;
        var t = Content!.Transform;
        // Local positions are multiplied by the parents' scale in layout.
        var parentScale = t.Parent == null ? Vector2.One : Host.UI.GetLayoutScale(t.Parent);
        float s = Axis(parentScale, axis);
        if (MathF.Abs(s) < 1e-12f) return;
        var lp = t.LocalPosition;
        if (axis == 0) lp.X += canvasDistance / s;
        else lp.Y += canvasDistance / s;
        t.LocalPosition = lp;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
