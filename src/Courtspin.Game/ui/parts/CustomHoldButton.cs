/*
 * Draws a button face in a held and a normal look, both built from the size, corner position and
 * linked colours captured once by Initialize. Setting InHold redraws at once, while Update polls
 * the button and redraws when the pressed or held state differs from the last one drawn. Both go
 * through DoStateTransition, which initializes first, so InHold may be set before Awake. Each
 * redraw starts from the captured values, so offsets do not add up.
 */
using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// A chunky button with a held look of its own: while <see cref="InHold"/> its face shrinks, shifts
/// and takes the linked tint (and sinks further while pressed); the graphics linked to it are tinted
/// with it. It replaces the plain button's press look, so the engine's own scale and tint are off.
/// </summary>
public sealed class CustomHoldButton : Component
{
    public string holdSprite = "";
    public string normalSprite = "";
    public Vector2 holdDeltaSize = new(8, 8);
    public Vector2 holdOffsetPos = new(-2, 2);
    public Vector2 pressedOffsetPos = new(2, -2);
    public ColorF baseColor = ColorF.White;
    public ColorF linkedColor = new(0f, 1f, 1f);
    public List<UIGraphic> targetlinkGraphics = new();
    /// <summary>
    /// Matched to targetlinkGraphics by index, so that list must keep its order once the colours
    /// are captured.
    /// </summary>
    [NonSerialized] public readonly List<ColorF> cachedOnStartColors = new();
    public bool canScrollDrag = true;
    [NonSerialized] public Vector2 onStartedAnchorPos;
    [NonSerialized] public Vector2 onStartedNormalSizeDelta;
    [NonSerialized] private bool _initialized;
    [NonSerialized] private bool _inHold;
    [NonSerialized] private bool _drawnHold;
    [NonSerialized] private bool _drawnPressed;
    [NonSerialized] private bool _drawnOnce;
    [NonSerialized] private UIButton? _button;
    [NonSerialized] private UIImage? _image;
    [NonSerialized] private UIRect? _rect;

    public bool InHold
    {
        get => _inHold;
        set { _inHold = value; DoStateTransition(); }
    }

    protected override void Awake() => Initialize();

    private void Initialize()
    {
        // A second pass would capture the already shifted corner and append the colours again.
        if (_initialized) return;
        _initialized = true;
        _button = GetComponent<UIButton>();
        _image = GetComponent<UIImage>();
        _rect = GetComponent<UIRect>();
        if (_button != null)
        {
            _button.PressedScale = 1f;
            _button.PressedTint = ColorF.White;
        }
        if (_image != null && string.IsNullOrEmpty(normalSprite)) normalSprite = _image.Sprite;
        if (_rect != null)
        {
            onStartedNormalSizeDelta = _rect.Size;
            var p = Transform.LocalPosition;
            // Moves the position from the centre to the lower right corner, which presumes a
            // centred pivot: (100, 50) with size 80 by 40 gives (140, 30).
            onStartedAnchorPos = new Vector2(p.X + _rect.Size.X * 0.5f, p.Y - _rect.Size.Y * 0.5f);
            // Pinned at its lower right corner, the face shrinks towards that corner.
            _rect.Pivot = new Vector2(1f, 0f);
            Transform.LocalPosition = new Vector3(onStartedAnchorPos, p.Z);
        }
        for (int i = 0; i < targetlinkGraphics.Count; i++) cachedOnStartColors.Add(targetlinkGraphics[i].Color);
    }

    protected override void Update()
    {
        bool pressed = _button != null && _button.IsPressed;
        // An idle button already matches the default flags, so _drawnOnce is what forces the first
        // draw.
        if (_drawnOnce && pressed == _drawnPressed && _inHold == _drawnHold) return;
        DoStateTransition();
    }

    private void DoStateTransition()
    {
        Initialize();
        if (_image == null) return;
        bool pressed = _button != null && _button.IsPressed;
        _drawnOnce = true;
        _drawnPressed = pressed;
        _drawnHold = _inHold;
        bool bothSprites = !string.IsNullOrEmpty(holdSprite) && !string.IsNullOrEmpty(normalSprite);
        if (_inHold)
        {
            if (bothSprites) _image.Sprite = holdSprite;
            _image.Color = linkedColor;
            if (_rect != null) _rect.Size = onStartedNormalSizeDelta - holdDeltaSize;
            // With the default offsets, a corner at (140, 30) goes to (138, 32) when held and back
            // to (140, 30) while also pressed.
            var pos = onStartedAnchorPos + holdOffsetPos + (pressed ? pressedOffsetPos : Vector2.Zero);
            Transform.LocalPosition = new Vector3(pos, Transform.LocalPosition.Z);
            for (int i = 0; i < targetlinkGraphics.Count; i++) targetlinkGraphics[i].Color = baseColor;
        }
        else
        {
            if (bothSprites) _image.Sprite = normalSprite;
            _image.Color = baseColor;
            if (_rect != null) _rect.Size = onStartedNormalSizeDelta;
            // A press does not move the face in the normal look.
            Transform.LocalPosition = new Vector3(onStartedAnchorPos, Transform.LocalPosition.Z);
            // Graphics added after the capture have no stored colour and keep their current one.
            for (int i = 0; i < targetlinkGraphics.Count && i < cachedOnStartColors.Count; i++) targetlinkGraphics[i].Color = cachedOnStartColors[i];
        }
    }
}
