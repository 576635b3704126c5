using System.Numerics;

namespace Courtspin.Engine;

public sealed partial class UISystem
{
    /// <summary>Pointer id of the left mouse button in <see cref="PointerEventData"/> and <see cref="IsPointerOverUI(int)"/>.</summary>
    public const int MOUSE_POINTER_ID = -1;

    private readonly PointerRecord[] _pointers = new PointerRecord[InputState.MAX_TOUCHES + 1];

    /// <summary>Logical pixels a pointer must move from its press point before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// True when the pointer went down on an interface element (game code uses it to leave alone
    /// touches that began on the interface). Known pointers are those held this frame or released
    /// in it; finger 0 stands for the mouse while the mouse is reported as finger 0. For the mouse
    /// with no button held it tells whether the mouse is over the interface. False for unknown pointers.
    /// </summary>
    public bool IsPointerOverUI(int pointerId)
    {
        if (pointerId == 0 && _host.Input.MouseFingerListed) pointerId = MOUSE_POINTER_ID;
        var rec = FindRecord(pointerId, includeEnded: true);
        if (rec != null) return rec.PressedOnUI;
        return pointerId == MOUSE_POINTER_ID && IsPointerOverUI(_host.Input.MousePosition);
    }

    /// <summary>
    /// Routes this frame's pointers to handlers and buttons. Runs at the end of
    /// <see cref="InputState.BeginFrame"/>, before Start and Update. Real fingers and the left mouse
    /// button are separate pointers; the mouse standing in for finger 0 is not dispatched twice.
    /// </summary>
    internal void ProcessPointers()
    {
        for (int i = 0; i < _pointers.Length; i++)
            if (_pointers[i].InUse && _pointers[i].Ended) _pointers[i].Reset();

        var input = _host.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.IsMouseTouch(i)) continue;
            var t = input.GetTouch(i);
            Handle(t.FingerId, t.Phase, t.Position);
        }
        if (input.GetMouseButtonDown(0)) Handle(MOUSE_POINTER_ID, TouchPhase.Began, input.MousePosition);
        else if (input.GetMouseButtonUp(0)) Handle(MOUSE_POINTER_ID, TouchPhase.Ended, input.MousePosition);
        else if (input.GetMouseButton(0)) Handle(MOUSE_POINTER_ID, TouchPhase.Moved, input.MousePosition);
    }

    private void Handle(int pointerId, TouchPhase phase, Vector2 position)
    {
        if (phase == TouchPhase.Began)
        {
            // A stale record for the id (its end was never seen) is dropped silently.
            FindRecord(pointerId, includeEnded: true)?.Reset();
            var free = FreeRecord();
            if (free != null) Press(free, pointerId, position);
            return;
        }
        var rec = FindRecord(pointerId, includeEnded: false);
        if (rec == null) return;
        MoveTo(rec, position);
        if (phase == TouchPhase.Ended) Release(rec, canceled: false);
        else if (phase == TouchPhase.Canceled) Release(rec, canceled: true);
    }

    private void Press(PointerRecord rec, int pointerId, Vector2 position)
    {
        rec.InUse = true;
        var d = rec.Data;
        d.PointerId = pointerId;
        d.Position = position;
        d.PressPosition = position;
        d.Delta = Vector2.Zero;

        var hit = Raycast(position);
        rec.PressedOnUI = hit != null;
        if (hit == null) return;
        var o = hit.SceneObject;
        rec.Up = FindInChain<IPointerUpHandler>(o);
        rec.Click = FindInChain<IPointerClickHandler>(o, stopAtButton: true);
        rec.Drag = FindInChain<IDragHandler>(o);
        var button = FindInChain<UIButton>(o);
        if (button != null && button.Holder == null && button.IsInteractable())
        {
            rec.Button = button;
            button.Holder = rec;
            button.SetPressed(true);
        }
        var down = FindInChain<IPointerDownHandler>(o);
        if (down != null)
        {
            try { down.OnPointerDown(d); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
    }

    private void MoveTo(PointerRecord rec, Vector2 position)
    {
        var d = rec.Data;
        d.Delta = position - d.Position;
        d.Position = position;

        if (rec.Drag != null && Alive(rec.Drag))
        {
            if (!rec.Dragging && Vector2.Distance(position, d.PressPosition) >= DragThreshold)
            {
                rec.Dragging = true;
                try { rec.Drag.OnBeginDrag(d); rec.Drag.OnDrag(d); }
                catch (Exception e) { _host.Log.Exception(e); }
            }
            else if (rec.Dragging && d.Delta != Vector2.Zero)
            {
                try { rec.Drag.OnDrag(d); }
                catch (Exception e) { _host.Log.Exception(e); }
            }
        }

        var b = HeldButton(rec);
        if (b != null && d.Delta != Vector2.Zero) b.SetPressed(IsOver(Raycast(position), b));
    }

    private void Release(PointerRecord rec, bool canceled)
    {
        rec.Ended = true;
        var d = rec.Data;
        var hit = canceled || (rec.Click == null && rec.Button == null) ? null : Raycast(d.Position);

        if (rec.Up != null && Alive(rec.Up))
        {
            try { rec.Up.OnPointerUp(d); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
        if (!canceled && rec.Click != null && Alive(rec.Click) && hit != null && FindInChain<IPointerClickHandler>(hit.SceneObject, stopAtButton: true) == rec.Click)
        {
            try { rec.Click.OnPointerClick(d); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
        var b = HeldButton(rec);
        if (b != null)
        {
            b.SetPressed(false);
            b.Holder = null;
            if (!canceled && IsOver(hit, b) && b.IsInteractable()) b.Invoke();
        }
        if (rec.Dragging && rec.Drag != null && Alive(rec.Drag))
        {
            try { rec.Drag.OnEndDrag(d); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
    }

    /// <summary>The record's button while the record still holds it (disabling a button lets go of it).</summary>
    private static UIButton? HeldButton(PointerRecord rec)
    {
        var b = rec.Button;
        if (b == null) return null;
        if (b.Holder == rec && b.IsActiveAndEnabled) return b;
        rec.Button = null;
        return null;
    }

    private static bool IsOver(UIGraphic? hit, UIButton b)
    {
        if (hit == null) return false;
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t == b.Transform) return true;
        return false;
    }

    private static bool Alive(object handler) => handler is Component c && c.IsActiveAndEnabled;

    /// <summary>
    /// The first enabled component implementing <typeparamref name="T"/> on the object or its
    /// ancestors, up to its canvas. With <paramref name="stopAtButton"/> an enabled button ends the
    /// search: a button owns the clicks that begin on it, so a clickable panel behind it gets none.
    /// </summary>
    private static T? FindInChain<T>(SceneObject o, bool stopAtButton = false) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && comps[i].IsActiveAndEnabled) return found;
            if (stopAtButton)
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is UIButton && comps[i].IsActiveAndEnabled) return null;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private PointerRecord? FindRecord(int pointerId, bool includeEnded)
    {
        for (int i = 0; i < _pointers.Length; i++)
        {
            var r = _pointers[i];
            if (r.InUse && r.Data.PointerId == pointerId && (includeEnded || !r.Ended)) return r;
        }
        return null;
    }

    private PointerRecord? FreeRecord()
    {
        for (int i = 0; i < _pointers.Length; i++)
            if (!_pointers[i].InUse) return _pointers[i];
        return null;
    }

    /// <summary>What one pointer pressed, from its press to the frame after its release.</summary>
    private sealed class PointerRecord
    {
        public readonly PointerEventData Data = new();
        public bool InUse;
        public bool Ended;
        public bool PressedOnUI;
        public bool Dragging;
        public IPointerUpHandler? Up;
        public IPointerClickHandler? Click;
        public IDragHandler? Drag;
        public UIButton? Button;

        public void Reset()
        {
            if (Button != null && Button.Holder == this) { Button.Holder = null; Button.SetPressed(false); }
            InUse = Ended = PressedOnUI = Dragging = false;
            Up = null; Click = null; Drag = null; Button = null;
        }
    }
}
