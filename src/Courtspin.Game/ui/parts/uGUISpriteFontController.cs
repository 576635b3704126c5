using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// The sprite font on interface images. When the text is longer than the row, the preferred
/// alignment says which end of it shows: a left-aligned row preferring the end shows the last
/// characters, a right-aligned row preferring the start shows the first ones.
/// </summary>
public sealed class uGUISpriteFontController : Component
{
    public enum PreferAlign { Default = -1, First = 0, Last = 1 }

    public SpriteFontController.Align _textAlignment = SpriteFontController.Align.First;
    public List<MapSpriteFont> FontTable = new();
    public List<UIImage> FontRenderers = new();
    /// <summary>One object per slot (a backing plate, say) shown and hidden instead of the slot.</summary>
    public List<SceneObject> BaseObjects = new();
    public bool _isSetNativeSizeOnApplyText;
    public bool _useBaseObjects;
    public PreferAlign _preferTextAlign = PreferAlign.Default;
    /// <summary>
    /// Lays the shown slots side by side by their characters' widths (<see cref="MapSpriteFont.FontWidths"/>)
    /// from the aligned end of the row, instead of leaving each at its own place.
    /// </summary>
    public bool _packSlots;
    /// <summary>The size each sprite is drawn at when native sizes are asked for.</summary>
    public System.Numerics.Vector2 NativeSpriteSize = new(64, 64);
    [NonSerialized] private MapSpriteFont? _activeFont;
    public string _text = "";
    public int _activeFontIndex;
    [NonSerialized] private bool _isUpdate = true;
    // Where the slots were laid out (their first and last centres), read once so packing moves them from there.
    [NonSerialized] private bool _rowRead;
    [NonSerialized] private float _firstX, _pitch;

    // Text set from a span (a coin total rewritten several times a second) is kept in a buffer of
    // its own and made a string only when someone asks for it; _length −1: the text is _text.
    [NonSerialized] private char[] _chars = [];
    [NonSerialized] private int _length = -1;

    public string Text
    {
        get
        {
            if (_length >= 0) { _text = new string(_chars, 0, _length); _length = -1; }
            return _text;
        }
        set { _text = value ?? ""; _length = -1; _isUpdate = true; }
    }

    /// <summary>Sets the text without making a string; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (Current.SequenceEqual(text)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _isUpdate = true;
    }

    private ReadOnlySpan<char> Current => _length >= 0 ? _chars.AsSpan(0, _length) : _text.AsSpan();
    public SpriteFontController.Align TextAlign { get => _textAlignment; set { _textAlignment = value; _isUpdate = true; } }
    public bool IsSetNativeSizeOnApplyText { get => _isSetNativeSizeOnApplyText; set => _isSetNativeSizeOnApplyText = value; }
    public bool UseBaseObjects { get => _useBaseObjects; set => _useBaseObjects = value; }
    public PreferAlign PreferTextAlign { get => _preferTextAlign; set { _preferTextAlign = value; _isUpdate = true; } }

    public int FontIndex
    {
        get => _activeFontIndex;
        set { _activeFontIndex = value >= 0 && value < FontTable.Count ? value : 0; _isUpdate = true; }
    }

    public string FontName
    {
        get => SpriteFontController.NameAt(FontTable, _activeFontIndex);
        set { int i = SpriteFontController.IndexOfName(FontTable, value); if (i >= 0) FontIndex = i; }
    }

    protected override void OnEnable() => _isUpdate = true;

    protected override void Update()
    {
        if (!_isUpdate || FontTable.Count == 0 || FontRenderers.Count == 0) return;
        _isUpdate = false;
        _activeFont = FontTable[_activeFontIndex < FontTable.Count ? _activeFontIndex : 0];
        var text = Current;
        int slots = FontRenderers.Count, length = text.Length;
        int shift = 0;
        if (length > slots)
        {
            if (_textAlignment == SpriteFontController.Align.First && _preferTextAlign == PreferAlign.Last) shift = length - slots;
            else if (_textAlignment == SpriteFontController.Align.Last && _preferTextAlign == PreferAlign.First) shift = slots - length;
        }
        for (int slot = 0; slot < slots; slot++)
        {
            int index = SpriteFontController.CharIndex(_textAlignment, slot, slots, length) + shift;
            bool shown = index >= 0 && index < length;
            var image = FontRenderers[slot];
            if (_useBaseObjects && slot < BaseObjects.Count) BaseObjects[slot].SetActive(shown);
            else image.SceneObject.SetActive(shown);
            if (!shown) continue;
            image.Sprite = _activeFont.SpriteOf(text[index]);
            if (_isSetNativeSizeOnApplyText && image.GetComponent<UIRect>() is { } rect) rect.Size = NativeSpriteSize;
        }
        if (_packSlots) Pack(text, shift);
    }

    private void Pack(ReadOnlySpan<char> text, int shift)
    {
        int slots = FontRenderers.Count, length = text.Length;
        if (!_rowRead)
        {
            _rowRead = true;
            _firstX = FontRenderers[0].Transform.LocalPosition.X;
            _pitch = slots > 1 ? (FontRenderers[slots - 1].Transform.LocalPosition.X - _firstX) / (slots - 1) : 0f;
        }
        bool first = _textAlignment == SpriteFontController.Align.First;
        // From the outer edge of the aligned end's slot, one character after the other.
        float edge = first ? _firstX - _pitch / 2f : _firstX + _pitch * (slots - 0.5f);
        for (int k = 0; k < slots; k++)
        {
            int slot = first ? k : slots - 1 - k;
            int index = SpriteFontController.CharIndex(_textAlignment, slot, slots, length) + shift;
            if (index < 0 || index >= length) continue;
            float width = _pitch * _activeFont!.WidthOf(text[index]);
            var trf = FontRenderers[slot].Transform;
            var p = trf.LocalPosition;
            trf.LocalPosition = p with { X = first ? edge + width / 2f : edge - width / 2f };
            edge += first ? width : -width;
        }
    }
}
