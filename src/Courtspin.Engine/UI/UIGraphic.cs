namespace Courtspin.Engine;

/// <summary>
/// Something the interface draws, laid out by the <see cref="UIRect"/> on the same object (without
/// one it is a zero-size point and takes no hits). Enabled graphics on active objects register
/// with <see cref="UISystem"/>; the front end draws them from <see cref="UISystem.GetDrawList"/>.
/// Subclasses that override OnEnable or OnDisable must call the base.
/// </summary>
public abstract class UIGraphic : Component
{
    public ColorF Color = ColorF.White;
    /// <summary>Takes pointer hits. A fully transparent <see cref="Color"/> still does (an invisible touch area).</summary>
    public bool RaycastTarget = true;

    [NonSerialized] internal int RegistryIndex = -1;

    /// <summary>Registered with the interface system (enabled, on an active object of a scene).</summary>
    internal bool Registered => RegistryIndex >= 0;

    /// <summary>Product of the alphas of the enabled <see cref="UIGroup"/>s on this object and its ancestors.</summary>
    public float Alpha => UISystem.GroupAlpha(SceneObject);

    /// <summary>The rectangle in canvas coordinates (that of the object's <see cref="UIRect"/>).</summary>
    public Rect GetCanvasRect() => Host.UI.GetCanvasRect(Transform);

    /// <summary>False when drawing it would put nothing on screen whatever the group alpha.</summary>
    internal virtual bool DrawsSomething => Color.A > 0;

    protected internal override void OnEnable() => Host.UI.RegisterGraphic(this);
    protected internal override void OnDisable() => Host.UI.UnregisterGraphic(this);
}

public enum ImageFill { None, Horizontal, Vertical, Radial }

/// <summary>A sprite or, without one, a plain (optionally rounded and outlined) rectangle.</summary>
public sealed class UIImage : UIGraphic
{
    /// <summary>A sprite name the front end knows how to draw; "" = plain rounded rectangle in <see cref="UIGraphic.Color"/>.</summary>
    public string Sprite = "";
    /// <summary>Corner radius in canvas units (before scale).</summary>
    public float CornerRadius;
    /// <summary>How much of the image shows when <see cref="FillAmount"/> is below 1: from the left, from the bottom, or clockwise from the top.</summary>
    public ImageFill Fill = ImageFill.None;
    public float FillAmount = 1f;
    public ColorF OutlineColor = ColorF.Black;
    /// <summary>Outline thickness in canvas units; 0 = none.</summary>
    public float OutlineWidth;

    internal override bool DrawsSomething => (Color.A > 0 || (OutlineWidth > 0 && OutlineColor.A > 0)) && (Fill == ImageFill.None || FillAmount > 0);
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines, split at '\n') of text in its rectangle. Takes no hits by default.</summary>
public sealed class UIText : UIGraphic
{
    public UIText() { RaycastTarget = false; }

    /// <summary>
    /// The label's text. Labels that change often (coin totals) can be written without creating a
    /// string through <see cref="SetText"/>; the string is then made only when someone reads it.
    /// </summary>
    public string Text
    {
        get
        {
            if (_spanDirty)
            {
                field = new string(_chars!, 0, _charCount);
                _spanDirty = false;
            }
            return field;
        }
        set
        {
            field = value ?? "";
            _spanDirty = false;
        }
    } = "";

    [NonSerialized] private char[]? _chars;
    [NonSerialized] private int _charCount;
    [NonSerialized] private bool _spanDirty;

    /// <summary>The current text without materialising a string.</summary>
    public ReadOnlySpan<char> TextSpan => _spanDirty ? new ReadOnlySpan<char>(_chars, 0, _charCount) : Text.AsSpan();

    /// <summary>Sets the text from characters; allocates nothing once the label's buffer is big enough.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (TextSpan.SequenceEqual(text)) return;
        if (_chars == null || _chars.Length < text.Length) _chars = new char[Math.Max(32, text.Length * 2)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _spanDirty = true;
    }
    /// <summary>Height of a line in canvas units (before scale).</summary>
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    public ColorF OutlineColor = ColorF.Black;
    /// <summary>Outline thickness in canvas units; 0 = none.</summary>
    public float OutlineWidth;

    internal override bool DrawsSomething => TextSpan.Length > 0 && (Color.A > 0 || (OutlineWidth > 0 && OutlineColor.A > 0));
}
