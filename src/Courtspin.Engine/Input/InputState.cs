using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// Fingers, mouse, keys, the scroll wheel and a gamepad as the current frame sees them.
///
/// The front end calls the <c>Feed…</c> methods between frames (on the frame loop's thread) with
/// logical screen points (bottom-left origin, y up). At the start of every frame, after the
/// physics steps and before Start/Update, <see cref="GameHost.Frame"/> publishes what was fed
/// since the previous frame; everything read here then stays the same for the whole frame
/// (and until the next frame starts, so the front end and tests can look at it afterwards).
///
/// Presses and releases are never lost: each state change is queued and published in a frame of
/// its own, so a press and a release fed between the same two frames give one frame with
/// Began / button-down and the next with Ended / button-up.
///
/// Publishing is allocation-free; it costs a pass over at most <see cref="MAX_TOUCHES"/> finger
/// slots and the key table, then the interface dispatch (<see cref="UISystem"/>).
/// </summary>
public sealed partial class InputState
{
    /// <summary>Fingers tracked at once; further fingers are ignored until one lifts.</summary>
    public const int MAX_TOUCHES = 10;
    /// <summary>A touch that begins within this many unscaled seconds of the last tap's end counts as the next tap.</summary>
    public const float MULTI_TAP_SECONDS = 0.3f;
    /// <summary>…and within this many logical pixels of it.</summary>
    public const float MULTI_TAP_RADIUS = 60f;

    private static readonly int KEY_COUNT = Enum.GetValues<Key>().Length;

    private readonly GameHost _host;
    private readonly FingerSlot[] _slots = new FingerSlot[MAX_TOUCHES];
    private readonly FingerSlot _mouseFinger;
    private readonly PointerTrack _mouseLeft = new();
    private ToggleTrack _mouseRight;
    private readonly ToggleTrack[] _keys;
    // Published touches, in the order they began; one extra place for the mouse finger.
    private readonly Touch[] _touches = new Touch[MAX_TOUCHES + 1];
    private readonly FingerSlot?[] _sortBuffer = new FingerSlot?[MAX_TOUCHES + 1];
    private int _touchCount;
    private long _beganSerial;
    private float _fedScroll;
    private float _fedHorizontalScroll;

    private float _lastTapTime = float.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;

    internal InputState(GameHost host)
    {
        _host = host;
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new FingerSlot(new PointerTrack());
        _mouseFinger = new FingerSlot(_mouseLeft) { FingerId = 0, FromMouse = true };
        _keys = new ToggleTrack[KEY_COUNT];
    }

    internal void BeginFrame() { BeginFrameCore(); }
    internal void EndFrame() { EndFrameCore(); }
    partial void BeginFrameCore();
    partial void EndFrameCore();

    // ---- options ------------------------------------------------------------------------------

    /// <summary>
    /// While true (the default) and no real touch has ever been fed, the left mouse button is also
    /// reported as finger 0, so touch-driven game code can be played with a mouse.
    /// </summary>
    public bool MouseAsTouch { get; set; } = true;

    /// <summary>True once the front end fed any real touch.</summary>
    public bool TouchSupported { get; private set; }

    // ---- front-end feed ---------------------------------------------------------------------

    /// <summary>Mouse position and buttons now. Call whenever they change (or every frame).</summary>
    public void FeedMouse(Vector2 screenPos, bool leftDown, bool rightDown = false)
    {
        _mouseLeft.Feed(screenPos, leftDown);
        _mouseRight.Feed(rightDown);
    }

    /// <summary>
    /// One finger now: down with its position while it touches, once with <paramref name="down"/>
    /// false when it lifts (which ends it). Ids are the front end's; an id may come back after it ended.
    /// </summary>
    public void FeedTouch(int fingerId, Vector2 screenPos, bool down)
    {
        TouchSupported = true;
        var slot = FindSlot(fingerId);
        if (slot == null)
        {
            if (!down) return; // a lift of a finger we never saw (or dropped as the eleventh)
            slot = FreeSlot();
            if (slot == null) return;
            slot.InUse = true;
            slot.FingerId = fingerId;
        }
        slot.Track.Feed(screenPos, down);
    }

