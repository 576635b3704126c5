using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// A pointer (finger or mouse) as the interface handlers see it. One instance per pointer slot is
/// reused for every event, so copy what you need instead of keeping the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The finger id, or <see cref="UISystem.MOUSE_POINTER_ID"/> for the left mouse button.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Logical screen point now.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Logical screen point where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
}

/// <summary>Receives the press of a pointer that went down on this object's graphic or a graphic under it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData) { }
}

/// <summary>Receives the release (or cancellation) of a pointer that went down here, wherever it is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData) { }
}

/// <summary>
/// Receives a click: a pointer that went down here and was released over the same handler.
/// A <see cref="UIButton"/> between the hit graphic and the handler keeps the click for itself.
/// </summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData) { }
}

/// <summary>
/// Receives a drag of a pointer that went down here: OnBeginDrag once it moved
/// <see cref="UISystem.DragThreshold"/> from its press point, then OnDrag on every move (the first
/// right after OnBeginDrag), and OnEndDrag when it is released or canceled.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData eventData) { }
    void OnDrag(PointerEventData eventData) { }
    void OnEndDrag(PointerEventData eventData) { }
}
