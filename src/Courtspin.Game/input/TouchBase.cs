using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// A base for screens and controllers that follow one finger (or the mouse, while no finger is down) in
/// screen points and in the coordinates of an interface canvas centred on the screen at once. Every
/// frame it turns the input into start, move and end calls, keeps the start, previous and last
/// positions and a start anchor that trails the finger on a leash (<see cref="TOUCH_CLAMP_MAG"/> of the
/// width, a tenth by default), hit-tests the interface at the touch point, and hands a
/// <see cref="TouchInfo"/> snapshot to <see cref="OnTouchStart"/>, <see cref="OnTouchMove"/> and
/// <see cref="OnTouchEnd"/>.
/// </summary>
/// <remarks>
/// Only the first finger counts. With the mouse, the frame of the press calls the start hook and then
/// the move hook (the button is held in that frame too). Touches that are still or cancelled call
/// nothing. A subclass that overrides <c>Start</c> or <c>Update</c> must call the base.
/// </remarks>
public class TouchBase : Component
{
    /// <summary>One frame's input in both coordinate systems and the frame's scaled time.</summary>
    public struct TouchEvent
    {
        public Vector3 canvasPos;
        public Vector3 screenPos;
        public float dt;
    }

    /// <summary>
    /// The positions of the current touch when a hook is called. A value copy: later frames do not change
    /// the one a hook was given, and making one allocates nothing.
    /// </summary>
    public readonly struct TouchInfo
    {
        public Vector3 CanvasStartPos { get; init; }
        public Vector3 CanvasStartModPos { get; init; }
        public Vector3 CanvasBeforePos { get; init; }
        public Vector3 CanvasLastPos { get; init; }
        /// <summary>The leash of the canvas anchor, in canvas units.</summary>
        public float CanvasModLength { get; init; }
        public Vector3 ScreenStartPos { get; init; }
        public Vector3 ScreenStartModPos { get; init; }
        public Vector3 ScreenBeforePos { get; init; }
        public Vector3 ScreenLastPos { get; init; }
        /// <summary>The leash of the screen anchor, in screen points.</summary>
        public float ScreenModLength { get; init; }
        /// <summary>The last hit test found interface elements under the touch.</summary>
        public bool isTouchUI { get; init; }
        public int TouchUICount { get; init; }
    }

    /// <summary>The canvas rectangle whose size converts screen points to canvas coordinates; the whole screen when not set.</summary>
    public UIRect? CanvasRect;
    /// <summary>Tap markers for subclasses to place.</summary>
    public SceneObject? UI_Tap;
    public SceneObject? UI_TapStart;
    public UIRect? PlayerActionGauge { get; set; }

    /// <summary>Length of the anchors' leash as a share of the screen width (and of the canvas width).</summary>
    public float TOUCH_CLAMP_MAG = 0.1f;

    /// <summary>Every interface element under the touch at the last hit test, top-most first; none before the first.</summary>
    public List<UIGraphic>? LastTouchRayCastResult;

    /// <summary>Input is followed only while this holds.</summary>
    protected bool _canTap = true;
    /// <summary>Frames followed.</summary>
    protected int frameCounter;
    /// <summary>Unscaled seconds followed.</summary>
    protected float unScaledelapsedTime;
    /// <summary>The screen start of the current touch is set.</summary>
    protected bool _isInitTouch;
    protected Vector3 startPos;
    protected Vector3 startModPos;
    protected Vector3 beforePos;
    protected Vector3 lastPos;
    protected Vector3 _screenStartPos;
    protected Vector3 _screenStartModPos;
    protected Vector3 _screenBeforePos;
    protected Vector3 _screenLastPos;
    /// <summary>For subclasses that track touches on the interface; cleared at the end of every touch.</summary>
    protected bool _isUITouchStart;
    protected bool _isUITouching;
    /// <summary>For subclasses whose markers follow the finger.</summary>
    protected bool isChaseTapPos = true;

    protected virtual void OnTouchStart(TouchInfo info) { }
    protected virtual void OnTouchMove(TouchInfo info) { }
    protected virtual void OnTouchEnd(TouchInfo info) { }
    /// <summary>Called once, on the first frame, before any input is followed.</summary>
    protected virtual void init() { }
    /// <summary>For subclasses to switch their interface handling on or off; the base never calls it.</summary>
    protected virtual void TouchUIActive(bool flag) { }

    protected override void Start() => init();

    protected override void Update()
    {
        if (!_canTap) return;
        UpdateInput(Time.DeltaTime);
        frameCounter++;
        unScaledelapsedTime += Time.UnscaledDeltaTime;
    }

    /// <summary>The positions of the current touch and the leash lengths.</summary>
    public TouchInfo GetTouchInfo()
    {
        int hits = LastTouchRayCastResult?.Count ?? 0;
        return new TouchInfo
        {
            CanvasStartPos = startPos,
            CanvasStartModPos = startModPos,
            CanvasBeforePos = beforePos,
            CanvasLastPos = lastPos,
            CanvasModLength = CanvasModLength,
            ScreenStartPos = _screenStartPos,
            ScreenStartModPos = _screenStartModPos,
            ScreenBeforePos = _screenBeforePos,
            ScreenLastPos = _screenLastPos,
            ScreenModLength = ScreenModLength,
            isTouchUI = hits > 0,
            TouchUICount = hits,
        };
    }

