using System.Numerics;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// One glyph of the interface atlas: its tile (the glyph and the distance field's border around
/// it) placed from the pen position, and its advance, all in atlas texels (the atlas's font size);
/// its texture coordinates at the tile's top-left and bottom-right corners.
/// </summary>
internal struct GlyphEntry
{
    public float Advance, Left, Top, Width, Height;
    public Vector2 UvTopLeft, UvBottomRight;
}

/// <summary>One face (regular or bold) of the interface font in the atlas.</summary>
internal sealed class GlyphFace
{
    private readonly GlyphEntry[] _latin = new GlyphEntry[256];
    private readonly bool[] _hasLatin = new bool[256];
    private readonly Dictionary<int, GlyphEntry> _others = new();

    public void Add(int codepoint, in GlyphEntry glyph)
    {
        if ((uint)codepoint < 256) { _latin[codepoint] = glyph; _hasLatin[codepoint] = true; }
        else _others[codepoint] = glyph;
    }

    /// <summary>The glyph of a codepoint, else that of '?'; false when neither is in the face.</summary>
    public bool TryGet(int codepoint, out GlyphEntry glyph)
    {
        if ((uint)codepoint < 256 && _hasLatin[codepoint]) { glyph = _latin[codepoint]; return true; }
        if (codepoint >= 256 && _others.TryGetValue(codepoint, out glyph)) return true;
        glyph = _latin['?'];
        return _hasLatin['?'];
    }

    /// <summary>How far the pen moves after a codepoint, in atlas texels (0 when the face has neither it nor '?').</summary>
    public float Advance(int codepoint) => TryGet(codepoint, out var g) ? g.Advance : 0;
}

/// <summary>A baked sprite in the atlas: its square tile's texture coordinates and its size in texels.</summary>
internal struct IconEntry
{
    public Vector2 UvTopLeft, UvBottomRight;
    public float Texels;
}

/// <summary>
/// What the interface geometry needs to know about the atlas, without the GL: glyph metrics and
/// places, baked sprites and the white texel plain panels read. Built by <see cref="InterfaceAtlas"/>
/// (or by hand in tests).
/// </summary>
internal sealed class InterfaceAtlasLayout
{
    /// <summary>Sprites are baked over this many half short sides (u in ±ICON_EXTENT) so shapes that reach past the square keep their edges.</summary>
    public const float ICON_EXTENT = 1.125f;
    /// <summary>Baked sizes of every sprite, smallest first; a sprite is drawn from the smallest at least as large, scaled down.</summary>
    public static readonly int[] ICON_SIZES = [32, 64, 128, 256];

    public required GlyphFace Regular { get; init; }
    public required GlyphFace Bold { get; init; }
    /// <summary>Pixel height of a line of the atlas's font (its ascender to descender).</summary>
    public required float FontSize { get; init; }
    /// <summary>Atlas texels from a glyph's edge to where its distance field reaches 0 (outside) or 1 (inside).</summary>
    public required float Spread { get; init; }
    public required Vector2 WhiteUv { get; init; }
    /// <summary>Baked sprites by sprite id (see <see cref="InterfaceSprites"/>) and size (<see cref="ICON_SIZES"/>).</summary>
    public required IconEntry[] Icons { get; init; }

    public GlyphFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The baked size of a sprite to draw <paramref name="pixels"/> across.</summary>
    public ref readonly IconEntry Icon(int sprite, float pixels)
    {
        int level = ICON_SIZES.Length - 1;
        for (int i = 0; i < ICON_SIZES.Length; i++)
            if (ICON_SIZES[i] >= pixels * 0.95f) { level = i; break; }
        return ref Icons[sprite * ICON_SIZES.Length + level];
    }
}

/// <summary>The interface's built-in sprite looks, by name and id.</summary>
internal static class InterfaceSprites
{
    /// <summary>Sprite names with a built-in look. Any other name draws as a plain panel.</summary>
    public static readonly string[] NAMES = ["", "coin", "video", "arrow_up", "gear", "lock", "circle", "star", "glow", "check", "cross",
        "shooter_plus", "platform", "merge", "restart"];

    public const int PLAIN = 0, COIN = 1, VIDEO = 2, CIRCLE = 6;
    /// <summary>The play triangle of <c>video</c>, baked on its own: the badge around it is a plain panel.</summary>
    public const int PLAY = 15;
    public const int COUNT = 16;

    /// <summary>Sprites drawn from the atlas (the others are shapes the interface shader draws itself).</summary>
    public static bool IsBaked(int sprite) => sprite != PLAIN && sprite != CIRCLE && sprite != VIDEO;

    public static int Id(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < NAMES.Length; i++)
            if (name.SequenceEqual(NAMES[i])) return i;
        return -1;
    }
}
