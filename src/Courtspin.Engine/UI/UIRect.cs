using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// The rectangle of an interface object, placed relative to its parent's rectangle.
///
/// Layout, in canvas units: the object's pivot point sits at the <see cref="Anchor"/> point of
/// the parent rectangle, moved by the transform's LocalPosition (x, y; z is ignored) times the
/// parents' scale. The rectangle is <see cref="Size"/> times the accumulated LocalScale of the
/// object and its parents (up to the canvas, whose <see cref="Canvas.ScaleFactor"/> also applies).
/// A parent without a UIRect is a zero-size point where it sits; a <see cref="Canvas"/> is the
/// whole logical screen. Rotation plays no part in layout or hit testing.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 Size = new(100, 100);
    /// <summary>The rectangle's own reference point (0..1 in each axis; 0,0 = bottom-left).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>The point of the parent rectangle the pivot is placed at (0..1; default its centre).</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);
    /// <summary>Cover the parent rectangle: the size is the parent's, the anchor is the pivot; position and scale still apply.</summary>
    public bool StretchToParent;

    /// <summary>The rectangle in canvas coordinates. Costs one walk up the parents.</summary>
    public Rect GetCanvasRect() => Host.UI.GetCanvasRect(Transform);

    /// <summary>The rectangle in logical screen points.</summary>
    public Rect GetScreenRect() => Host.UI.CanvasToScreen(GetCanvasRect());

    public bool ContainsCanvasPoint(Vector2 canvasPoint) => GetCanvasRect().Contains(canvasPoint);
}
