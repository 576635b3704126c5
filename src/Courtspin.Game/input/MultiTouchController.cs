using System.Numerics;
using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// Follows every finger (or the mouse, when no finger is down) from press to lift as one
/// <see cref="TouchInfo"/> record and classifies its gesture: tap, long tap, swipe, flick.
/// Consumers either poll <see cref="GetTouchInfo"/> once per frame or subscribe to the callbacks.
/// A touch that goes down on the interface is never tracked, so buttons and the court never both
/// react to one finger.
/// </summary>
/// <remarks>
/// Records are recycled: once a finger has ended (after its <see cref="TouchInfo.OnTouchFinaly"/>
/// callbacks ran) its record may be handed to a later finger, so don't keep one past its end.
/// Steady play allocates nothing; the pool only grows when more fingers are down at once than ever before.
/// </remarks>
public sealed class MultiTouchController : Component
{
    /// <summary>A finger moved, began or ended: the record and the engine's touch (default for the mouse).</summary>
    public delegate void TouchEvent(TouchInfo info, Touch touch);
    /// <summary>A gesture was recognised; return true to take it, which ends the finger at once.</summary>
    public delegate bool InputEvent(TouchInfo info, Touch touch);
    /// <summary>The mouse wheel turned by this much this frame.</summary>
    public delegate void WheelEvent(float axis);

    /// <summary>Finger id the mouse gets when it stands in for a touch itself.</summary>
    public const int MOUSE_FINGER_ID = -1;

    public static MultiTouchController? Inst { get; private set; }

    /// <summary>While false no new finger is tracked; fingers already down still finish.</summary>
    public bool CanInput = true;
    /// <summary>Seconds a finger must stay down before its long tap fires.</summary>
    public float LongTapTime = 0.5f;
    /// <summary>Movement that makes a swipe or flick, as a fraction of the mean screen side.</summary>
    public float SwipeAndFlickRatio = 0.05f;
    private static float _followLength = 0.3f;

    [NonSerialized] public readonly List<TouchEvent> OnTouchBegan = new();
    [NonSerialized] public readonly List<TouchEvent> OnTouchMove = new();
    [NonSerialized] public readonly List<TouchEvent> OnTouchFinaly = new();
    [NonSerialized] public readonly List<WheelEvent> OnWheelUpdate = new();

    public bool _isDebugLogging;

    [NonSerialized] private readonly Dictionary<int, TouchInfo> _touchList = new();
    [NonSerialized] private readonly Stack<TouchInfo> _freeInfos = new();
    [NonSerialized] private readonly List<int> _cleanIds = new();

    /// <summary>Length of the leash the drag anchors follow the finger on, in screen points.</summary>
    public static float FollowLength => _followLength * ScreenWidth;

    private static float ScreenWidth => GameHost.Current?.Screen.Width ?? 1;
    private static float ScreenHeight => GameHost.Current?.Screen.Height ?? 1;

    /// <summary>Fingers being tracked now.</summary>
    public int TrackedCount => _touchList.Count;

    /// <summary>Back to a fresh process: no controller, the default leash.</summary>
    internal static void ResetProcessState()
    {
        Inst = null;
        _followLength = 0.3f;
    }

