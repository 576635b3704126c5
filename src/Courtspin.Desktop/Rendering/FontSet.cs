using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// The interface font (Quicksand, shipped in assets/fonts) rasterised at a few pixel sizes in a
/// regular and a bold face. Text picks the smallest size at least as large as it is drawn and
/// scales it down, which keeps glyphs sharp without an atlas per size.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string REGULAR_FILE = "Quicksand-Medium.ttf";
    public const string BOLD_FILE = "Quicksand-Bold.ttf";
    private static readonly int[] SIZES = [28, 56, 112];

    private readonly Font[] _regular = new Font[SIZES.Length];
    private readonly Font[] _bold = new Font[SIZES.Length];
    private readonly Dictionary<int, int>[] _regularIndex = new Dictionary<int, int>[SIZES.Length];
    private readonly Dictionary<int, int>[] _boldIndex = new Dictionary<int, int>[SIZES.Length];

    public FontSet(string fontsFolder)
    {
        var codepoints = Codepoints();
        for (int i = 0; i < SIZES.Length; i++)
        {
            _regular[i] = Load(Path.Combine(fontsFolder, REGULAR_FILE), SIZES[i], codepoints);
            _bold[i] = Load(Path.Combine(fontsFolder, BOLD_FILE), SIZES[i], codepoints);
            _regularIndex[i] = IndexOf(_regular[i]);
            _boldIndex[i] = IndexOf(_bold[i]);
        }
    }

    /// <summary>True when the shipped font files were found (otherwise raylib's built-in font is used).</summary>
    public bool Loaded { get; private set; } = true;

    private Font Load(string path, int size, int[] codepoints)
    {
        Font f;
        if (File.Exists(path)) f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        else { Loaded = false; f = Raylib.GetFontDefault(); }
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    private static Dictionary<int, int> IndexOf(Font f)
    {
        var d = new Dictionary<int, int>(f.GlyphCount);
        for (int i = 0; i < f.GlyphCount; i++) d[f.Glyphs[i].Value] = i;
        return d;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2026, 0x2022, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    /// <summary>The face and atlas size for text drawn <paramref name="pixelSize"/> pixels high.</summary>
    public void Pick(float pixelSize, bool bold, out Font font, out Dictionary<int, int> index)
    {
        int k = SIZES.Length - 1;
        for (int i = 0; i < SIZES.Length; i++)
            if (SIZES[i] >= pixelSize * 0.95f) { k = i; break; }
        font = bold ? _bold[k] : _regular[k];
        index = bold ? _boldIndex[k] : _regularIndex[k];
    }

    public void Dispose()
    {
        if (!Loaded) return;
        for (int i = 0; i < SIZES.Length; i++) { Raylib.UnloadFont(_regular[i]); Raylib.UnloadFont(_bold[i]); }
    }
}
