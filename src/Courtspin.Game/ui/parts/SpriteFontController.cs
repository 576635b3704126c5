using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// Writes a string with one sprite per character into a row of sprite slots, from the first slot or
/// right-aligned to the last. Redraws only when the text, the alignment or the font changed.
/// </summary>
public class SpriteFontController : Component
{
    public enum Align { First = 0, Last = 1 }

    public Align _textAlignment = Align.First;
    public List<MapSpriteFont> FontTable = new();
    public List<SpriteRenderer> FontRenderers = new();
    [NonSerialized] private MapSpriteFont? _activeFont;
    public string _text = "";
    public int _activeFontIndex;
    [NonSerialized] private bool _isUpdate = true;
    [NonSerialized] private int _sortingOrder;

    public string Text { get => _text; set { _text = value ?? ""; _isUpdate = true; } }
    public Align TextAlign { get => _textAlignment; set { _textAlignment = value; _isUpdate = true; } }

    public int FontIndex
    {
        get => _activeFontIndex;
        set { _activeFontIndex = value >= 0 && value < FontTable.Count ? value : 0; _isUpdate = true; }
    }

    public string FontName
    {
        get => NameAt(FontTable, _activeFontIndex);
        set { int i = IndexOfName(FontTable, value); if (i >= 0) FontIndex = i; }
    }

    /// <summary>Sorting order of the slots: read from the first, written to all (our renderer orders slots by the list).</summary>
    public int SortingOrder
    {
        get => FontRenderers.Count > 0 ? _sortingOrder : 0;
        set => _sortingOrder = value;
    }

    /// <summary>True until the next redraw.</summary>
    public bool NeedsRedraw => _isUpdate;

    protected override void OnEnable() => _isUpdate = true;

    protected override void Update()
    {
        if (!_isUpdate || FontTable.Count == 0 || FontRenderers.Count == 0) return;
        _isUpdate = false;
        _activeFont = FontTable[_activeFontIndex < FontTable.Count ? _activeFontIndex : 0];
        int slots = FontRenderers.Count, length = _text.Length;
        for (int slot = 0; slot < slots; slot++)
        {
            int index = CharIndex(_textAlignment, slot, slots, length);
            var r = FontRenderers[slot];
            bool shown = index >= 0 && index < length;
            r.Visible = shown;
            r.Sprite = shown ? _activeFont.SpriteOf(_text[index]) : "";
        }
    }

    // Shared with the interface controller, which keeps its own copy of the font fields.

    internal static string NameAt(List<MapSpriteFont> table, int index) => index < table.Count ? table[index].Name : "";

    /// <summary>The index of the font called <paramref name="name"/>, or −1.</summary>
    internal static int IndexOfName(List<MapSpriteFont> table, string name)
    {
        for (int i = 0; i < table.Count; i++)
            if (table[i].Name == name) return i;
        return -1;
    }

    /// <summary>Which character of a text <paramref name="length"/> long a slot shows; outside 0…length − 1 the slot is empty.</summary>
    internal static int CharIndex(Align align, int slot, int slots, int length)
        => align == Align.First ? slot : length - 1 - (slots - 1 - slot);
}