    protected override void Awake()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
    }

    // A finger whose end we can no longer see must not stay tracked forever.
    protected override void OnDisable() => Clean();

    protected override void Update()
    {
        int count = Inputs.TouchCount;
        if (count > 0)
        {
            for (int i = 0; i < count; i++)
            {
                var t = Inputs.GetTouch(i);
                TouchMain(t, t.FingerId, t.Phase, t.Position);
            }
            return;
        }

        if (Inputs.GetMouseButtonDown(0)) TouchMain(default, MOUSE_FINGER_ID, TouchPhase.Began, Inputs.MousePosition);
        else if (Inputs.GetMouseButtonUp(0)) TouchMain(default, MOUSE_FINGER_ID, TouchPhase.Ended, Inputs.MousePosition);
        else if (Inputs.GetMouseButton(0)) TouchMain(default, MOUSE_FINGER_ID, TouchPhase.Moved, Inputs.MousePosition);

        float wheel = Inputs.ScrollDelta;
        if (wheel != 0)
            for (int i = 0; i < OnWheelUpdate.Count; i++) OnWheelUpdate[i](wheel);
    }

    /// <summary>The record of a finger being tracked, or null.</summary>
    public TouchInfo? GetTouchInfo(int fingerID) => _touchList.TryGetValue(fingerID, out var info) ? info : null;

    /// <summary>Feeds one raw point of a finger in a phase; the per-frame update calls it for every touch.</summary>
    public void TouchMain(Touch touch, int fingerID, TouchPhase phase, Vector2 pos)
    {
        if (!_touchList.TryGetValue(fingerID, out var info))
        {
            if (phase != TouchPhase.Began || !CanInput) return;
            // The interface saw the press first (pointer dispatch runs before Update) and knows
            // whether it landed on a widget; such a finger is left to the widget entirely.
            if (Host.UI.IsPointerOverUI(fingerID)) return;
            info = Rent(fingerID, pos);
            _touchList.Add(fingerID, info);
            Raise(OnTouchBegan, info, touch);
            return;
        }

        switch (phase)
        {
            case TouchPhase.Began:
                return;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                info.PrevPos = info.LastPos;
                info.LastPos = pos;
                Raise(OnTouchMove, info, touch);
                Raise(info.OnTouchMove, info, touch);
                if (!_touchList.ContainsKey(fingerID)) return; // a move callback ended it
                ClassifyMove(info, touch);
                return;
            case TouchPhase.Ended:
                info.PrevPos = info.LastPos;
                info.LastPos = pos;
                ClassifyEnd(info, touch);
                return;
            default:
                info.PrevPos = info.LastPos;
                info.LastPos = pos;
                TouchFinaly(info, touch);
                return;
        }
    }

    private void ClassifyMove(TouchInfo info, Touch touch)
    {
        if (!info.Swiped)
        {
            float a = info.TouchingDistanceRatioAvgX, b = info.TouchingDistanceRatioAvgY;
            if (MathF.Max(a, b) > SwipeAndFlickRatio)
            {
                info.Swiped = true;
                if (RaiseInput(info.OnSwipe, info, touch))
                {
                    Log("OnSwipe");
                    TouchFinaly(info, touch);
                    return;
                }
                List<InputEvent> direction;
                if (a > b)
                {
                    bool left = info.StartPos.X > info.LastPos.X;
                    Log(left ? "OnSwipeLeft" : "OnSwipeRight");
                    direction = left ? info.OnSwipeLeft : info.OnSwipeRight;
                }
                else
                {
                    bool up = info.StartPos.Y < info.LastPos.Y;
                    Log(up ? "OnSwipeUp" : "OnSwipeDown");
                    direction = up ? info.OnSwipeUp : info.OnSwipeDown;
                }
                if (RaiseInput(direction, info, touch))
                {
                    TouchFinaly(info, touch);
                    return;
                }
            }
        }
        if (!info.LongTapped && info.TouchingTime > LongTapTime)
        {
            info.LongTapped = true;
            Log("OnLongTap");
            if (RaiseInput(info.OnLongTap, info, touch)) TouchFinaly(info, touch);
        }
    }

    private void ClassifyEnd(TouchInfo info, Touch touch)
    {
        float a = info.TouchingDistanceRatioAvgX, b = info.TouchingDistanceRatioAvgY;
        if (MathF.Max(a, b) > SwipeAndFlickRatio)
        {
            List<InputEvent> direction;
            if (a > b)
            {
                bool left = info.StartPos.X > info.LastPos.X;
                Log(left ? "OnFlickLeft" : "OnFlickRight");
                direction = left ? info.OnFlickLeft : info.OnFlickRight;
            }
            else
            {
                bool up = info.StartPos.Y < info.LastPos.Y;
                Log(up ? "OnFlickUp" : "OnFlickDown");
                direction = up ? info.OnFlickUp : info.OnFlickDown;
            }
            if (RaiseInput(direction, info, touch))
            {
                TouchFinaly(info, touch);
                return;
            }
        }
        Log("OnTap");
        RaiseInput(info.OnTap, info, touch);
        TouchFinaly(info, touch);
    }

    /// <summary>Ends a finger: its own end callbacks, then the controller's, then it is no longer tracked.</summary>
    public void TouchFinaly(TouchInfo info, Touch touch)
    {
        if (!_touchList.TryGetValue(info.FingerId, out var tracked) || tracked != info) return;
        Raise(info.OnTouchFinaly, info, touch);
        Raise(OnTouchFinaly, info, touch);
        if (_touchList.TryGetValue(info.FingerId, out tracked) && tracked == info)
        {
            _touchList.Remove(info.FingerId);
            info.Recycle();
            _freeInfos.Push(info);
        }
    }

    /// <summary>Ends every finger being tracked.</summary>
    public void Clean()
    {
        _cleanIds.Clear();
        foreach (var id in _touchList.Keys) _cleanIds.Add(id);
        for (int i = 0; i < _cleanIds.Count; i++)
            if (_touchList.TryGetValue(_cleanIds[i], out var info)) TouchFinaly(info, default);
        _cleanIds.Clear();
    }

    private TouchInfo Rent(int fingerId, Vector2 pos)
    {
        var info = _freeInfos.Count > 0 ? _freeInfos.Pop() : new TouchInfo();
        info.Begin(fingerId, pos, Time.RealtimeSinceStartup);
        return info;
    }

    private void Log(string gesture)
    {
        if (_isDebugLogging) DebugLog.Log(gesture);
    }

    private static void Raise(List<TouchEvent> list, TouchInfo info, Touch touch)
    {
        // Index loop over the live list: a callback may subscribe others, which then run too.
        for (int i = 0; i < list.Count; i++) list[i](info, touch);
    }

    /// <summary>Runs every callback; true when any of them took the gesture.</summary>
    private static bool RaiseInput(List<InputEvent> list, TouchInfo info, Touch touch)
    {
        bool taken = false;
        for (int i = 0; i < list.Count; i++) taken |= list[i](info, touch);
        return taken;
    }

    /// <summary>One tracked finger: where it went down, where it is, and which gestures it made.</summary>
    public sealed class TouchInfo
    {
        private readonly TouchEvent _move;
        private readonly TouchEvent _finaly;

        internal TouchInfo()
        {
            _move = (_, _) => Move();
            _finaly = (_, _) => Finaly();
        }

        /// <summary>The engine's finger id; <see cref="MOUSE_FINGER_ID"/> for the mouse.</summary>
        public int FingerId { get; private set; }
        /// <summary>Unscaled host seconds when the finger went down (time scale does not stretch a long tap).</summary>
        public float StartTime { get; private set; }
        /// <summary>Where the finger went down, in screen points; moved to the finger by <see cref="Reset"/>.</summary>
        public Vector2 StartPos;
        public Vector2 LastPos;
        public Vector2 PrevPos;
        private Vector2 _followStartPos;
        private Vector2 _followStartPos_X;
        private Vector2 _followStartPos_Y;
        /// <summary>Free for a consumer; cleared when the record is recycled.</summary>
        public object? Args;

        public readonly List<TouchEvent> OnTouchMove = new();
        public readonly List<TouchEvent> OnTouchFinaly = new();
        public readonly List<InputEvent> OnTap = new();
        public readonly List<InputEvent> OnLongTap = new();
        public readonly List<InputEvent> OnSwipe = new();
        public readonly List<InputEvent> OnSwipeLeft = new();
        public readonly List<InputEvent> OnSwipeRight = new();
        public readonly List<InputEvent> OnSwipeUp = new();
        public readonly List<InputEvent> OnSwipeDown = new();
        /// <summary>Kept for symmetry with <see cref="OnSwipe"/>; a flick is only ever reported by its direction.</summary>
        public readonly List<InputEvent> OnFlick = new();
        public readonly List<InputEvent> OnFlickLeft = new();
        public readonly List<InputEvent> OnFlickRight = new();
        public readonly List<InputEvent> OnFlickUp = new();
        public readonly List<InputEvent> OnFlickDown = new();

        public bool Swiped;
        public bool LongTapped;
        /// <summary>Set by the first update after the press (moved or not), cleared when the finger ends.</summary>
        public bool Draging;
        /// <summary>True while the finger is tracked.</summary>
        public bool Touch;
        private bool _reset;

        private static float W => ScreenWidth;
        private static float H => ScreenHeight;

        public Vector2 StartPosRatio => new(StartPos.X / W, StartPos.Y / H);
        public float TouchingTime => Time.RealtimeSinceStartup - StartTime;
        public float TouchingDistance => Vector2.Distance(StartPos, LastPos);
        public float TouchingDistanceRatioX => MathF.Abs(LastPos.X - StartPos.X) / W;
        public float TouchingDistanceRatioY => MathF.Abs(LastPos.Y - StartPos.Y) / H;
        public float TouchingDistanceRatioAvgX => MathF.Abs(LastPos.X - StartPos.X) / ((W + H) * 0.5f);
        public float TouchingDistanceRatioAvgY => MathF.Abs(LastPos.Y - StartPos.Y) / ((W + H) * 0.5f);
        public float TouchingAxisX => (LastPos.X - StartPos.X) / W;
        public float TouchingAxisY => (LastPos.Y - StartPos.Y) / H;

        /// <summary>From the press point to the finger, at most half the screen width long.</summary>
        public Vector2 DragVector
        {
            get
            {
                var d = LastPos - StartPos;
                float max = W * 0.5f;
                float len = d.Length();
                return len > max ? d * (max / len) : d;
            }
        }

        public Vector2 UpdatedDragVector => LastPos - _followStartPos;
        public Vector2 UpdatedDragVectorX => new(LastPos.X - _followStartPos_X.X, 0);
        public Vector2 UpdatedDragVectorY => new(0, LastPos.Y - _followStartPos_Y.Y);
        public Vector2 FollowStartPos => _followStartPos;
        public Vector2 FollowStartPosX => _followStartPos_X;
        public Vector2 FollowStartPosY => _followStartPos_Y;

        /// <summary>Makes the next move the new start: press point and anchors jump to the finger.</summary>
        public void Reset() => _reset = true;

        internal void Begin(int fingerId, Vector2 pos, float now)
        {
            FingerId = fingerId;
            StartTime = now;
            StartPos = LastPos = PrevPos = pos;
            _followStartPos = _followStartPos_X = _followStartPos_Y = pos;
            Swiped = LongTapped = Draging = _reset = false;
            Touch = true;
            OnTouchMove.Add(_move);
            OnTouchFinaly.Add(_finaly);
        }

        internal void Recycle()
        {
            Args = null;
            OnTouchMove.Clear(); OnTouchFinaly.Clear();
            OnTap.Clear(); OnLongTap.Clear();
            OnSwipe.Clear(); OnSwipeLeft.Clear(); OnSwipeRight.Clear(); OnSwipeUp.Clear(); OnSwipeDown.Clear();
            OnFlick.Clear(); OnFlickLeft.Clear(); OnFlickRight.Clear(); OnFlickUp.Clear(); OnFlickDown.Clear();
        }

        /// <summary>Runs on every update of the finger: marks it dragging and pulls the anchors along.</summary>
        public void Move()
        {
            Draging = true;
            if (_reset)
            {
                StartPos = LastPos;
                _followStartPos = LastPos;
                _followStartPos_X.X = LastPos.X;
                _followStartPos_Y.Y = LastPos.Y;
                _reset = false;
            }
            float l = FollowLength;
            var d = LastPos - _followStartPos;
            float len = d.Length();
            if (len > l) _followStartPos = LastPos - d / len * l;

            float dx = LastPos.X - _followStartPos_X.X;
            if (MathF.Abs(dx) > l) _followStartPos_X.X = LastPos.X - l * Math.Clamp(dx, -1f, 1f);
            float dy = LastPos.Y - _followStartPos_Y.Y;
            if (MathF.Abs(dy) > l) _followStartPos_Y.Y = LastPos.Y - l * Math.Clamp(dy, -1f, 1f);
        }

        /// <summary>Runs when the finger ends.</summary>
        public void Finaly()
        {
            Draging = false;
            Touch = false;
        }
    }
}
