namespace Courtspin.Engine;

/// <summary>
/// A clickable interface element. Its hit area is the raycast-target graphic on the same object
/// (or any graphic under it). It is pressed while a pointer that went down on it is held over it,
/// and clicks (runs its listeners, in the order they were added) when that pointer is released
/// over it. Only the first pointer on a button drives it. A button owns the clicks that begin on
/// it: <see cref="IPointerClickHandler"/>s above it do not get them (down, up and drag handlers
/// above it still do). While pressed, the front end draws its
/// subtree scaled by <see cref="PressedScale"/> and its own graphic tinted by <see cref="PressedTint"/>
/// (see <see cref="UISystem.GetDrawRect"/> and <see cref="UISystem.GetEffectiveColor"/>); hit
/// testing keeps the unpressed rectangle.
/// Listeners are run-time wiring and are not copied when a template is instantiated.
/// </summary>
public sealed class UIButton : Component
{
    private static readonly Action[] NO_LISTENERS = Array.Empty<Action>();

    /// <summary>When false it still blocks hits but neither presses nor clicks.</summary>
    public bool Interactable = true;
    public float PressedScale = 0.94f;
    /// <summary>Multiplies the colour of the button's own graphic while pressed.</summary>
    public ColorF PressedTint = new(0.85f, 0.85f, 0.85f, 1f);

    // Replaced, never changed in place, so a listener may add or remove listeners while they run.
    [NonSerialized] private Action[] _listeners = NO_LISTENERS;
    [NonSerialized] internal object? Holder;
    [NonSerialized] private bool _pressed;

    /// <summary>True while a pointer that went down on it is held over it.</summary>
    public bool IsPressed => _pressed && IsActiveAndEnabled;

    internal void SetPressed(bool value) => _pressed = value;

    public int ListenerCount => _listeners.Length;

    /// <summary>Interactable itself, active and enabled, and no enclosing <see cref="UIGroup"/> turns interaction off.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UISystem.GroupInteractable(SceneObject);

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        if (_listeners.Length == 1) { _listeners = NO_LISTENERS; return; }
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = NO_LISTENERS;

    /// <summary>Runs every listener as a click would; a listener that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Host.Log.Exception(e); }
        }
    }

    /// <summary>
    /// Holds the button down for a key or a pad button, as a pointer held on it would: it looks
    /// pressed until <see cref="EndPress"/> with the same <paramref name="holder"/>. False, and
    /// nothing changes, when it cannot be pressed now: not interactable, or already held (by a
    /// pointer or another key).
    /// </summary>
    public bool BeginPress(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (Holder != null || !IsInteractable()) return false;
        Holder = holder;
        _pressed = true;
        return true;
    }

    /// <summary>
    /// Lets go of a press begun with <see cref="BeginPress"/>: with <paramref name="click"/> the
    /// button clicks (its listeners run) if it is still interactable. False when
    /// <paramref name="holder"/> no longer holds it (the button was disabled in between): no click then.
    /// </summary>
    public bool EndPress(object holder, bool click = true)
    {
        if (holder == null || !ReferenceEquals(Holder, holder)) return false;
        Holder = null;
        _pressed = false;
        if (click && IsInteractable()) Invoke();
        return true;
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        Holder = null;
    }
}