    /// <summary>A key went down or up (repeats of the same state are ignored).</summary>
    public void FeedKey(Key key, bool down)
    {
        int i = (int)key;
        if ((uint)i < (uint)_keys.Length) _keys[i].Feed(down);
    }

    /// <summary>Wheel movement since the last feed (positive = away from the user); summed per frame.</summary>
    public void FeedScroll(float delta) => _fedScroll += delta;

    /// <summary>Sideways scroll since the last feed (a tilting wheel or a touchpad; positive = to the right); summed per frame.</summary>
    public void FeedHorizontalScroll(float delta) => _fedHorizontalScroll += delta;

    /// <summary>
    /// Takes every finger away (focus loss): fingers being held are reported as Canceled in the
    /// next frame, presses not yet published are dropped.
    /// </summary>
    public void CancelTouches()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (s.InUse) s.Track.Cancel();
        }
    }

    // ---- what the frame reads ---------------------------------------------------------------

    /// <summary>Touches of this frame, including those that ended or were canceled in it.</summary>
    public int TouchCount => _touchCount;

    /// <summary>The touch at <paramref name="index"/> (0 ≤ index &lt; <see cref="TouchCount"/>), in the order the fingers went down.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {_touchCount} touches this frame.");
        return _touches[index];
    }

    /// <summary>The touch of finger <paramref name="fingerId"/> this frame, if there is one.</summary>
    public bool TryGetTouchById(int fingerId, out Touch touch)
    {
        for (int i = 0; i < _touchCount; i++)
            if (_touches[i].FingerId == fingerId) { touch = _touches[i]; return true; }
        touch = default;
        return false;
    }

    /// <summary>Mouse position in logical screen points (where a press or release happened in that button's frame).</summary>
    public Vector2 MousePosition => _mouseLeft.Position;

    /// <summary>Button 0 = left, 1 = right; any other is never down.</summary>
    public bool GetMouseButton(int button) => button switch { 0 => _mouseLeft.Down, 1 => _mouseRight.Down, _ => false };
    public bool GetMouseButtonDown(int button) => button switch { 0 => _mouseLeft.PressedThisFrame, 1 => _mouseRight.PressedThisFrame, _ => false };
    public bool GetMouseButtonUp(int button) => button switch { 0 => _mouseLeft.ReleasedThisFrame, 1 => _mouseRight.ReleasedThisFrame, _ => false };

    /// <summary>Held this frame; <see cref="GetKeyDown"/> / <see cref="GetKeyUp"/> are true only in the frame it went down / up.</summary>
    public bool GetKey(Key key) { int i = (int)key; return (uint)i < (uint)_keys.Length && _keys[i].Down; }
    public bool GetKeyDown(Key key) { int i = (int)key; return (uint)i < (uint)_keys.Length && _keys[i].PressedThisFrame; }
    public bool GetKeyUp(Key key) { int i = (int)key; return (uint)i < (uint)_keys.Length && _keys[i].ReleasedThisFrame; }

    /// <summary>Wheel movement fed since the previous frame.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Sideways scroll fed since the previous frame (positive = to the right).</summary>
    public float HorizontalScrollDelta { get; private set; }

    /// <summary>True while the touch at this index is the left mouse button standing in for finger 0.</summary>
    internal bool IsMouseTouch(int index) => (uint)index < (uint)_touchCount && _touches[index].FromMouse;

    /// <summary>True when the mouse is reported as finger 0 in this frame.</summary>
    internal bool MouseFingerListed { get; private set; }

    // ---- publishing -------------------------------------------------------------------------

    partial void BeginFrameCore()
    {
        float now = _host.Clock.UnscaledTime;
        float dt = _host.Clock.UnscaledDeltaTime;

        ScrollDelta = _fedScroll;
        _fedScroll = 0;
        HorizontalScrollDelta = _fedHorizontalScroll;
        _fedHorizontalScroll = 0;
        _mouseRight.Publish();
        for (int i = 0; i < _keys.Length; i++) _keys[i].Publish();
        PublishPad();

        _mouseLeft.Publish();
        int listed = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (!s.InUse) continue;
            s.Track.Publish();
            if (Step(s, allowed: true, now)) _sortBuffer[listed++] = s;
            if (!s.Listed && !s.Track.Busy) s.InUse = false;
        }
        MouseFingerListed = Step(_mouseFinger, allowed: MouseAsTouch && !TouchSupported, now);
        if (MouseFingerListed) _sortBuffer[listed++] = _mouseFinger;

        // Insertion sort by the order the fingers went down: at most eleven, nearly always sorted.
        for (int i = 1; i < listed; i++)
        {
            var s = _sortBuffer[i]!;
            int j = i - 1;
            while (j >= 0 && _sortBuffer[j]!.Order > s.Order) { _sortBuffer[j + 1] = _sortBuffer[j]; j--; }
            _sortBuffer[j + 1] = s;
        }
        for (int i = 0; i < listed; i++)
        {
            var s = _sortBuffer[i]!;
            var t = s.Track;
            _touches[i] = new Touch(s.FingerId, t.Position, s.Phase == TouchPhase.Began ? Vector2.Zero : t.Position - t.PreviousPosition,
                t.StartPosition, s.Phase, s.Phase == TouchPhase.Began ? 0f : dt, s.TapCount, s.FromMouse);
            _sortBuffer[i] = null;
        }
        _touchCount = listed;

        _host.UI.ProcessPointers();
    }

    // Nothing is cleared here on purpose: the frame's input stays readable until the next frame starts.
    partial void EndFrameCore() { }

    /// <summary>Works out the slot's phase for this frame from its freshly published track; false when it has no touch this frame.</summary>
    private bool Step(FingerSlot s, bool allowed, float now)
    {
        var t = s.Track;
        s.Listed = false;
        if (!s.Active)
        {
            if (!allowed || !t.PressedThisFrame) return false;
            s.Active = true;
            s.Order = ++_beganSerial;
            s.Phase = TouchPhase.Began;
            bool again = _lastTapCount > 0 && now - _lastTapTime <= MULTI_TAP_SECONDS && Vector2.Distance(t.Position, _lastTapPosition) <= MULTI_TAP_RADIUS;
            s.TapCount = again ? _lastTapCount + 1 : 1;
        }
        else if (!allowed || t.CanceledThisFrame)
        {
            s.Active = false;
            s.Phase = TouchPhase.Canceled;
        }
        else if (t.ReleasedThisFrame)
        {
            s.Active = false;
            s.Phase = TouchPhase.Ended;
            // A drag is no tap: it resets the count instead of feeding it.
            bool tap = Vector2.Distance(t.Position, t.StartPosition) <= MULTI_TAP_RADIUS;
            _lastTapCount = tap ? s.TapCount : 0;
            _lastTapTime = now;
            _lastTapPosition = t.Position;
        }
        else
        {
            s.Phase = t.Position != t.PreviousPosition ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        s.Listed = true;
        return true;
    }

    private FingerSlot? FindSlot(int fingerId)
    {
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].InUse && _slots[i].FingerId == fingerId) return _slots[i];
        return null;
    }

    private FingerSlot? FreeSlot()
    {
        for (int i = 0; i < _slots.Length; i++)
            if (!_slots[i].InUse) return _slots[i];
        return null;
    }

    private sealed class FingerSlot
    {
        public FingerSlot(PointerTrack track) { Track = track; }
        public readonly PointerTrack Track;
        public int FingerId;
        public bool FromMouse;
        /// <summary>Fed or published for this id; the slot is not reused while set.</summary>
        public bool InUse;
        /// <summary>Between the published Began and the published Ended/Canceled.</summary>
        public bool Active;
        public bool Listed;
        public long Order;
        public int TapCount;
        public TouchPhase Phase;
    }
}

