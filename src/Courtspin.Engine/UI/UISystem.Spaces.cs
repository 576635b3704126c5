using System.Numerics;

namespace Courtspin.Engine;

public sealed partial class UISystem
{
    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every raycast-target graphic under a logical
    /// screen point, top-most first: the order a hit test meets them in, so the first entry is what
    /// <see cref="Raycast"/> returns. Groups that hide or let hits through hide their subtree here too.
    /// Allocates nothing once the list has grown to size.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<UIGraphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (_graphics.Count == 0) return;
        SortCanvases();
        var p = ScreenToCanvas(screenPoint);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            var o = c.SceneObject;
            if (GroupAlpha(o) <= 0 || !GroupBlocks(o)) continue;
            CollectHits(c.Transform, CanvasFrame(c), p, into);
        }
    }

    private static void CollectHits(Transform t, in LayoutFrame frame, Vector2 p, List<UIGraphic> into)
    {
        // The same walk as RaycastNode, but it keeps going after the first hit.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!EntersSubtree(child.SceneObject, forHits: true)) continue;
            CollectHits(child, ChildFrame(child, frame), p, into);
        }
        if (!frame.Rect.Contains(p)) return;
        var comps = t.SceneObject.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is UIGraphic g && g.Registered && g.RaycastTarget) into.Add(g);
    }

    /// <summary>
    /// A canvas point in the local space of <paramref name="t"/>: relative to its pivot, in its own
    /// units (before the scale of it and its parents), so a rectangle's own corners are
    /// −pivot × size and (1 − pivot) × size.
    /// </summary>
    public Vector2 CanvasToLocal(Transform t, Vector2 canvasPoint)
    {
        var frame = FrameOf(t);
        var d = canvasPoint - PivotPoint(t, frame.Rect);
        return new Vector2(SafeDiv(d.X, frame.Scale.X), SafeDiv(d.Y, frame.Scale.Y));
    }

    /// <summary>The inverse of <see cref="CanvasToLocal"/>.</summary>
    public Vector2 LocalToCanvas(Transform t, Vector2 localPoint)
    {
        var frame = FrameOf(t);
        return PivotPoint(t, frame.Rect) + localPoint * frame.Scale;
    }

    /// <summary>The object's rectangle in its own local space (see <see cref="CanvasToLocal"/>).</summary>
    public Rect GetLocalRect(Transform t)
    {
        var r = GetCanvasRect(t);
        var a = CanvasToLocal(t, r.Min);
        var b = CanvasToLocal(t, r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Canvas units per local unit of <paramref name="t"/> (the scale it and its parents apply).</summary>
    public Vector2 GetLayoutScale(Transform t) => FrameOf(t).Scale;

    private static Vector2 PivotPoint(Transform t, Rect rect)
    {
        var r = t.SceneObject.GetComponent<UIRect>();
        return r == null ? rect.Center : rect.PointAt(r.Pivot);
    }
}
