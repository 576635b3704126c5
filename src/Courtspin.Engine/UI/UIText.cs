namespace Courtspin.Engine;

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