    /// <summary>A screen point as canvas coordinates: scaled by canvas height / screen height, origin at the centre.</summary>
    public Vector3 screenPixelToCanvasUI(Vector3 pos)
    {
        var canvas = CanvasSize;
        float s = canvas.Y / Host.Screen.Height;
        return new Vector3(pos.X * s - canvas.X / 2f, pos.Y * s - canvas.Y / 2f, pos.Z);
    }

    /// <summary>Hit-tests the interface at the screen point into <see cref="LastTouchRayCastResult"/>.</summary>
    public void UpdateLaycastCheck(Vector3 pos)
    {
        LastTouchRayCastResult ??= new List<UIGraphic>();
        Util.RaycastUI(new Vector2(pos.X, pos.Y), LastTouchRayCastResult);
    }

    private float CanvasModLength => TOUCH_CLAMP_MAG * CanvasSize.X;
    private float ScreenModLength => TOUCH_CLAMP_MAG * Host.Screen.Width;

    /// <summary>Size of <see cref="CanvasRect"/> as laid out, in canvas units; the logical screen without one.</summary>
    private Vector2 CanvasSize
    {
        get
        {
            if (CanvasRect.Exists()) return CanvasRect!.GetCanvasRect().Size;
            return new Vector2(Host.Screen.Width, Host.Screen.Height);
        }
    }

    private void UpdateInput(float dt)
    {
        var ev = new TouchEvent { dt = dt };
        // While no real touch was ever fed, the engine also lists the mouse as finger 0; that is the
        // mouse, which is followed below by its buttons.
        int touches = Inputs.TouchSupported ? Inputs.TouchCount : 0;
        if (touches == 0)
        {
            var mouse = Inputs.MousePosition;
            ev.screenPos = new Vector3(mouse, 0);
            ev.canvasPos = screenPixelToCanvasUI(ev.screenPos);
            bool down = Inputs.GetMouseButtonDown(0), held = Inputs.GetMouseButton(0), up = Inputs.GetMouseButtonUp(0);
            if (down || held || up)
            {
                UpdateLaycastCheck(ev.screenPos);
                if (down) InputStart(ev);
                if (held) InputMove(ev);
            }
            if (up) InputEnd(ev);
            return;
        }

        var touch = Inputs.GetTouch(0);
        ev.screenPos = new Vector3(touch.Position, 0);
        ev.canvasPos = screenPixelToCanvasUI(ev.screenPos);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                UpdateLaycastCheck(ev.screenPos);
                InputStart(ev);
                break;
            case TouchPhase.Moved:
                UpdateLaycastCheck(ev.screenPos);
                InputMove(ev);
                break;
            case TouchPhase.Ended:
                UpdateLaycastCheck(ev.screenPos);
                InputEnd(ev);
                break;
        }
    }

    /// <summary>Sets the screen start, anchor, previous and last positions once per touch.</summary>
    protected void InitTouch(TouchEvent ev)
    {
        if (_isInitTouch) return;
        _screenStartPos = _screenStartModPos = _screenBeforePos = _screenLastPos = ev.screenPos;
        _isInitTouch = true;
    }

    protected void InputStart(TouchEvent ev)
    {
        // A press always begins a new touch, even when the last one was cancelled and never ended.
        _isInitTouch = false;
        InitTouch(ev);
        startPos = startModPos = beforePos = lastPos = ev.canvasPos;
        OnTouchStart(GetTouchInfo());
    }

    protected void InputMove(TouchEvent ev)
    {
        InitTouch(ev);
        StepPositions(ev);
        modifyStartPos();
        OnTouchMove(GetTouchInfo());
    }

    protected void InputEnd(TouchEvent ev)
    {
        StepPositions(ev);
        OnTouchEnd(GetTouchInfo());
        _isUITouchStart = false;
        _isUITouching = false;
        _isInitTouch = false;
    }

    /// <summary>Pulls both anchors after the finger so neither is farther from it than its leash.</summary>
    protected void modifyStartPos()
    {
        startModPos = Trail(startModPos, lastPos, CanvasModLength);
        _screenStartModPos = Trail(_screenStartModPos, _screenLastPos, ScreenModLength);
    }

    private void StepPositions(TouchEvent ev)
    {
        _screenBeforePos = _screenLastPos;
        _screenLastPos = ev.screenPos;
        beforePos = lastPos;
        lastPos = ev.canvasPos;
    }

    private static Vector3 Trail(Vector3 anchor, Vector3 finger, float leash)
    {
        var d = finger - anchor;
        float len = d.Length();
        if (len > leash && len > 0f) d *= leash / len;
        return finger - d;
    }
}