/// <summary>
/// A pointer (finger or mouse button) with a position. Fed changes of the down state are queued
/// with the position they happened at and published one per frame; positions in between only
/// keep the latest.
/// </summary>
internal sealed class PointerTrack
{
    // Eight queued changes hold four full taps between two frames: far more than any front end feeds.
    private const int MAX_PENDING = 8;

    private readonly Vector2[] _pendingPos = new Vector2[MAX_PENDING];
    private readonly bool[] _pendingDown = new bool[MAX_PENDING];
    private int _pendingStart;
    private int _pendingCount;
    private bool _fedDown;
    private Vector2 _fedPosition;
    private bool _cancelRequested;

    public bool Down { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    /// <summary>The press was taken away this frame without a release (see <see cref="Cancel"/>).</summary>
    public bool CanceledThisFrame { get; private set; }
    public Vector2 Position { get; private set; }
    public Vector2 PreviousPosition { get; private set; }
    public Vector2 StartPosition { get; private set; }

    /// <summary>Down as fed, or changes still queued.</summary>
    public bool Busy => _fedDown || _pendingCount > 0 || Down || _cancelRequested;

    public void Feed(Vector2 position, bool down)
    {
        _fedPosition = position;
        if (down == _fedDown) return;
        _fedDown = down;
        if (_pendingCount == MAX_PENDING)
        {
            // The newest queued change is the opposite of this one: dropping both keeps the queue
            // alternating and ending in the fed state.
            _pendingCount--;
            return;
        }
        int at = (_pendingStart + _pendingCount) % MAX_PENDING;
        _pendingPos[at] = position;
        _pendingDown[at] = down;
        _pendingCount++;
    }

    public void Publish()
    {
        PreviousPosition = Position;
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        CanceledThisFrame = false;
        if (_cancelRequested)
        {
            // Changes fed after the cancellation stay queued for the frames after this one.
            _cancelRequested = false;
            if (Down)
            {
                Down = false;
                CanceledThisFrame = true;
                return;
            }
        }
        if (_pendingCount > 0)
        {
            Down = _pendingDown[_pendingStart];
            Position = _pendingPos[_pendingStart];
            _pendingStart = (_pendingStart + 1) % MAX_PENDING;
            _pendingCount--;
            if (Down)
            {
                PressedThisFrame = true;
                StartPosition = Position;
                PreviousPosition = Position;
            }
            else ReleasedThisFrame = true;
        }
        else
        {
            Position = _fedPosition;
        }
    }

    /// <summary>
    /// Forgets queued changes and makes the fed state up; a published press ends in the next
    /// frame as canceled instead of released.
    /// </summary>
    public void Cancel()
    {
        _pendingCount = 0;
        _fedDown = false;
        _cancelRequested = true;
    }
}

/// <summary>A button or key: queued changes of the down state, published one per frame.</summary>
internal struct ToggleTrack
{
    private const int MAX_PENDING = 8;

    private bool _fedDown;
    private int _pending;

    public bool Down;
    public bool PressedThisFrame;
    public bool ReleasedThisFrame;

    public void Feed(bool down)
    {
        if (down == _fedDown) return;
        _fedDown = down;
        // As with pointers: a full queue cancels the newest change against this one.
        if (_pending == MAX_PENDING) _pending--;
        else _pending++;
    }

    public void Publish()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        if (_pending == 0) return;
        _pending--;
        Down = !Down;
        if (Down) PressedThisFrame = true;
        else ReleasedThisFrame = true;
    }
}
